using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Pops an element's scale from <see cref="from"/> to <see cref="to"/> each time it is shown.</summary>
public sealed class UIScaleFromTo : Component
{
    public Vector3 from;
    public Vector3 to;
    public bool toOriginalSize;
    public float time;
    public float delay;
    public int easeType;

    private Tween? _tween;

    protected override void OnEnable()
    {
        if (toOriginalSize) to = Transform.LocalScale;
        Transform.LocalScale = from;
        _tween = Transform.DoScale(to, time).SetDelay(delay).SetEase(easeType);
    }

    // Hidden half way, the element would keep its half-grown scale as its "original" size at the next show.
    protected override void OnDisable()
    {
        _tween?.Kill(complete: true);
        _tween = null;
    }
}
