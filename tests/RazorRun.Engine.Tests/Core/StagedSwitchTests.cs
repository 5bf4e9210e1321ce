using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

public class StagedSwitchTests
{
    // Writes every hook it gets, with the frame count it saw, to the runtime's shared journal.
    private sealed class Recorder : Component
    {
        public List<string> journal = null!;
        public string label = "";
        private void Note(string hook) => journal.Add($"{label}.{hook}@{Time.FrameCount}");
        protected override void Awake() => Note("Awake");
        protected override void OnEnable() => Note("OnEnable");
        protected override void OnLevelLoaded(int index) => Note("OnLevelLoaded");
        protected override void Start() => Note("Start");
        protected override void OnDestroy() => Note("OnDestroy");
    }

    // Plants its children a few at a time as the load goes on, as a hair field does.
    private sealed class Planter : Component
    {
        public List<string>? journal;
        public int planted;
        protected override void Awake()
        {
            int next = 0;
            ContinueLoad(() =>
            {
                for (int end = next + 5; next < end; next++) Scene.CreateObject("Sprout" + next, Transform);
                planted = next;
                journal?.Add($"planted {planted}");
                return next < 20;
            });
        }
    }

    // Counts the planter's children from its own awake hook: the tree after the planter's sees them all.
    private sealed class Counter : Component
    {
        public List<string> journal = null!;
        protected override void Awake() => journal.Add($"counted {Scene.Find("Field")!.Transform.Children.Count}");
    }

    // Asks for a scene from its frame hook, once.
    private sealed class Switcher : Component
    {
        public string? target;
        protected override void Update()
        {
            if (target == null) return;
            Runtime.LoadScene(target);
            target = null;
        }
    }

    private sealed class World
    {
        public readonly HeadlessHost Host = new();
        public readonly List<string> Journal = new();
        public readonly Dictionary<string, int> Builds = new();
        public Switcher Switcher = null!;

        public World(bool staged)
        {
            Host.Runtime.StagedLoads = staged;
            // Every slice one step: the switch takes as many calls as it has steps.
            Host.Runtime.SwitchSliceBudget = TimeSpan.Zero;
            foreach (var name in new[] { "A", "B", "C" }) Host.Runtime.Scenes.Register(name, s => Build(s, name));
            Host.Runtime.LoadScene("A");
            Host.Step();
        }

        private void Build(Scene s, string name)
        {
            Builds[name] = Builds.GetValueOrDefault(name) + 1;
            var first = s.CreateObject(name + "1");
            Record(first, name + "1");
            Switcher = first.AddComponent<Switcher>();
            s.CreateObject("Field").AddComponent<Planter>().journal = Journal;
            var last = s.CreateObject(name + "2");
            last.AddComponent<Counter>().journal = Journal;
            Record(last, name + "2");
        }

        private void Record(SceneObject o, string label)
        {
            var r = o.AddComponent<Recorder>();
            r.journal = Journal;
            r.label = label;
        }

        // Asks for the scene from a frame; returns the calls of the host's loop the switch took.
        public int SwitchTo(string name)
        {
            Switcher.target = name;
            Host.Step();
            int calls = 0;
            while (Host.Runtime.IsSwitching)
            {
                Host.Runtime.AdvanceSwitch();
                calls++;
            }
            Host.Step();
            return calls;
        }
    }

    [Fact]
    public void A_staged_switch_runs_the_hooks_of_a_load_in_one_go_in_the_same_order_and_frames()
    {
        var oneGo = new World(staged: false);
        var staged = new World(staged: true);
        oneGo.Journal.Clear();
        staged.Journal.Clear();

        Assert.Equal(0, oneGo.SwitchTo("B"));
        int calls = staged.SwitchTo("B");

        Assert.True(calls >= 4, $"the switch took {calls} calls; it was not spread out");
        Assert.Equal(oneGo.Journal, staged.Journal);
        // The old scene's hooks went first, then the new one's with the planter's work before the next tree.
        Assert.Equal(
            ["A1.OnDestroy@1", "A2.OnDestroy@1", "B1.Awake@1", "B1.OnEnable@1", "planted 5", "planted 10", "planted 15", "planted 20", "counted 20",
             "B2.Awake@1", "B2.OnEnable@1", "B1.OnLevelLoaded@1", "B2.OnLevelLoaded@1", "B1.Start@1", "B2.Start@1"],
            staged.Journal);
        Assert.Equal(oneGo.Host.Runtime.Time.FrameCount, staged.Host.Runtime.Time.FrameCount);
        oneGo.Host.Dispose();
        staged.Host.Dispose();
    }

