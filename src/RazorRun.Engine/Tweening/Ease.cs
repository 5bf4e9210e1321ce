namespace RazorRun.Engine;

/// <summary>
/// Easing kinds, numbered as scene files store them. 0 (a field's default) and any value outside 1..34 run linearly.
/// The In/Out/InOut families are the usual polynomial, sine, exponential, circular, bounce, back and elastic curves;
/// see <see cref="Easing"/> for the exact shapes, including the three oscillating kinds at the end.
/// </summary>
public enum Ease
{
    Unset = 0,
    Linear = 1,
    OutQuad = 2,
    InQuad = 3,
    InOutQuad = 4,
    InCubic = 5,
    OutCubic = 6,
    InOutCubic = 7,
    InQuart = 8,
    OutQuart = 9,
    InOutQuart = 10,
    InQuint = 11,
    OutQuint = 12,
    InOutQuint = 13,
    InSine = 14,
    OutSine = 15,
    InOutSine = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InBounce = 23,
    OutBounce = 24,
    InOutBounce = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InElastic = 29,
    OutElastic = 30,
    InOutElastic = 31,
    Spring = 32,
    Shake = 33,
    Punch = 34,
}
