using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Flies an element in from a point each time it is shown; <see cref="MoveTransform"/> flies a spawned icon across the screen.</summary>
public sealed class UIMoveFromTo : Component
{
    public Vector3 from;
    public Vector3 to;
    public bool toOriginalPoint;
    public float time;
    public float delay;
    public int easeType;

    private Tween? _tween;

    protected override void OnEnable() => Move();

    // Hidden mid-flight, the element would otherwise read its half-way place as its original point at the next show.
    protected override void OnDisable()
    {
        _tween?.Kill(complete: true);
        _tween = null;
    }

    /// <summary>Anchored move from <see cref="from"/> to <see cref="to"/> (or back to the authored place).</summary>
    public void Move()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            Log.Error("[UI MOVE] UIMoveFromTo: no RectTransform on the object; it does not move.");
            return;
        }
        // A flight still running ends at its target first, so the original point is read where it belongs.
        _tween?.Kill(complete: true);
        if (toOriginalPoint)
        {
            var p = rect.AnchoredPosition;
            to = new Vector3(p.X, p.Y, 0f);
        }
        rect.AnchoredPosition = new Vector2(from.X, from.Y);
        _tween = rect.DoAnchorPos(new Vector2(to.X, to.Y), time).SetDelay(delay).SetEase(easeType);
    }

    /// <summary>
    /// World move for callers that set <see cref="from"/> (screen pixels) and <see cref="to"/> themselves: starts at
    /// <see cref="from"/> in reference-canvas units (1080 wide) and flies to <see cref="to"/> unscaled.
    /// </summary>
    public void MoveTransform()
    {
        // A move the enable hook started from the template's values would fight this one.
        _tween?.Kill();
        Transform.Position = from * (1080f / Runtime.Screen.Width);
        _tween = Transform.DoMove(to, time).SetDelay(delay).SetEase(easeType);
    }
}
