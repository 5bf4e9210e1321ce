using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Pulses an element between two factors of its authored scale for ever.</summary>
public sealed class WavingText : Component
{
    /// <summary>Seconds of one half-cycle (grow or shrink).</summary>
    public float period;
    public int tweenType;
    public float beginScale;
    public float endScale;

    protected override void Start()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = s * beginScale;
        Transform.DoScale(s * endScale, period).SetEase(tweenType).SetLoops(-1, LoopType.Yoyo);
    }
}