    // A slice that fits one step takes one: the load's work and the roots are spread over the calls, one piece each.
    [Fact]
    public void A_tight_slice_spreads_the_roots_and_the_work_left_to_the_load_over_the_calls()
    {
        var w = new World(staged: true);
        w.Switcher.target = "B";
        w.Host.Step();
        int seen = w.Journal.Count;
        var perCall = new List<(int Planted, int Awake)>();
        while (w.Host.Runtime.IsSwitching)
        {
            w.Host.Runtime.AdvanceSwitch();
            var added = w.Journal.Skip(seen).ToList();
            seen = w.Journal.Count;
            perCall.Add((added.Count(e => e.StartsWith("planted", StringComparison.Ordinal)), added.Count(e => e.Contains(".Awake", StringComparison.Ordinal))));
        }
        // Read and tear down, collect, wake the first root, the field (whose awake hook leaves its planting), four
        // plantings (the last one empties the work, and the next root wakes in the same call), and the end of the load.
        Assert.Equal([(0, 0), (0, 0), (0, 1), (0, 0), (1, 0), (1, 0), (1, 0), (1, 1), (0, 0)], perCall);
        w.Host.Dispose();
    }

    [Fact]
    public void A_roomy_slice_takes_a_small_switch_in_one_call()
    {
        var w = new World(staged: true);
        w.Host.Runtime.SwitchSliceBudget = TimeSpan.FromSeconds(30);
        w.Switcher.target = "B";
        w.Host.Step();
        Assert.True(w.Host.Runtime.IsSwitching);
        Assert.False(w.Host.Runtime.AdvanceSwitch());
        Assert.Equal("B", w.Host.Scene.Name);
        w.Host.Dispose();
    }

    // Asked for by a frame, or asked for from outside a frame while a switch to another scene goes on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_staged_switch_reaches_a_scene_outside_the_build_list(bool takingAnotherSwitchOver)
    {
        var w = new World(staged: true);
        w.Host.Runtime.Scenes.Register("Side", s => s.CreateObject("Aside"), inBuild: false);
        w.Switcher.target = takingAnotherSwitchOver ? "B" : "Side";
        w.Host.Step();
        if (takingAnotherSwitchOver) w.Host.Runtime.LoadScene("Side");
        while (w.Host.Runtime.AdvanceSwitch()) { }
        Assert.Equal(("Side", -1), (w.Host.Scene.Name, w.Host.Scene.BuildIndex));
        Assert.NotNull(w.Host.Scene.Find("Aside"));
        w.Host.Dispose();
    }

    [Fact]
    public void While_a_switch_goes_on_the_old_scene_stands_and_after_it_none_of_its_objects_is_left()
    {
        var w = new World(staged: true);
        var old = new List<SceneObject>();
        w.Host.Scene.GetObjects(old);
        var oldScene = w.Host.Scene;
        w.Switcher.target = "B";
        w.Host.Step();

        Assert.True(w.Host.Runtime.IsSwitching);
        Assert.True(w.Host.Runtime.IsLoadPending);
        Assert.Same(oldScene, w.Host.Scene);
        Assert.DoesNotContain(w.Journal, e => e.StartsWith("B", StringComparison.Ordinal));
        while (w.Host.Runtime.AdvanceSwitch()) { }

        Assert.Equal("B", w.Host.Scene.Name);
        Assert.All(old, o => Assert.True(o.IsDestroyed, $"'{o.Name}' of the old scene is still there"));
        Assert.Null(w.Host.Scene.Find("A1"));
        Assert.False(w.Host.Runtime.IsLoadPending);
        w.Host.Dispose();
    }

    [Theory]
    // Steps of the switch taken before the second request: none, the tree read and the old scene torn down, the
    // collection made (the new objects about to wake).
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_request_made_before_the_new_objects_wake_takes_the_switch_over_and_nothing_is_built_twice(int steps)
    {
        var w = new World(staged: true);
        w.Journal.Clear();
        w.Switcher.target = "B";
        w.Host.Step();
        for (int i = 0; i < steps; i++) w.Host.Runtime.AdvanceSwitch();

        w.Host.Runtime.LoadScene("C");
        while (w.Host.Runtime.AdvanceSwitch()) { }

        Assert.Equal("C", w.Host.Scene.Name);
        Assert.DoesNotContain(w.Journal, e => e.StartsWith("B", StringComparison.Ordinal));
        Assert.Equal(1, w.Builds["C"]);
        Assert.Equal(1, w.Journal.Count(e => e == "C1.Awake@1"));
        Assert.Equal(1, w.Journal.Count(e => e == "A1.OnDestroy@1"));
        Assert.Null(w.Host.Scene.Find("B1"));
        w.Host.Dispose();
    }

