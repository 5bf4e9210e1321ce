using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Places its object on the skin at a point along a path (a fraction of its length and a sideways offset).</summary>
public class PathPlacement : Component
{
    public SplinePath? path;
    public BodyMesh? body;
    /// <summary>0 at the path's start, 1 at its end.</summary>
    public float fraction;
    /// <summary>Sideways offset from the path, positive to the right of the direction of travel.</summary>
    public float lateral;
    /// <summary>Height over the skin (or over the path's point when no skin is found).</summary>
    public float lift;
    /// <summary>Turn the object's up to the skin's normal; otherwise it stands upright.</summary>
    public bool alignToSkin = true;

    protected override void Awake()
    {
        if (path == null)
        {
            Log.Error("[PATH] PathPlacement.path: not set; the object stays where it is.");
            return;
        }
        path.GetComponent<PathOnBody>()?.Drape();
        Place(path, body, fraction, lateral, lift, alignToSkin, out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Where a point at <paramref name="fraction"/> and <paramref name="lateral"/> lies on the skin, facing along the path.</summary>
    public static bool Place(SplinePath path, BodyMesh? body, float fraction, float lateral, float lift, bool alignToSkin,
        out Vector3 position, out Quaternion rotation)
    {
        path.Evaluate(Math.Clamp(fraction, 0f, 1f) * path.Length, out var p, out var tangent, out var up);
        var right = Vector3.Cross(up, tangent);
        var at = p + right * lateral;
        var normal = Vector3.UnitY;
        bool onSkin = false;
        if (body != null && body.Surface.Raycast(at + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 6f, out var hit, out var n))
        {
            at = hit;
            normal = n;
            onSkin = true;
        }
        var upDir = alignToSkin ? normal : Vector3.UnitY;
        position = at + upDir * lift;
        var forward = tangent - Vector3.Dot(tangent, upDir) * upDir;
        rotation = MathEx.LookRotation(forward.LengthSquared() > 1e-8f ? forward : Vector3.UnitZ, upDir);
        return onSkin;
    }
}
