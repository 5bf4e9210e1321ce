/*
 * Supplies the float arithmetic through which PropertyTween blends its two ends and offsets them
 * for incremental loops.
 */
namespace RazorRun.Engine;

internal sealed class FloatTween : PropertyTween<float>
{
    public FloatTween(TweenRunner runner, Func<float> getter, Action<float> setter, float end, float duration)
        : base(runner, getter, setter, end, duration) { }

    protected override float Interpolate(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// From 2 to 5, cycle 2 adds 6 to both ends, so that play runs 8 to 11.
    /// </summary>
    protected override float Shift(float value, float start, float end, long cycles) => value + (end - start) * cycles;
}
