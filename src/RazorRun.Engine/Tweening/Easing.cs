namespace RazorRun.Engine;

/// <summary>
/// The easing curves, as pure functions of progress t in [0, 1].
/// </summary>
/// <remarks>
/// Every family is written once as its "in" curve; the others are derived from it, so the three always agree:
/// Out(t) = 1 − In(1 − t); InOut(t) = In(2t) / 2 for t &lt; ½, else 1 − In(2 − 2t) / 2.
/// <list type="bullet">
/// <item>Quad, Cubic, Quart, Quint: In(t) = tⁿ with n = 2, 3, 4, 5.</item>
/// <item>Sine: In(t) = 1 − cos(tπ/2).</item>
/// <item>Expo: In(t) = 2^(10t − 10), and exactly 0 at t = 0.</item>
/// <item>Circ: In(t) = 1 − √(1 − t²).</item>
/// <item>Back: In(t) = t²((s + 1)t − s) with overshoot s = 1.70158; InOut uses s × 1.525 = 2.5949095 so the
/// two halves overshoot by about the same 10 % as the single curves.</item>
/// <item>Elastic: In(t) = −2^(10(t − 1)) sin((t − 1 − p/4) 2π/p) with period p = 0.3, exactly 0 at t = 0 and 1 at t = 1;
/// InOut uses p = 0.45 (the same number of wobbles spread over each half).</item>
/// <item>Bounce: Out is the four-arc bounce (7.5625 x² pieces breaking at 1/2.75, 2/2.75, 2.5/2.75), In(t) = 1 − Out(1 − t).</item>
/// <item>Spring (32): (sin(πt(0.2 + 2.5t³)) (1 − t)^2.2 + t)(1 + 1.2(1 − t)): rises past 1 (about 1.08 at t ≈ 0.58),
/// wobbles with a shrinking swing and settles exactly at 1.</item>
/// <item>Shake (33): (1 − t) sin(10πt): five full wobbles either side of 0 whose swing shrinks linearly; 0 at both ends.
/// As an offset curve (start + (end − start) × curve) it shakes about the start value towards ±(end − start) and comes back.</item>
/// <item>Punch (34): (1 − t)² sin(6πt): a first swing towards the end value (about 0.84 of the way at t ≈ 0.08), then
/// three shrinking back-and-forth swings; 0 at both ends, so the value returns to the start.</item>
/// </list>
/// Kind 1, kind 0 and every kind outside 1..34 are linear.
/// </remarks>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticPeriodInOut = 0.45f;

    private enum Family { Quad, Cubic, Quart, Quint, Sine, Expo, Circ, Bounce, Back, BackInOut, Elastic, ElasticInOut }

    /// <summary>The eased value of <paramref name="t"/> (clamped to [0, 1]) for an easing kind stored as an integer.</summary>
    public static float Evaluate(int kind, float t) => Evaluate((Ease)kind, t);

    /// <summary>The eased value of <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails the first comparison and becomes 0.
        t = t >= 0f ? (t <= 1f ? t : 1f) : 0f;
        return ease switch
        {
            Ease.OutQuad => Out(Family.Quad, t),
            Ease.InQuad => In(Family.Quad, t),
            Ease.InOutQuad => InOut(Family.Quad, t),
            Ease.InCubic => In(Family.Cubic, t),
            Ease.OutCubic => Out(Family.Cubic, t),
            Ease.InOutCubic => InOut(Family.Cubic, t),
            Ease.InQuart => In(Family.Quart, t),
            Ease.OutQuart => Out(Family.Quart, t),
            Ease.InOutQuart => InOut(Family.Quart, t),
            Ease.InQuint => In(Family.Quint, t),
            Ease.OutQuint => Out(Family.Quint, t),
            Ease.InOutQuint => InOut(Family.Quint, t),
            Ease.InSine => In(Family.Sine, t),
            Ease.OutSine => Out(Family.Sine, t),
            Ease.InOutSine => InOut(Family.Sine, t),
            Ease.InExpo => In(Family.Expo, t),
            Ease.OutExpo => Out(Family.Expo, t),
            Ease.InOutExpo => InOut(Family.Expo, t),
            Ease.InCirc => In(Family.Circ, t),
            Ease.OutCirc => Out(Family.Circ, t),
            Ease.InOutCirc => InOut(Family.Circ, t),
            Ease.InBounce => In(Family.Bounce, t),
            Ease.OutBounce => Out(Family.Bounce, t),
            Ease.InOutBounce => InOut(Family.Bounce, t),
            Ease.InBack => In(Family.Back, t),
            Ease.OutBack => Out(Family.Back, t),
            Ease.InOutBack => InOut(Family.BackInOut, t),
            Ease.InElastic => In(Family.Elastic, t),
            Ease.OutElastic => Out(Family.Elastic, t),
            Ease.InOutElastic => InOut(Family.ElasticInOut, t),
            Ease.Spring => Spring(t),
            Ease.Shake => (1f - t) * MathF.Sin(10f * MathF.PI * t),
            Ease.Punch => (1f - t) * (1f - t) * MathF.Sin(6f * MathF.PI * t),
            _ => t,
        };
    }

    private static float Out(Family f, float t) => 1f - In(f, 1f - t);

    private static float InOut(Family f, float t) =>
        t < 0.5f ? In(f, 2f * t) * 0.5f : 1f - In(f, 2f - 2f * t) * 0.5f;

    private static float In(Family f, float t)
    {
        switch (f)
        {
            case Family.Quad: return t * t;
            case Family.Cubic: return t * t * t;
            case Family.Quart: return t * t * t * t;
            case Family.Quint: return t * t * t * t * t;
            case Family.Sine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Family.Expo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Family.Circ: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Family.Bounce: return 1f - OutBounce(1f - t);
            case Family.Back: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Family.BackInOut: return t * t * ((BackOvershootInOut + 1f) * t - BackOvershootInOut);
            case Family.Elastic: return InElastic(t, ElasticPeriod);
            case Family.ElasticInOut: return InElastic(t, ElasticPeriodInOut);
            default: return t;
        }
    }

    private static float InElastic(float t, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - period * 0.25f) * (2f * MathF.PI / period));
    }

    private static float OutBounce(float x)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (x < 1f / d) return n * x * x;
        if (x < 2f / d) { x -= 1.5f / d; return n * x * x + 0.75f; }
        if (x < 2.5f / d) { x -= 2.25f / d; return n * x * x + 0.9375f; }
        x -= 2.625f / d;
        return n * x * x + 0.984375f;
    }

    private static float Spring(float t)
    {
        float rest = 1f - t;
        return (MathF.Sin(MathF.PI * t * (0.2f + 2.5f * t * t * t)) * MathF.Pow(rest, 2.2f) + t) * (1f + 1.2f * rest);
    }
}
