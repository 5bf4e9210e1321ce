/*
 * Pins down how TimescaleManager slides the game's time scale between 1 and 0.2 when slow motion
 * is switched on and off. A slide lasts 0.05 s of real time, which at 60 frames a second makes
 * three steps: 0.7333, 0.4667 and 0.2. The first step is due at the call itself, whether that
 * comes from the test, a frame hook or a physics trigger. Build loads a scene with one manager and
 * steps a frame before handing it over.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Runner;

public class TimescaleManagerTests
{
    /// <summary>
    /// The static instance outlives a host, and the test framework creates this class anew for
    /// every test case, so no case inherits a manager from the one before.
    /// </summary>
    public TimescaleManagerTests() => TimescaleManager.instance = null;

    private static (HeadlessHost Host, TimescaleManager Manager) Build(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        TimescaleManager manager = null!;
        host.LoadScene("slowmo", s => manager = s.CreateObject("Time").AddComponent<TimescaleManager>());
        host.Step();
        return (host, manager);
    }

    /// <summary>
    /// A second "on" changes nothing, and an "on" after an "off" is ignored: "on off on" goes to
    /// 0.2, back to 1 and stays there.
    /// </summary>
    [Theory]
    [InlineData("on", 0.2f)]
    [InlineData("on on", 0.2f)]
    [InlineData("on off", 1f)]
    [InlineData("on off on", 1f)]
    [InlineData("off", 1f)]
    public void Calls_end_at_the_scale_of_the_last_call_that_counts(string calls, float expected)
    {
        var (host, manager) = Build();
        using var _ = host;
        foreach (var call in calls.Split(' '))
        {
            if (call == "on") manager.SlowmoOn(); else manager.SlowmoOff();
            // Ten frames are about 0.167 s, well beyond the 0.05 s slide, so the next call starts
            // from a settled scale.
            host.Step(10);
        }
        Assert.Equal(expected, host.Runtime.Time.TimeScale, 5);
        // DeltaTime belongs to the frame that was stepped, so one more frame is needed to see it
        // at the final scale, for example 0.2 / 60.
        host.Step();
        Assert.Equal(expected * host.FrameTime, host.Runtime.Time.DeltaTime, 6);
    }

    [Fact]
    public void The_slide_moves_on_real_time_and_a_new_slide_starts_where_the_last_one_stopped()
    {
        var (host, manager) = Build();
        using var _ = host;
        // A slide starting from 0.5 would show 0.4 after its first step instead of the expected
        // 0.7333.
        host.Runtime.Time.TimeScale = 0.5f; // a scale left by someone else does not change where the slide starts

        manager.SlowmoOn(); // first step at once: a third of the 0.05 s period
        float third = 1f - 0.8f / 3f;
        Assert.Equal(third, host.Runtime.Time.TimeScale, 5);
        host.Step(); // real time keeps the pace although the scale has dropped
        Assert.Equal(1f - 0.8f * 2f / 3f, host.Runtime.Time.TimeScale, 5);

        manager.SlowmoOff(); // from the scale reached, not from the slow target
        float reached = 1f - 0.8f * 2f / 3f;
        // From 0.4667 a third of the way back to 1 gives 0.6444; a start from the slow target 0.2
        // would give 0.4667.
        Assert.Equal(reached + (1f - reached) / 3f, host.Runtime.Time.TimeScale, 5);
        host.Step(5);
        Assert.Equal(1f, host.Runtime.Time.TimeScale, 5);
    }

    [Fact]
    public void A_frame_of_a_whole_period_completes_the_slide_in_one_step()
    {
        var (host, manager) = Build(frameTime: 0.05f);
        using var _ = host;
        manager.SlowmoOn();
        Assert.Equal(0.2f, host.Runtime.Time.TimeScale, 6);
        host.Step();
        Assert.Equal(0.05f * 0.2f, host.Runtime.Time.DeltaTime, 6);
    }

    [Fact]
    public void A_negative_slow_target_is_reported_and_pauses_instead_of_throwing()
    {
        var (host, manager) = Build();
        using var _ = host;
        manager.slowTimeScale = -1f;
        manager.SlowmoOn();
        // Five frames outlast the slide, so the scale has had time to arrive at its floor of 0.
        host.Step(5);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Assert.True(host.LogSink.Contains("[TIMESCALE MANAGER]", LogLevel.Error));
        Assert.False(host.LogSink.Contains("threw", LogLevel.Error));
    }

    private sealed class SlowmoZone : Component
    {
        protected override void OnTriggerEnter(Collider other) => TimescaleManager.instance!.SlowmoOn();
    }

    [Fact]
    public void A_slide_started_from_a_trigger_shows_its_first_value_first()
    {
        var (host, _) = Build();
        using var __ = host;
        var zone = host.Scene.CreateObject("Zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.radius = 0.5f;
        trigger.isTrigger = true;
        zone.AddComponent<SlowmoZone>();
        var visitor = host.Scene.CreateObject("Visitor");
        visitor.Transform.Position = new Vector3(5f, 0f, 0f);
        visitor.AddComponent<Rigidbody>().isKinematic = true;
        visitor.AddComponent<SphereCollider>().radius = 0.2f;
        // Gives the visitor a frame outside the zone, so that the move to the origin counts as an
        // entry.
        host.Step();
        visitor.Transform.Position = Vector3.Zero;
        // A frame need not contain a physics step, so the loop runs until the trigger has changed
        // the scale and stops on that very frame; a further step would hide the first value.
        for (int i = 0; i < 5 && host.Runtime.Time.TimeScale == 1f; i++) host.Step();
        Assert.Equal(1f - 0.8f / 3f, host.Runtime.Time.TimeScale, 5);
        host.Step();
        Assert.Equal(1f - 0.8f * 2f / 3f, host.Runtime.Time.TimeScale, 5);
        host.Step();
        Assert.Equal(0.2f, host.Runtime.Time.TimeScale, 5);
    }

    [Fact]
    public void A_slide_started_from_a_frame_hook_takes_one_step_in_that_frame()
    {
        var (host, manager) = Build();
        using var _ = host;
        var caller = host.Scene.CreateObject("Caller").AddComponent<HookCaller>();
        host.Step();
        caller.NextUpdate = manager.SlowmoOn;
        host.Step();
        // One step and not two: a routine started during the frame must not be advanced again
        // before that frame ends.
        Assert.Equal(1f - 0.8f / 3f, host.Runtime.Time.TimeScale, 5);
        host.Step();
        Assert.Equal(1f - 0.8f * 2f / 3f, host.Runtime.Time.TimeScale, 5);
    }
}
