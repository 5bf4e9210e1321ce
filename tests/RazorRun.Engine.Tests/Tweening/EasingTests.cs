/*
 * Compares Easing.Evaluate with tables of expected values, checks its behaviour at and beyond the
 * ends of progress, and pins the numbers behind the named Ease members. Curves are chosen by an
 * integer kind: 0 to 34 go through the end-point checks, while 35, 100 and -1 appear only in the
 * table, where they give a straight line. The last test ties the enum overload to the integer one.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Tweening;

public class EasingTests
{
    // Expected values come from the textbook forms of each curve (the in-out ones written out piecewise, not composed),
    // worked out apart from the code, at t = 0, 0.25, 0.5, 0.75 and 1.
    [Theory]
    [InlineData(0, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(1, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(2, 0f, 0.4375f, 0.75f, 0.9375f, 1f)]
    [InlineData(3, 0f, 0.0625f, 0.25f, 0.5625f, 1f)]
    [InlineData(4, 0f, 0.125f, 0.5f, 0.875f, 1f)]
    [InlineData(5, 0f, 0.015625f, 0.125f, 0.421875f, 1f)]
    [InlineData(6, 0f, 0.578125f, 0.875f, 0.984375f, 1f)]
    [InlineData(7, 0f, 0.0625f, 0.5f, 0.9375f, 1f)]
    [InlineData(8, 0f, 0.00390625f, 0.0625f, 0.3164062f, 1f)]
    [InlineData(9, 0f, 0.6835938f, 0.9375f, 0.9960938f, 1f)]
    [InlineData(10, 0f, 0.03125f, 0.5f, 0.96875f, 1f)]
    [InlineData(11, 0f, 0.0009765625f, 0.03125f, 0.2373047f, 1f)]
    [InlineData(12, 0f, 0.7626953f, 0.96875f, 0.9990234f, 1f)]
    [InlineData(13, 0f, 0.015625f, 0.5f, 0.984375f, 1f)]
    [InlineData(14, 0f, 0.07612047f, 0.2928932f, 0.6173166f, 1f)]
    [InlineData(15, 0f, 0.3826834f, 0.7071068f, 0.9238795f, 1f)]
    [InlineData(16, 0f, 0.1464466f, 0.5f, 0.8535534f, 1f)]
    [InlineData(17, 0f, 0.005524272f, 0.03125f, 0.1767767f, 1f)]
    [InlineData(18, 0f, 0.8232233f, 0.96875f, 0.9944757f, 1f)]
    [InlineData(19, 0f, 0.015625f, 0.5f, 0.984375f, 1f)]
    [InlineData(20, 0f, 0.03175416f, 0.1339746f, 0.3385622f, 1f)]
    [InlineData(21, 0f, 0.6614378f, 0.8660254f, 0.9682458f, 1f)]
    [InlineData(22, 0f, 0.0669873f, 0.5f, 0.9330127f, 1f)]
    [InlineData(23, 0f, 0.02734375f, 0.234375f, 0.5273438f, 1f)]
    [InlineData(24, 0f, 0.4726562f, 0.765625f, 0.9726562f, 1f)]
    [InlineData(25, 0f, 0.1171875f, 0.5f, 0.8828125f, 1f)]
    [InlineData(26, 0f, -0.06413656f, -0.0876975f, 0.1825903f, 1f)]
    [InlineData(27, 0f, 0.8174097f, 1.087697f, 1.064137f, 1f)]
    [InlineData(28, 0f, -0.09968184f, 0.5f, 1.099682f, 1f)]
    [InlineData(29, 0f, -0.005524272f, -0.015625f, 0.08838835f, 1f)]
    [InlineData(30, 0f, 0.9116117f, 1.015625f, 1.005524f, 1f)]
    [InlineData(31, 0f, 0.01196944f, 0.5f, 0.9880306f, 1f)]
    [InlineData(32, 0f, 0.6633367f, 1.051016f, 0.9863451f, 1f)]
    [InlineData(33, 0f, 0.75f, 0f, -0.25f, 0f)]
    [InlineData(34, 0f, -0.5625f, 0f, 0.0625f, 0f)]
    [InlineData(35, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(100, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(-1, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    public void Curves_match_their_formulas_at_sample_points(int kind, float v0, float v25, float v50, float v75, float v100)
    {
        // The five columns of a row belong to these points in order. For kind 2 at 0.25, 1 - 0.75²
        // gives 0.4375.
        float[] ts = { 0f, 0.25f, 0.5f, 0.75f, 1f };
        float[] expected = { v0, v25, v50, v75, v100 };
        // The tolerance absorbs float rounding in the curves and in the printed decimals. Results
        // may leave the range 0 to 1: kind 27 reaches about 1.088 at half way, and kind 26 dips to
        // about -0.088.
        for (int i = 0; i < ts.Length; i++)
            Assert.True(MathF.Abs(Easing.Evaluate(kind, ts[i]) - expected[i]) < 2e-5f,
                $"kind {kind} at t = {ts[i]}: expected {expected[i]}, got {Easing.Evaluate(kind, ts[i])}");
    }

    /// <summary>
    /// xUnit finds this by name and reads it without a test instance, so it has to stay public and
    /// static.
    /// </summary>
    public static TheoryData<int> AllKinds()
    {
        var d = new TheoryData<int>();
        // The upper bound is written by hand and must grow with the list of curves for a new kind
        // to be covered here.
        for (int k = 0; k <= 34; k++) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Curves_start_at_zero_end_at_one_or_zero_and_clamp_progress(int kind)
    {
        // Kinds 33 and 34 swing out and come back, so they finish at 0 where the others finish at
        // 1.
        float end = kind is 33 or 34 ? 0f : 1f;
        Assert.Equal(0f, Easing.Evaluate(kind, 0f), 5);
        Assert.Equal(end, Easing.Evaluate(kind, 1f), 5);
        // Compared without tolerance: progress below 0 or above 1 must give the very value of the
        // nearer end.
        Assert.Equal(Easing.Evaluate(kind, 0f), Easing.Evaluate(kind, -3f));
        Assert.Equal(Easing.Evaluate(kind, 1f), Easing.Evaluate(kind, 7f));
        // NaN counts as the start. An ordinary clamp lets NaN through, because every ordering
        // comparison with it is false.
        Assert.Equal(Easing.Evaluate(kind, 0f), Easing.Evaluate(kind, float.NaN));
    }

    [Theory]
    [InlineData(Ease.OutQuad, 2)]
    [InlineData(Ease.InQuad, 3)]
    [InlineData(Ease.InCubic, 5)]
    [InlineData(Ease.InSine, 14)]
    [InlineData(Ease.OutSine, 15)]
    [InlineData(Ease.InOutElastic, 31)]
    [InlineData(Ease.Punch, 34)]
    public void Named_kinds_keep_their_stored_numbers(Ease ease, int stored)
    {
        // Inserting or reordering enum members shifts these numbers and would make a stored kind
        // pick another curve. The order is not regular: OutQuad comes before InQuad, but InSine
        // before OutSine.
        Assert.Equal(stored, (int)ease);
        Assert.Equal(Easing.Evaluate(stored, 0.3f), Easing.Evaluate(ease, 0.3f));
    }
}
