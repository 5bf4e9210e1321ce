/*
 * Checks how a Clock takes in frame times, refuses bad settings and limits physics steps, first
 * alone and then through a HeadlessHost. The tests on the bare Clock call BeginFrame or set
 * properties directly. Those on the host step frames of a chosen length and read time from
 * component hooks or from the runtime.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Time;

public sealed class ClockTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_frame_time_the_platform_got_wrong_counts_as_no_time(float dt)
    {
        var clock = new Clock();
        // A good frame goes first, so the checks show that a bad one neither adds to the totals
        // nor leaves the previous 0.1 s behind as its delta.
        clock.BeginFrame(0.1f);
        clock.BeginFrame(dt);
        Assert.Equal(0.1f, clock.Time, 5);
        Assert.Equal(0.1f, clock.UnscaledTime, 5);
        Assert.Equal(0f, clock.FrameDeltaTime);
        // Paused frames add to a total of their own, which must turn down the same bad values.
        clock.BeginFrame(dt, paused: true);
        Assert.Equal(0f, clock.PausedTime);
    }

    [Theory]
    [InlineData("time scale", -1f)]
    [InlineData("time scale", float.NaN)]
    [InlineData("time scale", float.PositiveInfinity)]
    [InlineData("fixed step", 0f)]
    [InlineData("fixed step", -0.02f)]
    [InlineData("fixed step", float.NaN)]
    [InlineData("fixed step", float.PositiveInfinity)]
    public void A_time_scale_or_fixed_step_that_would_run_time_backwards_or_nowhere_is_refused(string what, float value)
    {
        var clock = new Clock();
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            if (what == "time scale") clock.TimeScale = value;
            else clock.FixedDeltaTime = value;
        });
        // A refused value must leave the old one in place, here the defaults of 1 and 0.02.
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(0.02f, clock.FixedDeltaTime);
        // Zero is refused as a fixed step but allowed as a time scale, where it stops game time.
        clock.TimeScale = 0f;
        Assert.Equal(0f, clock.TimeScale);
    }

    [Theory]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(0.1f, 0.03f, 4)]
    [InlineData(1f / 3f, 0.02f, 17)]
    [InlineData(0.01f, 0.02f, 1)]
    public void Physics_may_catch_up_as_many_steps_as_the_longest_frame_holds_and_no_more(float maxDelta, float step, int steps)
    {
        // The quotient is rounded up: 0.1 / 0.03 is 3.33 and gives 4, and 0.01 / 0.02 is 0.5 and
        // gives 1, so physics can still advance when a step outlasts the longest frame.
        var clock = new Clock { MaxDeltaTime = maxDelta, FixedDeltaTime = step };
        Assert.Equal(steps, clock.MaxFixedStepsPerFrame);
    }

    private sealed class Reader : Component
    {
        /// <summary>
        /// Starting at -1 makes a hook that did not run show up as a wrong value.
        /// </summary>
        public float fixedDelta = -1f, frameDelta = -1f, fixedTime = -1f;
        protected override void FixedUpdate() => fixedDelta = Time.DeltaTime;
        protected override void Update()
        {
            frameDelta = Time.DeltaTime;
            fixedTime = Time.FixedTime;
        }
    }

    [Fact]
    public void Physics_step_hooks_read_the_fixed_step_frame_hooks_the_frame_and_fixed_time_counts_up()
    {
        // The frame differs from the 0.02 s step, so the two readings of the same DeltaTime
        // property can be told apart.
        using var host = new HeadlessHost { FrameTime = 0.05f };
        Reader r = null!;
        host.LoadScene("s", s => r = s.CreateObject("o").AddComponent<Reader>());
        host.Step(4);
        Assert.Equal(0.02f, r.fixedDelta, 5);
        Assert.Equal(0.05f, r.frameDelta, 5);
        // 0.2 s of frames hold ten steps of 0.02 s.
        Assert.Equal(0.2f, r.fixedTime, 3);
    }

    [Fact]
    public void Time_since_the_level_loaded_starts_again_at_each_load()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        host.LoadScene("a", _ => { });
        host.Step(5);
        Assert.Equal(0.5f, host.Runtime.Time.TimeSinceLevelLoad, 4);
        host.LoadScene("b", _ => { });
        host.Step(2);
        Assert.Equal(0.2f, host.Runtime.Time.TimeSinceLevelLoad, 4);
        // Only the level's time restarts: 0.5 s in the first scene and 0.2 s in the second add up
        // to 0.7 s of game time.
        Assert.Equal(0.7f, host.Runtime.Time.Time, 4);
    }
}
