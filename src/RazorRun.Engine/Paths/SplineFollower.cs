using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="followSpeed"/> world units per second of scaled time,
/// facing along the path with the path's up. Speed 0 holds it where it is; at the end of an open path it stays at the end.
/// </summary>
public sealed class SplineFollower : Component
{
    /// <summary>The path to ride.</summary>
    public SplinePath? path;

    /// <summary>World units per second along the path; 0 stops the object where it is. Negative rides backwards.</summary>
    public float followSpeed = 1f;

    /// <summary>Distance from the path's start at which the ride begins.</summary>
    public float startDistance;

    /// <summary>Distance travelled from the path's start (world units).</summary>
    public float distance;

    /// <summary>When off, only the position follows the path and the rotation is left alone.</summary>
    public bool followRotation = true;

    /// <summary>True when the object stands at the end of an open path.</summary>
    public bool IsAtEnd => path != null && !path.closed && distance >= path.Length;

    protected override void Awake()
    {
        distance = startDistance;
        Place();
    }

    protected override void Start()
    {
        // Fields set in code after the object was created take effect here, before the first frame.
        distance = startDistance;
        Advance(0f);
    }

    protected override void Update()
    {
        if (path == null) return;
        if (followSpeed != 0f) Advance(followSpeed * Time.DeltaTime);
    }

    /// <summary>Moves <paramref name="delta"/> world units along the path (clamped at the ends of an open path) and places the object.</summary>
    public void Advance(float delta)
    {
        if (path == null) return;
        float length = path.Length;
        float d = distance + delta;
        if (path.closed)
        {
            if (length > 0f) { d %= length; if (d < 0f) d += length; }
        }
        else d = Math.Clamp(d, 0f, length);
        distance = d;
        Place();
    }

    /// <summary>Jumps to <paramref name="newDistance"/> along the path and places the object there.</summary>
    public void SetDistance(float newDistance)
    {
        distance = newDistance;
        Advance(0f);
    }

    private void Place()
    {
        if (path == null) return;
        path.Evaluate(distance, out var position, out var tangent, out var up);
        if (followRotation) Transform.SetPositionAndRotation(position, MathEx.LookRotation(tangent, up));
        else Transform.Position = position;
    }
}
