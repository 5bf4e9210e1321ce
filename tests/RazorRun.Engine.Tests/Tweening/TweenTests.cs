/*
 * Checks the life of a tween from creation through delay, loops and completion to its end by Kill,
 * a destroyed target or an exception. Each test makes its own Fixture, which owns a HeadlessHost
 * with one object and a Box whose number most tweens drive. Tweens are configured right after
 * creation and advance only when the host steps, so a test sets up, plays some seconds and
 * compares the value with one worked out by hand. Completion is counted in local variables, which
 * shows both missing and repeated calls.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Tweening;

public class TweenTests
{
    // 1/16 s is exact in binary, so frame counts and delays line up without rounding.
    private const float Frame = 1f / 16f;

    /// <summary>
    /// A class, so that the tween's lambdas and the test read and write the same number.
    /// </summary>
    private sealed class Box { public float X; }

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new() { FrameTime = Frame };
        public readonly SceneObject Obj;
        public readonly Box Box = new();

        public Fixture() { Obj = Host.LoadScene("s", s => s.CreateObject("o")).Find("o")!; }

        public TweenRunner Tweens => Host.Runtime.Tweens;
        /// <summary>
        /// The getter is handed over instead of a value, so the tween can read its start value
        /// later, when its delay is over.
        /// </summary>
        public Tween Float(float end, float duration) => Tweens.To(() => Box.X, v => Box.X = v, end, duration);
        /// <summary>
        /// Plays a length of time, not up to a point in time; it is rounded to whole frames of 1/16
        /// s.
        /// </summary>
        public void Seconds(float s) => Host.Step((int)MathF.Round(s / Frame));
        public void Dispose() => Host.Dispose();
    }

    private sealed class Plain : Component { }

    /// <summary>
    /// Creates its tween from the Start hook, in the middle of a frame.
    /// </summary>
    private sealed class StartsTween : Component
    {
        public float value;
        protected override void Start() => Runtime.Tweens.To(() => value, v => value = v, 1f, 0.5f);
    }

    [Fact]
    public void Delay_counts_from_the_creating_call_and_the_start_value_is_read_when_it_ends()
    {
        using var f = new Fixture();
        var tween = f.Float(1f, 0.5f).SetDelay(0.25f);
        // Two frames, half of the delay: the tween is alive but has not started.
        f.Seconds(0.125f);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        f.Box.X = 10f; // moved during the delay: the tween goes on from here
        f.Seconds(0.125f);
        Assert.True(tween.IsPlaying);
        // The delay ends exactly on this frame, which reads 10 as the start value and makes no
        // progress yet.
        Assert.Equal(10f, f.Box.X, 5);
        f.Seconds(0.25f);
        // Half of the way from 10 to 1: 10 - 4.5 = 5.5.
        Assert.Equal(5.5f, f.Box.X, 5);
        f.Seconds(0.25f);
        Assert.Equal(1f, f.Box.X, 5);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(0.125f, 0.25f, 0.25f)]
    [InlineData(0f, 0.25f, 0.5f)]
    [InlineData(-0.4f, 0.25f, 0.5f)] // a negative delay starts at once
    public void Delay_shifts_the_whole_tween(float delay, float seconds, float expected)
    {
        using var f = new Fixture();
        f.Float(1f, 0.5f).SetDelay(delay);
        // With a delay of 0.125 s, only 0.125 of the 0.25 s count, a quarter of the duration. The
        // other two rows are already half way.
        f.Seconds(seconds);
        Assert.Equal(expected, f.Box.X, 5);
    }

    [Fact]
    public void A_tween_made_inside_a_frame_does_not_count_the_time_before_its_call()
    {
        using var f = new Fixture();
        var c = f.Obj.AddComponent<StartsTween>();
        f.Host.Step(); // the start hook creates the tween in this frame
        // Counting the whole frame would give 0.125 here, as 1/16 s is an eighth of the duration.
        Assert.Equal(0f, c.value, 5);
        f.Seconds(0.25f);
        Assert.Equal(0.5f, c.value, 5);
    }

    [Theory]
    // duration 0.5 from 0 to 1; loops null = ping-pong without a count
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 0.125f, 0.25f, true)]
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 0.625f, 0.75f, true)]
    [InlineData(2, LoopType.Yoyo, Ease.Linear, 1.0f, 0f, false)]
    [InlineData(2, LoopType.Yoyo, Ease.OutQuad, 0.625f, 0.9375f, true)] // back leg plays the curve backwards
    [InlineData(-1, LoopType.Yoyo, Ease.Linear, 10.125f, 0.25f, true)]
    [InlineData(-1, LoopType.Yoyo, Ease.Linear, 10.625f, 0.75f, true)]
    [InlineData(null, LoopType.Yoyo, Ease.Linear, 20.375f, 0.75f, true)]
    [InlineData(3, LoopType.Restart, Ease.Linear, 0.625f, 0.25f, true)]
    [InlineData(3, LoopType.Restart, Ease.Linear, 2.0f, 1f, false)]
    [InlineData(2, LoopType.Incremental, Ease.Linear, 0.625f, 1.25f, true)]
    [InlineData(2, LoopType.Incremental, Ease.Linear, 2.0f, 2f, false)]
    [InlineData(1, LoopType.Yoyo, Ease.Unset, 0.25f, 0.5f, true)]
    public void Loops_follow_their_type_and_count(int? loops, LoopType type, Ease ease, float seconds, float expected, bool active)
    {
        using var f = new Fixture();
        // Plays last 0.5 s, so 10.625 s is 21 whole plays plus a quarter of a backward one, giving
        // 0.75. With OutQuad the way back reads the curve at 0.75, 1 - 0.25² = 0.9375; easing anew
        // from 1 to 0 would give 0.5625.
        var tween = f.Float(1f, 0.5f).SetEase(ease);
        if (loops is int n) tween.SetLoops(n, type);
        else tween.SetLoops(type);
        f.Seconds(seconds);
        Assert.Equal(expected, f.Box.X, 5);
        Assert.Equal(active, tween.IsActive);
    }

    [Theory]
    [InlineData(0f, 0.25f, "second")]
    [InlineData(0.5f, 0.25f, "first")] // created first but started later
    [InlineData(0f, 0f, "second")]
    public void The_tween_started_later_decides_a_shared_value(float firstDelay, float secondDelay, string winner)
    {
        using var f = new Fixture();
        string last = "";
        // Both setters write the same number and leave their name, so after a frame last names the
        // tween that wrote last.
        f.Tweens.To(() => f.Box.X, v => { f.Box.X = v; last = "first"; }, 100f, 1f).SetDelay(firstDelay);
        f.Tweens.To(() => f.Box.X, v => { f.Box.X = v; last = "second"; }, -100f, 1f).SetDelay(secondDelay);
        // Seven steps reach 0.875 s, before either one-second tween can finish and leave the value
        // to the other.
        for (int i = 0; i < 7; i++)
        {
            f.Seconds(0.125f);
            // Checked only once both delays are over. With delays of 0.5 and 0.25 s the first
            // tween starts later and wins; with equal delays the one created later does.
            if (f.Host.Runtime.Time.Time > MathF.Max(firstDelay, secondDelay)) Assert.Equal(winner, last);
        }
    }

    [Theory]
    [InlineData("object")]
    [InlineData("transform")]
    [InlineData("component")]
    public void A_destroyed_target_ends_its_tween_quietly(string targetKind)
    {
        using var f = new Fixture();
        var light = f.Obj.AddComponent<Plain>();
        // The three targets are the object itself, its transform and a component on it, and the
        // tween must notice the end of any of them.
        object target = targetKind switch { "object" => f.Obj, "transform" => f.Obj.Transform, _ => light };
        int completed = 0;
        var tween = f.Float(1f, 0.5f).SetTarget(target).OnComplete(() => completed++);
        f.Seconds(0.25f);
        float before = f.Box.X;
        // Here only the component goes and its object stays; in the other cases the whole object
        // is destroyed.
        if (targetKind == "component") f.Host.Scene.Destroy(light);
        else f.Host.Scene.Destroy(f.Obj);
        // Long enough to pass the tween's normal end, so a survivor would have moved the value and
        // called the completion action.
        f.Seconds(0.5f);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completed);
        Assert.Equal(before, f.Box.X);
        Assert.Equal(0, f.Tweens.Count);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 5f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(-1, LoopType.Yoyo, 5f)] // an endless loop of no length must not spin
    [InlineData(3, LoopType.Incremental, 15f)]
    public void Zero_duration_jumps_to_the_end_in_the_first_update(int loops, LoopType type, float expected)
    {
        using var f = new Fixture();
        int completed = 0;
        var tween = f.Float(5f, 0f).SetLoops(loops, type).OnComplete(() => completed++);
        f.Host.Step();
        // The result is where the last play ends: a yoyo of two is back at 0, three incremental
        // plays reach 3 × 5 = 15, and the endless yoyo counts as one play and stops at 5.
        Assert.Equal(expected, f.Box.X);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Completion_runs_once_after_the_last_loop_and_may_start_the_next_tween()
    {
        using var f = new Fixture();
        int completed = 0;
        Tween? next = null;
        // Three plays of 0.25 s end at 0.75 s, at the far end because the count is odd.
        var tween = f.Float(1f, 0.25f).SetLoops(3, LoopType.Yoyo).OnComplete(() =>
        {
            completed++;
            // Creates a tween while the runner is in the middle of its update, so the runner has
            // to cope with additions at that point.
            next = f.Float(-1f, 0.25f);
        });
        f.Seconds(0.5f);
        Assert.Equal(0, completed);
        f.Seconds(0.25f);
        Assert.Equal(1, completed);
        // Still 1: the new tween starts from here and makes no progress in the frame that created
        // it.
        Assert.Equal(1f, f.Box.X, 5);
        f.Seconds(0.25f);
        Assert.Equal(1, completed);
        Assert.True(next!.IsComplete);
        Assert.Equal(-1f, f.Box.X, 5);
        // Completing a tween that has already finished must not call its action again.
        tween.Kill(complete: true);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped()
    {
        using var f = new Fixture();
        float y = 0f;
        var unscaled = f.Tweens.To(() => y, v => y = v, 1f, 0.25f).SetUpdate(true);
        var scaled = f.Float(1f, 0.25f);
        // Set after both tweens were made, so the scale has to be applied while they play, not
        // fixed at creation.
        f.Host.Runtime.Time.TimeScale = 0f;
        f.Seconds(0.5f);
        Assert.True(unscaled.IsComplete);
        Assert.Equal(1f, y);
        Assert.True(scaled.IsActive);
        Assert.Equal(0f, f.Box.X);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 2f, 1)]
    public void Kill_by_target_stops_its_tweens_and_completes_them_when_asked(bool complete, float expected, int completions)
    {
        using var f = new Fixture();
        int completed = 0;
        // At 0.25 s the value is 0.5. Completing jumps to the end of the third play, which runs
        // forward again, so the value becomes 2.
        var mine = f.Float(2f, 1f).SetLoops(3, LoopType.Yoyo).SetTarget(f.Obj).OnComplete(() => completed++);
        var alsoMine = f.Obj.Transform.DoLocalMoveX(3f, 1f);
        // Has no target, so it must survive the kill and be the one tween counted at the end.
        var other = f.Tweens.To(() => 0f, _ => { }, 1f, 1f);
        f.Seconds(0.25f);
        // Given the transform, Kill also finds the tween whose target is the object, and it
        // returns how many it ended.
        Assert.Equal(2, f.Tweens.Kill(f.Obj.Transform, complete));
        Assert.Equal(expected, f.Box.X, 5);
        Assert.Equal(completions, completed);
        Assert.Equal(complete, mine.IsComplete);
        Assert.False(mine.IsActive || alsoMine.IsActive);
        Assert.True(other.IsActive);
        // More time passes to show that the ended tweens write nothing further.
        f.Seconds(0.25f);
        Assert.Equal(expected, f.Box.X, 5);
        Assert.Equal(1, f.Tweens.Count);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_ends_only_its_own_tween()
    {
        using var f = new Fixture();
        float y = 0f;
        // Declared ahead of the lambda that captures it and filled in before the first step, so it
        // is set when the action runs.
        Tween? victim = null;
        var thrower = f.Float(1f, 1f).OnUpdate(() =>
        {
            // Removes another tween during the runner's own update and then throws; the runner
            // must survive both and still move the bystander.
            victim!.Kill();
            throw new InvalidOperationException("boom");
        });
        victim = f.Tweens.To(() => y, v => y = v, 1f, 1f);
        var bystander = f.Obj.Transform.DoLocalMoveY(1f, 0.5f);
        f.Seconds(0.5f);
        Assert.True(f.Host.LogSink.Contains("[TWEEN]", LogLevel.Error));
        Assert.True(f.Host.LogSink.Contains("boom", LogLevel.Error));
        Assert.False(thrower.IsActive);
        Assert.False(victim.IsActive);
        Assert.True(bystander.IsComplete);
        Assert.Equal(1f, f.Obj.Transform.LocalPosition.Y, 5);
    }

    [Theory]
    [InlineData(false, 115f)]
    [InlineData(true, 115f)]
    [InlineData(false, 270f)] // further than a half turn: the shorter arc would go the other way
    public void Rotating_about_an_axis_turns_by_the_angle_relative_to_the_starting_rotation(bool worldAxis, float degrees)
    {
        using var f = new Fixture();
        var parent = f.Host.Scene.CreateObject("parent");
        // The turned parent and the tilted start below keep local and world axes apart, so using
        // the wrong one gives a visibly different rotation.
        parent.Transform.LocalRotation = MathEx.Euler(0f, 40f, 0f);
        var hammer = f.Obj.Transform;
        hammer.SetParent(parent.Transform, keepWorld: false);
        hammer.LocalRotation = MathEx.Euler(65f, 180f, 90f);
        var axis = new Vector3(0f, -1f, 0f);
        var startLocal = hammer.LocalRotation;
        var startWorld = hammer.Rotation;
        hammer.DoRotateAround(axis, degrees, 0.5f, worldAxis).SetLoops(LoopType.Yoyo);

        // Times are counted from the start, not from the previous entry. With plays of 0.5 s, 1.25
        // s is half way through the third, forward play, and 2 s is the end of the fourth, back at
        // the start.
        foreach (var (at, fraction) in new[] { (0.25f, 0.5f), (0.5f, 1f), (1.25f, 0.5f), (1.5f, 1f), (2f, 0f) })
        {
            // Turns the point in time into the length still to play.
            f.Seconds(at - f.Host.Runtime.Time.Time);
            var turn = Quaternion.CreateFromAxisAngle(axis, degrees * fraction * MathEx.Deg2Rad);
            // In a quaternion product the right-hand factor applies first. A world turn therefore
            // goes on the left of the starting rotation, and a local one on the right, inside the
            // parent's rotation.
            var expected = worldAxis ? turn * startWorld : Quaternion.Normalize(parent.Transform.Rotation * startLocal * turn);
            Assert.True(MathEx.Angle(expected, hammer.Rotation) < 0.01f, $"at {at}s: off by {MathEx.Angle(expected, hammer.Rotation)} degrees");
        }
    }

    [Fact]
    public void From_jumps_to_the_given_end_and_plays_back_to_the_current_value()
    {
        using var f = new Fixture();
        f.Obj.Transform.LocalScale = new Vector3(2f);
        f.Obj.Transform.DoScale(0f, 0.5f).From();
        // No frame has run yet, so From itself must have written the end value.
        Assert.Equal(Vector3.Zero, f.Obj.Transform.LocalScale);
        f.Seconds(0.25f);
        // Half of the way back from 0 to the scale of 2 that was in place when From was called.
        Assert.Equal(1f, f.Obj.Transform.LocalScale.X, 5);
        f.Seconds(0.25f);
        Assert.Equal(new Vector3(2f), f.Obj.Transform.LocalScale);
    }
}
