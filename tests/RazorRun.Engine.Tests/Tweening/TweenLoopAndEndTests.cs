/*
 * Runs tweens on one object in a HeadlessHost and compares the values they write with positions
 * worked out by hand. The constructor loads the scene and keeps the object's transform; xUnit
 * creates a new instance for every test case, so cases share no state. Tests create a tween
 * through Tweens or a transform's Do method, set it up before the first step, and then let Seconds
 * play whole frames. Plain values are reached through getter and setter lambdas over local
 * variables.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Tweening;

/// <summary>Where tweens of every value kind land mid-way and after incremental loops, and how odd settings and
/// early ends behave.</summary>
public sealed class TweenLoopAndEndTests : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so the durations used here fall on whole frames
    /// without drift.
    /// </summary>
    private const float Frame = 1f / 16f;
    private readonly HeadlessHost _host = new() { FrameTime = Frame };
    private readonly Transform _t;

    public TweenLoopAndEndTests() { _t = _host.LoadScene("s", s => s.CreateObject("o")).Find("o")!.Transform; }

    public void Dispose() => _host.Dispose();

    private TweenRunner Tweens => _host.Runtime.Tweens;
    /// <summary>
    /// Rounds to the nearest whole number of frames: 0.75 s is 12 frames.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame));

    [Theory]
    [InlineData("float", 1, 0.5f, 2f)]
    [InlineData("float", 2, 2f, 5f)]
    [InlineData("vector2", 1, 0.5f, 2f)]
    [InlineData("vector2", 2, 2f, 5f)]
    [InlineData("vector3", 1, 0.5f, 2f)]
    [InlineData("vector3", 2, 2f, 5f)]
    [InlineData("float", 3, 3f, 7f)]
    [InlineData("vector2", 3, 3f, 7f)]
    [InlineData("vector3", 3, 3f, 7f)]
    [InlineData("move", 2, 1.5f, 4f)]
    public void Values_run_between_start_and_end_and_incremental_loops_carry_on_from_where_the_last_one_ended(string kind, int loops, float seconds, float expected)
    {
        // From 1 to 3 in a second: half way is 2, the end of a second incremental play is 5.
        float x = 1f;
        // Y, and Z below, start at their end values, so their distance per play is zero and
        // repeated incremental loops must not move them.
        Vector2 v2 = new(1f, -1f);
        Vector3 v3 = new(1f, -1f, 10f);
        _t.LocalPosition = new Vector3(1f, 0f, 0f);
        var tween = kind switch
        {
            "float" => Tweens.To(() => x, v => x = v, 3f, 1f),
            "vector2" => Tweens.To(() => v2, v => v2 = v, new Vector2(3f, -1f), 1f),
            "vector3" => Tweens.To(() => v3, v => v3 = v, new Vector3(3f, -1f, 10f), 1f),
            _ => _t.DoMove(new Vector3(3f, 0f, 0f), 1f),
        };
        // Each incremental play adds the first play's distance of 2: three plays end at 3, 5 and
        // 7, and 1.5 s is half way through the second, at 4.
        tween.SetLoops(loops, LoopType.Incremental);
        Seconds(seconds);
        float got = kind switch { "float" => x, "vector2" => v2.X, "vector3" => v3.X, _ => _t.Position.X };
        Assert.Equal(expected, got, 4);
        if (kind == "vector2") Assert.Equal(-1f, v2.Y);
        if (kind == "vector3") Assert.Equal(new Vector2(-1f, 10f), new Vector2(v3.Y, v3.Z));
    }

    [Theory]
    [InlineData("rotate", 90f, 180f, 270f)]
    [InlineData("rotate around", 90f, 180f, 270f)]
    // Turned back to the start by the first play, the others go on the same way.
    [InlineData("rotate around, from", 0f, -90f, -180f)]
    public void Rotations_loop_incrementally_on_from_the_last_turn(string kind, float afterOne, float afterTwo, float afterThree)
    {
        // Both tweens turn about Y, one towards Euler angles and one by an angle about an axis, so
        // the same expected values serve both.
        var tween = kind == "rotate" ? _t.DoLocalRotate(new Vector3(0f, 90f, 0f), 1f) : _t.DoRotateAround(Vector3.UnitY, 90f, 1f);
        // From swaps the ends, so the first play runs from 90 back to 0 degrees and each later one
        // takes off another 90.
        if (kind.EndsWith("from")) tween.From();
        tween.SetLoops(3, LoopType.Incremental);
        Seconds(1f);
        var first = Quaternion.CreateFromAxisAngle(Vector3.UnitY, afterOne * MathEx.Deg2Rad);
        // The angle between the rotations is compared, not their components, because q and -q
        // stand for the same rotation.
        Assert.True(MathEx.Angle(first, _t.LocalRotation) < 0.01f, $"after one play: {MathEx.Angle(first, _t.LocalRotation)}");
        Seconds(1f);
        var second = Quaternion.CreateFromAxisAngle(Vector3.UnitY, afterTwo * MathEx.Deg2Rad);
        Assert.True(MathEx.Angle(second, _t.LocalRotation) < 0.01f, $"after two plays: {MathEx.Angle(second, _t.LocalRotation)}");
        Seconds(1f);
        var third = Quaternion.CreateFromAxisAngle(Vector3.UnitY, afterThree * MathEx.Deg2Rad);
        Assert.True(MathEx.Angle(third, _t.LocalRotation) < 0.01f, $"after three plays: {MathEx.Angle(third, _t.LocalRotation)}");
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("y")]
    [InlineData("z")]
    public void Moving_one_coordinate_leaves_the_other_two_alone(string axis)
    {
        // Three different values make a mixed-up or overwritten axis visible.
        _t.LocalPosition = new Vector3(1f, 2f, 3f);
        var tween = axis switch { "x" => _t.DoLocalMoveX(5f, 0.5f), "y" => _t.DoLocalMoveY(5f, 0.5f), _ => _t.DoLocalMoveZ(5f, 0.5f) };
        Seconds(0.5f);
        var expected = axis switch { "x" => new Vector3(5f, 2f, 3f), "y" => new Vector3(1f, 5f, 3f), _ => new Vector3(1f, 2f, 5f) };
        Assert.Equal(expected, _t.LocalPosition);
        Assert.True(tween.IsComplete);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_duration_that_is_not_a_positive_number_jumps_to_the_end_at_once(float duration)
    {
        float x = 0f;
        var tween = Tweens.To(() => x, v => x = v, 4f, duration);
        // A single frame must finish the tween, whichever of the odd durations it was given.
        _host.Step();
        Assert.Equal(4f, x);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Zero_loops_play_once()
    {
        float x = 0f;
        var tween = Tweens.To(() => x, v => x = v, 1f, 0.25f).SetLoops(0);
        // Twice the duration, so a tween that took zero loops as endless would still be active.
        Seconds(0.5f);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void From_is_refused_twice_and_after_the_tween_started()
    {
        float x = 0f;
        // The first From is legal because no frame has run yet; only the second call throws.
        var twice = Tweens.To(() => x, v => x = v, 1f, 1f).From();
        Assert.Throws<InvalidOperationException>(() => twice.From());
        var started = Tweens.To(() => x, v => x = v, 1f, 1f);
        // The first update starts the tween, and after that its ends can no longer be swapped.
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => started.From());
    }

    [Fact]
    public void The_update_action_sees_every_value_the_last_one_included()
    {
        // The -1 values stand for "not called yet", so an update action that is skipped fails the
        // test.
        float x = 0f, seen = -1f, seenInstant = -1f;
        Tweens.To(() => x, v => x = v, 1f, 0.25f).OnUpdate(() => seen = x);
        float y = 0f;
        // A tween without duration must report its jump as well, although it has no frames in
        // between.
        Tweens.To(() => y, v => y = v, 2f, 0f).OnUpdate(() => seenInstant = y);
        Seconds(0.5f);
        Assert.Equal(1f, seen);
        Assert.Equal(2f, seenInstant);
    }

    [Fact]
    public void Completing_an_endless_yoyo_ends_its_play_in_progress_and_a_waiting_tween_jumps_to_its_end()
    {
        float x = 0f, y = 1f;
        var yoyo = Tweens.To(() => x, v => x = v, 2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var waiting = Tweens.To(() => y, v => y = v, 3f, 1f).SetDelay(5f);
        // Half way back on the second play: completing it lands where that play ends, at the start.
        Seconds(0.75f);
        Assert.Equal(1f, x, 4);
        // An endless tween has no last play to jump to, so completing it finishes the current one.
        yoyo.Kill(complete: true);
        // Its delay of 5 s has hardly begun, yet completing it still writes the end value.
        waiting.Kill(complete: true);
        Assert.Equal(0f, x, 4);
        Assert.Equal(3f, y);
        Assert.True(yoyo.IsComplete && waiting.IsComplete);
    }

    [Fact]
    public void A_time_scale_free_tween_made_late_in_the_game_counts_only_its_own_time()
    {
        // Unscaled time already stands at 2 s when the tween is made. Measured from zero, the
        // one-second tween would be over at once instead of half way.
        Seconds(2f);
        float x = 0f;
        Tweens.To(() => x, v => x = v, 1f, 1f).SetUpdate(true);
        Seconds(0.5f);
        Assert.Equal(0.5f, x, 4);
    }

    [Fact]
    public void Kill_by_target_counts_the_new_the_waiting_and_the_playing()
    {
        var playing = _t.DoLocalMoveX(1f, 1f);
        var waiting = _t.DoLocalMoveY(1f, 1f).SetDelay(3f);
        _host.Step();
        // Made after the step, so the runner has not updated it yet, but Kill has to find it all
        // the same.
        var fresh = _t.DoLocalMoveZ(1f, 1f);
        Assert.True(playing.IsPlaying && !waiting.IsPlaying && !fresh.IsPlaying);
        // The Do methods make the transform the target by themselves, so no SetTarget is needed
        // for this to match.
        Assert.Equal(3, Tweens.Kill(_t));
        Assert.Equal(0, Tweens.Count);
    }
}