    [Fact]
    public void A_request_made_once_the_new_objects_woke_loads_after_the_switch_ends()
    {
        var w = new World(staged: true);
        w.Switcher.target = "B";
        w.Host.Step();
        while (w.Host.Runtime.IsSwitching && !w.Journal.Contains("B1.Awake@1")) w.Host.Runtime.AdvanceSwitch();
        Assert.True(w.Host.Runtime.IsSwitching);

        w.Host.Runtime.LoadScene("C");

        Assert.Equal("C", w.Host.Scene.Name);
        Assert.False(w.Host.Runtime.IsSwitching);
        // B was finished whole (its start hooks included) and torn down; each hook ran once.
        foreach (var hook in new[] { "B1.Awake", "B1.Start", "B1.OnDestroy", "C1.Awake" })
            Assert.Single(w.Journal, e => e.StartsWith(hook + "@", StringComparison.Ordinal));
        w.Host.Dispose();
    }

    [Fact]
    public void A_retry_switches_to_a_fresh_copy_of_the_same_scene()
    {
        var w = new World(staged: true);
        var before = w.Host.Scene.Find("A1")!;
        w.Journal.Clear();

        w.SwitchTo("A");

        var after = w.Host.Scene.Find("A1");
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.Equal(2, w.Builds["A"]);
        Assert.Single(w.Journal, e => e.StartsWith("A1.Start", StringComparison.Ordinal));
        Assert.Equal(20, w.Host.Scene.Find("Field")!.Transform.Children.Count);
        w.Host.Dispose();
    }

    [Fact]
    public void A_frame_ticked_while_a_switch_goes_on_finishes_the_switch_first()
    {
        var w = new World(staged: true);
        w.Switcher.target = "B";
        w.Host.Step();
        w.Host.Runtime.AdvanceSwitch();

        w.Host.Step();

        Assert.False(w.Host.Runtime.IsSwitching);
        Assert.Equal("B", w.Host.Scene.Name);
        Assert.Contains("B2.Start@1", w.Journal);
        w.Host.Dispose();
    }

    [Fact]
    public void A_shutdown_during_a_switch_tears_down_the_kept_objects_and_the_new_scene()
    {
        var w = new World(staged: true);
        var kept = w.Host.Scene.CreateObject("Kept");
        kept.AddComponent<Recorder>().journal = w.Journal;
        w.Host.Scene.KeepAcrossLoads(kept);
        w.Switcher.target = "B";
        w.Host.Step();
        w.Host.Runtime.AdvanceSwitch();

        w.Host.Runtime.Shutdown();

        Assert.False(w.Host.Runtime.IsSwitching);
        Assert.True(kept.IsDestroyed, "an object kept across the switch outlived the shutdown");
        Assert.Equal(0, w.Host.Scene.ObjectCount);
        Assert.Single(w.Journal, e => e.StartsWith(".OnDestroy", StringComparison.Ordinal));
        w.Host.Dispose();
    }

    [Fact]
    public void The_old_scene_is_collected_before_the_new_one_wakes_and_a_collection_between_switches_changes_nothing()
    {
        var w = new World(staged: true);
        var doomed = Doomed(w.Host.Scene);
        w.Switcher.target = "B";
        w.Host.Step();
        w.Host.Runtime.AdvanceSwitch(); // the tree read and the old scene torn down
        w.Host.Runtime.AdvanceSwitch(); // the collection

        Assert.False(doomed.IsAlive, "an object of the old scene outlived the switch's collection");
        while (w.Host.Runtime.AdvanceSwitch()) { }
        w.Host.Step();
        // Whoever collects while the new scene plays ends the collector's quiet spell; the next switch copes.
        GC.Collect();
        w.SwitchTo("C");
        Assert.Equal("C", w.Host.Scene.Name);
        Assert.Contains(w.Journal, e => e.StartsWith("C2.Start", StringComparison.Ordinal));
        w.Host.Dispose();
    }

    // An object of the scene nothing else holds, watched without keeping it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Doomed(Scene scene) => new(scene.CreateObject("Doomed"));

    [Fact]
    public void Work_left_to_a_load_runs_at_once_outside_one()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Empty", static _ => { });
        var field = host.Scene.CreateObject("Field").AddComponent<Planter>();
        Assert.Equal(20, field.planted);
        Assert.Equal(20, field.Transform.Children.Count);
    }
}
