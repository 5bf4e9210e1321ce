/*
 * Runs the UI effect components (scale pop, swipe, wave, fade, move) and the frame-rate label in a
 * headless host, and compares scale, position, alpha or text at chosen moments. Spawn builds one
 * element, and its callback sets the component's fields before the effect reads them; Seconds then
 * steps the host to the moment to check. Expected values are worked out by hand from start, end,
 * duration and easing. Several tests hide or restart an element midway, because an effect has to
 * come back to the authored value and not to wherever it was stopped.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

public class UiEffectTests : IDisposable
{
    // A sixteenth of a second is exact in binary, so frame counts land on the quoted times.
    private const float Frame = 1f / 16f;
    /// <summary>
    /// The screen is half the 1080 reference width, which gives the factor of 2 that the
    /// MoveTransform tests expect. xUnit makes a new instance for each test case, so no host is
    /// shared between cases.
    /// </summary>
    private readonly HeadlessHost _host = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 }) { FrameTime = Frame };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// LoadScene runs the callback before it returns, so the element is set by then. Effects that
    /// act on show have also applied their start value, so tests can check it without a step.
    /// </summary>
    private SceneObject Spawn(Action<SceneObject> setUp)
    {
        SceneObject o = null!;
        _host.LoadScene("Effects", scene =>
        {
            o = scene.CreateObject("Element");
            setUp(o);
        });
        return o;
    }

    /// <summary>
    /// Rounds to whole frames: 0.25 s is 4 steps and 0 s is none. Pass multiples of Frame, or the
    /// time stepped differs from the time asked for.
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
        // No frame has run yet, so the start value must be applied on show and not on the first
        // update; otherwise the full size would flash up during the delay.
        Near(new Vector3(0.5f), o.Transform.LocalScale);
        // With toOriginalSize set, the end value is taken from the authored scale.
        Assert.Equal(new Vector3(2f), pop.to);

        Seconds(0.25f);
        Near(new Vector3(0.5f), o.Transform.LocalScale);
        // Half of the 0.5 s run after the delay: 0.5 + (2 - 0.5) / 2 = 1.25.
        Seconds(0.25f);
        Near(new Vector3(1.25f), o.Transform.LocalScale);

        // Hidden half way: the next show still grows to the authored size, not to the half-grown one.
        o.SetActive(false);
        // Hiding has to put the authored scale back at once, so that 1.25 cannot be picked up as
        // the original size by the next show.
        Near(new Vector3(2f), o.Transform.LocalScale);
        o.SetActive(true);
        Assert.Equal(new Vector3(2f), pop.to);
        Near(new Vector3(0.5f), o.Transform.LocalScale);
        // Longer than the 0.25 s delay and 0.5 s run together, so the pop has ended.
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
        // Half of the way out: 10 + 30 / 2 = 25. Only x moves; y keeps its authored 5.
        Seconds(0.25f);
        Near(new Vector3(25f, 5f, 0f), o.Transform.LocalPosition);
        Seconds(0.25f);
        Near(new Vector3(40f, 5f, 0f), o.Transform.LocalPosition);
        Seconds(0.5f);
        Near(new Vector3(10f, 5f, 0f), o.Transform.LocalPosition);
        // Out and back takes 1 s, so 20 s is 20 whole swings, and the extra quarter second is
        // again half way out. Any drift per swing would add up here.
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
        // The factor multiplies each authored axis: (2, 1, 1) × 1.2 = (2.4, 1.2, 1.2). Writing the
        // factor as the scale itself would lose the stretched x.
        Seconds(0.5f);
        Near(new Vector3(2.4f, 1.2f, 1.2f), o.Transform.LocalScale);
        Seconds(0.5f);
        Near(new Vector3(2f, 1f, 1f), o.Transform.LocalScale);
        // 30 whole pulses of 1 s and then one half pulse, which ends at the large factor.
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
        // Quadratic ease-in has covered 0.5² = 0.25 of the way at half time, so the factor is 0.5
        // + 0.5 × 0.25 = 0.625 and the scale 2 × 0.625 = 1.25. A linear wave would give 1.5.
        Seconds(0.5f);
        Near(new Vector3(1.25f), o.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 1f)]
    public void Fade_out_shows_fully_waits_fades_and_switches_off_and_replays_on_the_next_show(float time, float delay)
    {
        CanvasGroup group = null!;
        var o = Spawn(o =>
        {
            group = o.AddComponent<CanvasGroup>();
            group.alpha = 0.3f;
            var fade = o.AddComponent<UIFadeOut>();
            fade.canvasGroup = group;
            fade.time = time;
            fade.delay = delay;
        });
        // The second pass checks the replay. Alpha is set to 0.3 before each show, so the 1 found
        // at the top of the loop must come from the effect itself.
        for (int replay = 0; replay < 2; replay++)
        {
            Assert.Equal(1f, group.alpha);
            Seconds(delay);
            Assert.Equal(1f, group.alpha, 3);
            Seconds(time / 2f);
            // Ease-in sine is at 1 − cos(π/4) ≈ 0.29 half way.
            Assert.Equal(1f - (1f - MathF.Cos(MathF.PI / 4f)), group.alpha, 3);
            Assert.True(o.ActiveSelf);
            Seconds(time / 2f);
            Assert.Equal(0f, group.alpha);
            Assert.False(o.ActiveSelf);
            group.alpha = 0.3f;
            o.SetActive(true);
        }
    }

    /// <summary>
    /// The first fade would have ended 1 s after the first show. The last check comes at 0.5 + 0.75
    /// = 1.25 s, so a fade that survived the hiding would have switched the element off by then,
    /// while the restarted one is only three quarters through.
    /// </summary>
    [Fact]
    public void Fade_out_hidden_half_way_starts_again_from_full_alpha_and_stays_shown()
    {
        CanvasGroup group = null!;
        var o = Spawn(o =>
        {
            group = o.AddComponent<CanvasGroup>();
            var fade = o.AddComponent<UIFadeOut>();
            fade.time = 1f;
            fade.delay = 0f;
        });
        Seconds(0.5f);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(1f, group.alpha);
        Seconds(0.75f);
        Assert.True(o.ActiveSelf);
        Assert.True(group.alpha > 0f);
    }

    // A mover authored at y −200 that flies in from y −1200 over half a second, linearly, after its delay.
    private (SceneObject, RectTransform) MoveIn(float delay)
    {
        RectTransform rect = null!;
        var o = Spawn(o =>
        {
            rect = o.AddComponent<RectTransform>();
            rect.anchoredPosition = new Vector2(0f, -200f);
            var move = o.AddComponent<UIMoveFromTo>();
            move.from = new Vector3(0f, -1200f, 0f);
            move.toOriginalPoint = true;
            move.time = 0.5f;
            move.delay = delay;
            move.easeType = (int)Ease.Linear;
        });
        return (o, rect);
    }

    [Fact]
    public void Move_in_flies_from_its_start_point_back_to_the_authored_place_at_every_show()
    {
        var (o, rect) = MoveIn(delay: 0.25f);
        var mover = o.GetComponent<UIMoveFromTo>()!;
        for (int show = 0; show < 2; show++)
        {
            Assert.Equal(new Vector2(0f, -1200f), rect.AnchoredPosition);
            // The end point is the authored anchored position, and must be the same on the second
            // show, although the first was cut off at y -700.
            Assert.Equal(new Vector3(0f, -200f, 0f), mover.to);
            Seconds(0.25f);
            Assert.Equal(new Vector2(0f, -1200f), rect.AnchoredPosition);
            // Half way between -1200 and -200 is -700.
            Seconds(0.25f);
            Assert.Equal(-700f, rect.AnchoredPosition.Y, 2);
            // Hidden mid-flight the first time, after landing the second: either way the next show starts over.
            if (show == 1) Seconds(0.5f);
            o.SetActive(false);
            o.SetActive(true);
        }
    }

    [Fact]
    public void Move_in_started_again_mid_flight_still_lands_on_the_authored_place()
    {
        var (o, rect) = MoveIn(delay: 0f);
        Seconds(0.25f);
        // The element is at y -700 now. Move has to go back to the start point and keep the
        // authored end, not take -700 as the new place to land.
        o.GetComponent<UIMoveFromTo>()!.Move();
        Assert.Equal(new Vector2(0f, -1200f), rect.AnchoredPosition);
        Seconds(0.5f);
        Assert.Equal(new Vector2(0f, -200f), rect.AnchoredPosition);
    }

    [Fact]
    public void Move_transform_on_a_shown_mover_takes_over_from_its_move_in()
    {
        UIMoveFromTo move = null!;
        var o = Spawn(o =>
        {
            o.AddComponent<RectTransform>();
            move = o.AddComponent<UIMoveFromTo>();
            move.from = new Vector3(0f, -500f, 0f);
            move.time = 0.5f;
            move.easeType = (int)Ease.Linear;
        });
        // Loading has already shown the element, so its move-in is under way when the points are
        // changed and MoveTransform is called.
        move.from = new Vector3(100f, 200f, 0f);
        move.to = new Vector3(900f, 1700f, 0f);
        move.MoveTransform();
        // The start is doubled to (200, 400) on this screen, so half way to (900, 1700) is (550,
        // 1050).
        Seconds(0.25f);
        Near(new Vector3(550f, 1050f, 0f), o.Transform.Position);
        // Runs 0.25 s beyond the end, where a move-in that was still going would pull the element
        // away.
        Seconds(0.5f);
        Near(new Vector3(900f, 1700f, 0f), o.Transform.Position);
    }

    [Fact]
    public void Move_transform_scales_the_start_to_reference_width_but_not_the_end()
    {
        UIMoveFromTo move = null!;
        var o = Spawn(o => move = o.AddComponent<UIMoveFromTo>());
        // Disabled so that no move-in competes; MoveTransform has to work on a disabled component
        // as well.
        move.Enabled = false;
        move.from = new Vector3(100f, 200f, 5f);
        move.to = new Vector3(900f, 1700f, 0f);
        move.time = 0.5f;
        move.easeType = (int)Ease.OutQuad;

        move.MoveTransform();
        Assert.Equal(new Vector3(200f, 400f, 10f), o.Transform.Position);
        Seconds(0.5f);
        Near(new Vector3(900f, 1700f, 0f), o.Transform.Position);
    }

    /// <summary>
    /// As a float, 1/60 is slightly more than a sixtieth, so the rate falls just under 60 and is
    /// cut to 59. The rows with time scales 0.25 and 0 fail if scaled time is used.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, "50")]
    [InlineData(1f / 60f, 1f, "59")]
    [InlineData(0.02f, 0.25f, "50")]
    [InlineData(0.1f, 0f, "10")]
    public void Frame_rate_label_shows_the_truncated_unscaled_rate(float frameTime, float timeScale, string shown)
    {
        Label label = null!;
        Spawn(o =>
        {
            label = o.AddComponent<Label>();
            o.AddComponent<UIShowFPS>();
        });
        _host.Runtime.Time.TimeScale = timeScale;
        _host.FrameTime = frameTime;
        _host.Step(2);
        Assert.Equal(shown, label.Text);
    }
}
