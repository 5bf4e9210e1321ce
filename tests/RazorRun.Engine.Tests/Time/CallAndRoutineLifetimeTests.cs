/*
 * Plays a small scene on a HeadlessHost at 0.02 s a frame and checks when delayed calls and
 * routines of a component end. Make builds the host with two Pinger components, a and b, and the
 * tests start calls or routines on them, step frames by hand and then read counters and a log.
 * Pinger's call targets count their runs, and its routines write to the log, so both the order and
 * the number of resumes can be checked. The host is handed to the test, which has to dispose it.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Time;

/// <summary>How long delayed calls and routines live: once means once, cancelling touches only its own calls, and a
/// stopped or finished routine says so and runs its clean-up.</summary>
public sealed class CallAndRoutineLifetimeTests
{
    /// <summary>
    /// Ping and Pong are looked up by the strings the tests pass to Invoke, so renaming a method
    /// means changing those strings too.
    /// </summary>
    private sealed class Pinger : Component
    {
        public int pings, pongs;
        public readonly List<string> log = new();
        private void Ping() => pings++;
        private void Pong() => pongs++;

        /// <summary>
        /// The loop has no way out, so "cleaned up" appears only when the engine disposes the
        /// iterator, which makes C# run its finally block.
        /// </summary>
        public IEnumerator<Wait> Guarded(Wait wait)
        {
            try
            {
                while (true) { log.Add("step"); yield return wait; }
            }
            finally { log.Add("cleaned up"); }
        }

        public IEnumerator<Wait> TwoSteps() { yield return Wait.NextFrame; log.Add("done"); }

        /// <summary>
        /// At 0.02 s a frame the wait of 0.1 s covers five frames.
        /// </summary>
        public IEnumerator<Wait> RealWait()
        {
            yield return Wait.RealSeconds(0.1f);
            log.Add("resumed");
        }
    }

    private static (HeadlessHost Host, Pinger A, Pinger B) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        Pinger a = null!, b = null!;
        host.LoadScene("s", s =>
        {
            a = s.CreateObject("a").AddComponent<Pinger>();
            b = s.CreateObject("b").AddComponent<Pinger>();
        });
        // One frame is played before the components are handed over, so the tests start from a
        // scene that is already running.
        host.Step();
        return (host, a, b);
    }

    [Fact]
    public void A_delayed_call_runs_once_and_is_pending_only_until_it_runs()
    {
        var (host, a, _) = Make();
        // The host comes out of a deconstructed tuple, which cannot be declared with using, so a
        // second variable takes over its disposal.
        using var _h = host;
        a.Invoke("Ping", 0.1f);
        a.InvokeRepeating("Pong", 0.1f, 0.1f);
        Assert.True(a.IsInvoking("Ping"));
        Assert.False(a.IsInvoking("Nothing"));
        // Long enough for a call mistaken for a repeating one of any period up to a second to come round again.
        host.Step(120);
        Assert.Equal(1, a.pings);
        Assert.False(a.IsInvoking("Ping"));
        Assert.True(a.IsInvoking("Pong"));
        a.CancelInvoke("Pong");
        Assert.False(a.IsInvoking("Pong"));
    }

    [Theory]
    [InlineData("all of a", 0, 0, 1, 1)]
    [InlineData("a's Ping", 0, 1, 1, 1)]
    public void Cancelling_stops_only_that_components_calls_of_that_name(string cancel, int aPings, int aPongs, int bPings, int bPongs)
    {
        var (host, a, b) = Make();
        using var _h = host;
        foreach (var p in new[] { a, b })
        {
            p.Invoke("Ping", 0.1f);
            p.Invoke("Pong", 0.1f);
        }
        if (cancel == "all of a") a.CancelInvoke();
        else a.CancelInvoke("Ping");
        // Read before the next step: cancelling a's calls must leave b's Ping pending.
        Assert.Equal(bPings == 1, b.IsInvoking("Ping"));
        // Ten frames make 0.2 s, twice the delay, so a call that was not cancelled has run by now.
        host.Step(10);
        Assert.Equal((aPings, aPongs, bPings, bPongs), (a.pings, a.pongs, b.pings, b.pongs));
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("all stopped")]
    [InlineData("object hidden")]
    [InlineData("destroyed")]
    public void A_routine_ended_from_outside_says_so_at_once_and_runs_its_clean_up(string how)
    {
        // Frame and fixed-step waits come due at once, while the two one-second waits are still
        // far from over when the routine is ended.
        foreach (var wait in new[] { Wait.NextFrame, Wait.FixedStep, Wait.Seconds(1f), Wait.RealSeconds(1f) })
        {
            var (host, a, _) = Make();
            using var _h = host;
            var r = a.StartRoutine(a.Guarded(wait));
            host.Step();
            switch (how)
            {
                case "stopped": a.StopRoutine(r); break;
                case "all stopped": a.StopAllRoutines(); break;
                case "object hidden": a.Object.SetActive(false); break;
                case "destroyed": host.Scene.Destroy(a.Object); break;
            }
            // No frame is stepped between ending the routine and this check, so the handle must
            // already report the end.
            Assert.False(r.IsRunning, $"{how}, waiting {wait.Kind}");
            // The clean-up may take up to three frames; only the handle has to change at once.
            host.Step(3);
            Assert.Equal("cleaned up", a.log[^1]);
            Assert.Single(a.log, "cleaned up");
            int steps = a.log.Count;
            // Sixty frames are 1.2 s, longer than the longest wait, so a wait left behind would
            // come due and add a "step".
            host.Step(60);
            Assert.Equal(steps, a.log.Count);
        }
    }

    [Fact]
    public void Switching_the_component_off_leaves_its_routines_running()
    {
        var (host, a, _) = Make();
        using var _h = host;
        var frame = a.StartRoutine(a.Guarded(Wait.NextFrame));
        var fixedStep = a.StartRoutine(a.Guarded(Wait.FixedStep));
        a.Enabled = false;
        // Counted after the switch-off, so any growth comes from resumes while the component is
        // disabled.
        int before = a.log.Count;
        host.Step(2);
        Assert.True(frame.IsRunning);
        Assert.True(fixedStep.IsRunning);
        Assert.True(a.log.Count > before);
    }

    [Fact]
    public void A_finished_routine_is_no_longer_running()
    {
        var (host, a, _) = Make();
        using var _h = host;
        var r = a.StartRoutine(a.TwoSteps());
        Assert.True(r.IsRunning);
        // One frame resumes the routine after its single yield; it logs "done" and runs off its
        // end.
        host.Step();
        Assert.Equal(["done"], a.log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_real_time_wait_ends_on_played_time_even_with_game_time_stopped()
    {
        var (host, a, _) = Make();
        using var _h = host;
        host.Runtime.Time.TimeScale = 0f;
        a.StartRoutine(a.RealWait());
        // Four frames are 0.08 s, short of the 0.1 s wait, and two more reach 0.12 s. The fifth
        // frame, right on the limit, is not checked.
        host.Step(4);
        Assert.Empty(a.log);
        host.Step(2);
        Assert.Equal(["resumed"], a.log);
    }
}
