using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

/// <summary>When a component's hooks run: its start before its first step, a start kept for a component switched
/// off early, its end when destroyed on its own, and the hook counts and calls the runtime keeps.</summary>
public sealed class ComponentLifecycleTests
{
    private sealed class Journal : Component
    {
        public readonly List<string> hooks = new();
        public bool liveInDisable = true;
        protected override void Start() => hooks.Add("Start");
        protected override void FixedUpdate() => hooks.Add("FixedUpdate");
        protected override void Update() => hooks.Add("Update");
        protected override void OnDisable()
        {
            hooks.Add("OnDisable");
            liveInDisable = IsActiveAndEnabled;
        }
        protected override void OnDestroy() => hooks.Add("OnDestroy");
        protected override void OnParticlesStopped() => hooks.Add("OnParticlesStopped");
    }

    // Spawns one journal from its first physics step.
    private sealed class FixedSpawner : Component
    {
        public Journal? spawned;
        protected override void FixedUpdate() => spawned ??= Scene.CreateObject("Spawned").AddComponent<Journal>();
    }

    [Fact]
    public void A_component_made_in_a_physics_step_starts_before_its_own_first_step()
    {
        // Three physics steps a frame: the spawned one misses the first and has the other two.
        using var host = new HeadlessHost { FrameTime = 0.06f };
        FixedSpawner spawner = null!;
        host.LoadScene("s", s => spawner = s.CreateObject("Spawner").AddComponent<FixedSpawner>());
        host.Step();
        Assert.Equal(["Start", "FixedUpdate", "FixedUpdate", "Update"], spawner.spawned!.hooks);
    }

    [Fact]
    public void A_component_switched_off_before_its_first_frame_starts_once_switched_on_later()
    {
        using var host = new HeadlessHost();
        Journal j = null!;
        host.LoadScene("s", s => j = s.CreateObject("o").AddComponent<Journal>());
        j.Enabled = false;
        host.Step(2);
        Assert.DoesNotContain("Start", j.hooks);
        j.Enabled = true;
        host.Step();
        Assert.Equal(["OnDisable", "Start", "Update"], j.hooks.Where(h => h != "FixedUpdate"));
    }

    // A component destroyed on its own, from outside a frame or from a hook: its disable and destroy hooks run, it
    // counts as destroyed at once, and it leaves its object's components when the destruction happens.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_destroyed_alone_is_switched_off_then_ended_and_leaves_its_object(bool fromAHook)
    {
        using var host = new HeadlessHost();
        Journal j = null!;
        Journal neighbour = null!;
        host.LoadScene("s", s =>
        {
            var o = s.CreateObject("o");
            j = o.AddComponent<Journal>();
            neighbour = o.AddComponent<Journal>();
        });
        host.Step();
        j.hooks.Clear();
        bool destroyedAtOnce = false, listedUntilTheEnd = false;
        if (fromAHook)
        {
            host.Runtime.BeforeUpdate += () =>
            {
                if (j.IsDestroyed) return;
                host.Scene.Destroy(j);
                destroyedAtOnce = j.IsDestroyed;
                listedUntilTheEnd = j.Object.Components.Contains(j);
            };
            host.Step();
        }
        else
        {
            host.Scene.Destroy(j);
            destroyedAtOnce = j.IsDestroyed;
        }

        Assert.True(destroyedAtOnce);
        Assert.Equal(fromAHook, listedUntilTheEnd);
        // A hook's destruction happens at the frame's end: the frame's own hooks still ran before it.
        var ending = j.hooks.Where(h => h is not ("FixedUpdate" or "Update")).ToList();
        Assert.Equal(["OnDisable", "OnDestroy"], ending);
        Assert.Equal("OnDestroy", j.hooks[^1]);
        Assert.False(j.liveInDisable);
        Assert.DoesNotContain(j, neighbour.Object.Components);
        Assert.Same(neighbour, neighbour.Object.GetComponent<Journal>());
        int count = j.hooks.Count;
        host.Step();
        Assert.Equal(count, j.hooks.Count);
    }

    private sealed class Quitter : Component
    {
        public string when = "";
        public readonly List<string> hooks = new();
        protected override void Awake() { if (when == "Awake") Destroy(Object); }
        protected override void OnLevelLoaded(int buildIndex) { if (when == "OnLevelLoaded") Destroy(Object); }
        protected override void Start() => hooks.Add("Start");
        protected override void Update() => hooks.Add("Update");
        protected override void OnDestroy() => hooks.Add("OnDestroy");
    }

    private sealed class LoadOnce : Component
    {
        public string? next;
        protected override void Update()
        {
            if (next == null) return;
            Runtime.LoadScene(next);
            next = null;
        }
    }

