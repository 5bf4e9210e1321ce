/*
 * Supplies the component-wise Vector2 arithmetic that PropertyTween uses to blend and offset its
 * ends.
 */
using System.Numerics;

namespace RazorRun.Engine;

internal sealed class Vector2Tween : PropertyTween<Vector2>
{
    public Vector2Tween(TweenRunner runner, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        : base(runner, getter, setter, end, duration) { }

    /// <summary>
    /// An overshooting t of 1.2 from (0, 0) to (10, 5) gives (12, 6).
    /// </summary>
    protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    protected override Vector2 Shift(Vector2 value, Vector2 start, Vector2 end, long cycles) => value + (end - start) * cycles;
}
