using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

public class CallsAndRoutinesTests
{
    private sealed class Caller : Component
    {
        public List<float> at = new();
        public int ticks;
        public void Fail() => at.Add(Time.Time);
        private void Tick() => ticks++;
        public IEnumerator<Wait> Steps(List<string> log)
        {
            log.Add("first");
            yield return Wait.NextFrame;
            log.Add("frame");
            yield return Wait.FixedStep;
            log.Add("fixed");
            yield return Wait.Seconds(0.1f);
            log.Add("seconds");
        }
    }

    private sealed class StartsInUpdate : Component
    {
        public readonly List<string> log = new();
        private bool _started;
        protected override void Update()
        {
            if (_started) return;
            _started = true;
            StartRoutine(Count());
        }
        protected override void FixedUpdate()
        {
            if (log.Count == 0) StartRoutine(CountFixed());
        }
        private IEnumerator<Wait> Count()
        {
            for (int i = 0; ; i++) { log.Add("frame" + i); yield return Wait.NextFrame; }
        }
        private IEnumerator<Wait> CountFixed()
        {
            for (int i = 0; ; i++) { log.Add("fixed" + i); yield return Wait.FixedStep; }
        }
    }

    [Fact]
    public void A_routine_started_inside_a_hook_takes_one_step_per_pass()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        StartsInUpdate c = null!;
        host.LoadScene("s", s => c = s.CreateObject("o").AddComponent<StartsInUpdate>());
        host.Step();
        Assert.Equal(new[] { "fixed0", "frame0" }, c.log);
        host.Step();
        Assert.Equal(new[] { "fixed0", "frame0", "fixed1", "frame1" }, c.log);
    }

    private static (HeadlessHost, Caller) Make()
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        Caller c = null!;
        host.LoadScene("s", s => c = s.CreateObject("o").AddComponent<Caller>());
        return (host, c);
    }

    [Fact]
    public void Delayed_and_repeating_calls_run_by_name_on_scaled_time()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke("Fail", 0.5f);
        c.InvokeRepeating("Tick", 0.1f, 0.1f);
        host.Step(24);
        Assert.Empty(c.at);
        host.Step(1);
        Assert.Single(c.at);
        Assert.Equal(0.5f, c.at[0], 3);
        Assert.Equal(5, c.ticks);
        host.Runtime.Time.TimeScale = 0.5f;
        host.Step(10);
        Assert.Equal(6, c.ticks);
        c.CancelInvoke("Tick");
        host.Step(20);
        Assert.Equal(6, c.ticks);
    }

    [Fact]
    public void Unknown_method_name_is_an_error_and_calls_die_with_their_component()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke("NoSuchMethod", 0f);
        Assert.True(host.LogSink.Contains("no method 'NoSuchMethod'", LogLevel.Error));
        c.Invoke("Fail", 0.1f);
        host.Scene.Destroy(c);
        host.Step(10);
        Assert.Empty(c.at);
    }

    [Fact]
    public void Routines_step_per_frame_per_physics_step_and_by_seconds_and_stop_on_destroy()
    {
        var (host, c) = Make();
        using var _ = host;
        var log = new List<string>();
        c.StartRoutine(c.Steps(log));
        Assert.Equal(new[] { "first" }, log);
        host.Step();
        Assert.Equal(new[] { "first", "frame" }, log);
        host.Step();
        Assert.Equal("fixed", log[^1]);
        host.Step(4);
        Assert.Equal("fixed", log[^1]);
        host.Step(2);
        Assert.Equal("seconds", log[^1]);

        var log2 = new List<string>();
        c.StartRoutine(c.Steps(log2));
        c.Destroy(c.Object);
        host.Step(20);
        Assert.Equal(new[] { "first" }, log2);
    }

    private sealed class Switcher : Component
    {
        public SceneObject? other;
        public int steps;
        public IEnumerator<Wait> Toggle()
        {
            while (true)
            {
                steps++;
                // Deactivating an object stops its components' routines while this one is mid-step.
                other!.SetActive(!other.ActiveSelf);
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class Idle : Component
    {
        public IEnumerator<Wait> Wait1() { while (true) yield return Wait.NextFrame; }
    }

    [Fact]
    public void A_routine_step_that_switches_another_object_off_and_on_stops_only_that_objects_routines()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        Switcher s = null!;
        Idle idle = null!;
        host.LoadScene("s", scene =>
        {
            s = scene.CreateObject("switcher").AddComponent<Switcher>();
            idle = scene.CreateObject("other").AddComponent<Idle>();
            s.other = idle.Object;
        });
        host.Step();
        var waiting = idle.StartRoutine(idle.Wait1());
        s.StartRoutine(s.Toggle());
        host.Step(4);
        Assert.Equal(5, s.steps);
        Assert.False(waiting.IsRunning);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }
}