    // A scene asked for by a frame, loaded at its end or over a staged switch: an object that destroys itself in its
    // creation or level-loaded hook is gone by the time the new scene starts, and never starts or updates.
    [Theory]
    [InlineData("Awake", false)]
    [InlineData("OnLevelLoaded", false)]
    [InlineData("Awake", true)]
    [InlineData("OnLevelLoaded", true)]
    public void An_object_that_destroys_itself_while_its_scene_loads_is_gone_before_the_scene_starts(string when, bool staged)
    {
        using var host = new HeadlessHost();
        host.Runtime.StagedLoads = staged;
        Quitter q = null!;
        host.Runtime.Scenes.Register("two", s =>
        {
            q = s.CreateObject("Quitter").AddComponent<Quitter>();
            q.when = when;
        });
        LoadOnce loader = null!;
        host.LoadScene("one", s => loader = s.CreateObject("Loader").AddComponent<LoadOnce>());
        host.Step();
        loader.next = "two";
        host.Step();
        while (host.Runtime.IsSwitching) host.Runtime.AdvanceSwitch();

        Assert.Equal("two", host.Scene.Name);
        Assert.True(q.Object.IsDestroyed);
        Assert.Equal(0, host.Scene.ObjectCount);
        host.Step();
        Assert.Equal(["OnDestroy"], q.hooks);
    }

    // Destroys itself, not its object, from its creation hook.
    private sealed class Regretful : Component
    {
        public readonly List<string> hooks = new();
        protected override void Awake() => Destroy(this);
        protected override void OnEnable() => hooks.Add("OnEnable");
        protected override void Update() => hooks.Add("Update");
        protected override void OnDestroy() => hooks.Add("OnDestroy");
    }

    // Made from outside a frame, the destruction happens inside the hook: the component must not come alive after it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_that_destroys_itself_in_its_creation_hook_never_runs(bool byLoad)
    {
        using var host = new HeadlessHost();
        Regretful r = null!;
        host.LoadScene("s", s => { if (byLoad) r = s.CreateObject("o").AddComponent<Regretful>(); });
        if (!byLoad) r = host.Scene.CreateObject("o").AddComponent<Regretful>();
        host.Step(2);
        Assert.Equal(["OnDestroy"], r.hooks);
        Assert.False(r.IsActiveAndEnabled);
        Assert.Empty(r.Object.Components);
        Assert.Equal(0, host.Runtime.UpdateHookCount);
    }

    private sealed class StartOnly : Component
    {
        protected override void Start() { }
    }

    private sealed class LateOnly : Component
    {
        protected override void LateUpdate() { }
    }

    // Switches another component off from its frame hook, once.
    private sealed class SwitchOff : Component
    {
        public Component? target;
        protected override void Update()
        {
            if (target != null) target.Enabled = false;
            target = null;
        }
    }

    // The count the overlay shows: components with a frame hook, as they come, go and switch, a full list of 64
    // included, and one switched off by another in the middle of a pass.
    [Fact]
    public void The_frame_hook_count_follows_components_as_they_come_go_and_switch()
    {
        using var host = new HeadlessHost();
        var journals = new List<Journal>();
        SwitchOff switcher = null!;
        host.LoadScene("s", s =>
        {
            switcher = s.CreateObject("Switch").AddComponent<SwitchOff>();
            for (int i = 0; i < 63; i++) journals.Add(s.CreateObject("J" + i).AddComponent<Journal>());
            s.CreateObject("Start").AddComponent<StartOnly>();
            s.CreateObject("Late").AddComponent<LateOnly>();
        });
        var rt = host.Runtime;
        Assert.Equal(64, rt.UpdateHookCount);
        host.Step();
        Assert.Contains("Update", journals[62].hooks);

        journals[0].Enabled = false;
        Assert.Equal(63, rt.UpdateHookCount);
        host.Scene.Destroy(journals[1]);
        Assert.Equal(62, rt.UpdateHookCount);
        journals[0].Enabled = true;
        Assert.Equal(63, rt.UpdateHookCount);

        var last = journals[62];
        last.hooks.Clear();
        switcher.target = last;
        host.Step();
        Assert.DoesNotContain("Update", last.hooks);
        Assert.Equal(62, rt.UpdateHookCount);
        Assert.Contains("Update", journals[0].hooks);
        switcher.Enabled = false;
        Assert.Equal(61, rt.UpdateHookCount);
        Assert.DoesNotContain(host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Particles_stopped_reaches_the_components_of_the_object_that_are_running()
    {
        using var host = new HeadlessHost();
        Journal on = null!, off = null!;
        host.LoadScene("s", s =>
        {
            var o = s.CreateObject("Sparks");
            on = o.AddComponent<Journal>();
            off = o.AddComponent<Journal>();
            off.Enabled = false;
        });
        host.Runtime.SendParticlesStopped(on.Object);
        Assert.Equal(["OnParticlesStopped"], on.hooks);
        Assert.DoesNotContain("OnParticlesStopped", off.hooks);
    }
}
