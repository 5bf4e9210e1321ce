/*
 * Follows three looping or replaying interface animations through time by comparing an element's
 * scale or position at chosen moments. Spawn builds a scene with one element and lets the test
 * configure it, Seconds turns a duration into frames, and Near compares with a small tolerance.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.UI;

public class UiEffectTests : IDisposable
{
    // A sixteenth of a second is exact in binary, so frame counts land on the quoted times.
    private const float Frame = 1f / 16f;
    private readonly HeadlessHost _host = new() { FrameTime = Frame };

    public void Dispose() => _host.Dispose();

    private SceneObject Spawn(Action<SceneObject> setUp)
    {
        SceneObject o = null!;
        _host.LoadScene("Effects", scene =>
        {
            o = scene.CreateObject("Element");
            // Setup runs while the scene is being built, so the effect's fields are set before the
            // first frame.
            setUp(o);
        });
        return o;
    }

    /// <summary>
    /// For example, 0.25 s becomes 4 frames.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame));

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Scale_pop_starts_from_its_start_value_after_the_delay_and_replays_on_every_show()
    {
        UIScaleFromTo pop = null!;
        var o = Spawn(o =>
        {
            o.Transform.LocalScale = new Vector3(2f);
            pop = o.AddComponent<UIScaleFromTo>();
            pop.from = new Vector3(0.5f);
            pop.toOriginalSize = true;
            pop.time = 0.5f;
            pop.delay = 0.25f;
            pop.easeType = (int)Ease.Linear;
        });
        // The start value shows before any frame has run, so the element never flashes at full
        // size during the delay.
        Near(new Vector3(0.5f), o.Transform.LocalScale);
        Assert.Equal(new Vector3(2f), pop.to);

        Seconds(0.25f);
        Near(new Vector3(0.5f), o.Transform.LocalScale);
        Seconds(0.25f);
        // Half of the 0.5 s has passed after the delay, so the scale is 0.5 + 0.5 × 1.5 = 1.25.
        Near(new Vector3(1.25f), o.Transform.LocalScale);

        // Hidden half way: the next show still grows to the authored size, not to the half-grown one.
        o.SetActive(false);
        // Hiding puts the authored scale back, which is what lets the next show read 2 as its
        // target again.
        Near(new Vector3(2f), o.Transform.LocalScale);
        o.SetActive(true);
        Assert.Equal(new Vector3(2f), pop.to);
        Near(new Vector3(0.5f), o.Transform.LocalScale);
        // One second outlasts the delay and the growth, 0.75 s together.
        Seconds(1f);
        Near(new Vector3(2f), o.Transform.LocalScale);
    }

    [Fact]
    public void Swipe_hint_swings_right_and_back_for_ever()
    {
        var o = Spawn(o =>
        {
            o.Transform.LocalPosition = new Vector3(10f, 5f, 0f);
            var swipe = o.AddComponent<UISwipeAnimation>();
            swipe.xAmount = 30f;
            swipe.time = 0.5f;
        });
        _host.Step(); // start hook
        Near(new Vector3(10f, 5f, 0f), o.Transform.LocalPosition);
        Seconds(0.25f);
        Near(new Vector3(25f, 5f, 0f), o.Transform.LocalPosition);
        Seconds(0.25f);
        Near(new Vector3(40f, 5f, 0f), o.Transform.LocalPosition);
        Seconds(0.5f);
        Near(new Vector3(10f, 5f, 0f), o.Transform.LocalPosition);
        // A full swing takes 1 s, so 20 s returns to the start and the extra quarter second
        // reaches the middle, 10 + 15 = 25. The long run would reveal drift or a loop that ends.
        Seconds(20f + 0.25f);
        Near(new Vector3(25f, 5f, 0f), o.Transform.LocalPosition);
    }

    [Fact]
    public void Waving_text_pulses_between_factors_of_its_authored_scale_for_ever()
    {
        var o = Spawn(o =>
        {
            o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            var wave = o.AddComponent<WavingText>();
            wave.period = 0.5f;
            wave.beginScale = 1f;
            wave.endScale = 1.2f;
        });
        _host.Step();
        Near(new Vector3(2f, 1f, 1f), o.Transform.LocalScale);
        Seconds(0.5f);
        // The factor multiplies each axis of the authored scale, so the uneven 2 : 1 : 1 shape is
        // kept.
        Near(new Vector3(2.4f, 1.2f, 1.2f), o.Transform.LocalScale);
        Seconds(0.5f);
        Near(new Vector3(2f, 1f, 1f), o.Transform.LocalScale);
        // Thirty whole pulses of 1 s, then half of one, end at the large factor.
        Seconds(30f + 0.5f);
        Near(new Vector3(2.4f, 1.2f, 1.2f), o.Transform.LocalScale);
    }

    [Fact]
    public void Waving_text_starts_at_its_begin_factor_and_uses_its_easing()
    {
        var o = Spawn(o =>
        {
            o.Transform.LocalScale = new Vector3(2f);
            var wave = o.AddComponent<WavingText>();
            wave.period = 1f;
            wave.beginScale = 0.5f;
            wave.endScale = 1f;
            wave.tweenType = (int)Ease.InQuad;
        });
        _host.Step();
        Near(new Vector3(1f), o.Transform.LocalScale);
        Seconds(0.5f);
        // At half time InQuad has covered 0.25 of the way: the factor is 0.5 + 0.25 × 0.5 = 0.625,
        // and twice that is 1.25. Linear easing would give 1.5.
        Near(new Vector3(1.25f), o.Transform.LocalScale);
    }
}
