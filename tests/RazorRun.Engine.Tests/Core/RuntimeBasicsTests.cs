using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

/// <summary>A runtime as it is made, the scene it starts in, and loads asked for by names or numbers it has not got.</summary>
public sealed class RuntimeBasicsTests
{
    private sealed class Counter : Component
    {
        public int awakes, starts, updates;
        protected override void Awake() => awakes++;
        protected override void Start() => starts++;
        protected override void Update() => updates++;
    }

    [Fact]
    public void The_services_given_in_the_options_are_the_ones_the_runtime_uses()
    {
        var options = new RuntimeOptions
        {
            Haptics = new RecordingHaptics(),
            Analytics = new RecordingAnalytics(),
            Audio = new RecordingAudio(),
            Store = new PersistentStore(),
        };
        using var runtime = new Runtime(options);
        Assert.Same(options.Haptics, runtime.Haptics);
        Assert.Same(options.Analytics, runtime.Analytics);
        Assert.Same(options.Audio, runtime.Audio);
        Assert.Same(options.Store, runtime.Store);
    }

    [Fact]
    public void A_new_runtime_runs_an_empty_scene_outside_the_build_list_whose_objects_run_their_hooks()
    {
        using var runtime = new Runtime();
        Assert.Equal("Empty", runtime.ActiveScene.Name);
        Assert.Equal(-1, runtime.ActiveScene.BuildIndex);
        var counter = runtime.ActiveScene.CreateObject("o").AddComponent<Counter>();
        Assert.Equal(1, counter.awakes);
        runtime.Tick(0.02f);
        Assert.Equal((1, 1), (counter.starts, counter.updates));
        Assert.Same(runtime, Runtime.Current);
        runtime.Dispose();
        Assert.Null(Runtime.Current);
    }

    // Each failure is told once, names what was asked for, and leaves the scene that was playing.
    [Theory]
    [InlineData("../Outside", -1)]
    [InlineData("Nowhere", -1)]
    [InlineData("#7", 7)]
    [InlineData("#-1", -1)]
    public void A_scene_asked_for_that_is_not_there_fails_once_naming_it_and_the_game_stays(string asked, int index)
    {
        using var host = new HeadlessHost();
        Counter c = null!;
        host.LoadScene("Playing", s => c = s.CreateObject("o").AddComponent<Counter>());
        var failures = new List<SceneLoadError>();
        host.Runtime.SceneLoadFailed += failures.Add;

        if (asked.StartsWith('#')) host.Runtime.LoadScene(index);
        else host.Runtime.LoadScene(asked);
        host.Step();

        var e = Assert.Single(failures);
        Assert.Same(e, host.Runtime.LastLoadError);
        Assert.Equal((asked, index), (e.Scene, e.BuildIndex));
        var problem = Assert.Single(e.Problems);
        Assert.Contains(asked.TrimStart('#'), problem);
        Assert.Contains(problem, host.LogSink.Messages(LogLevel.Error));
        Assert.Equal("Playing", host.Scene.Name);
        Assert.False(host.Runtime.IsLoadPending);
        Assert.Equal(1, c.updates);
    }
}
