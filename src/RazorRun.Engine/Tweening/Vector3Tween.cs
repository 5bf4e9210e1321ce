/*
 * Supplies the component-wise Vector3 arithmetic that PropertyTween uses to blend and offset its
 * ends.
 */
using System.Numerics;

namespace RazorRun.Engine;

internal sealed class Vector3Tween : PropertyTween<Vector3>
{
    public Vector3Tween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(runner, getter, setter, end, duration) { }

    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Computed afresh from the stored ends on each write, so rounding does not build up from play
    /// to play.
    /// </summary>
    protected override Vector3 Shift(Vector3 value, Vector3 start, Vector3 end, long cycles) => value + (end - start) * cycles;
}
