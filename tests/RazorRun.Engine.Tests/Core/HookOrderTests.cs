using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

public class HookOrderTests
{
    internal sealed class Recorder : Component
    {
        public static List<string> Calls = new();
        public string label = "";
        private void Add(string hook) => Calls.Add(label + ":" + hook);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
        protected override void OnLevelLoaded(int buildIndex) => Add("LevelLoaded" + buildIndex);
    }

    private static List<string> Fresh() { Recorder.Calls = new List<string>(); return Recorder.Calls; }

    [Fact]
    public void Scene_load_runs_creation_then_level_loaded_then_start_before_first_frame()
    {
        var calls = Fresh();
        using var host = new HeadlessHost();
        host.FrameTime = 0.02f;
        host.LoadScene("one", s =>
        {
            s.CreateObject("a").AddComponent<Recorder>().label = "a";
            s.CreateObject("b").AddComponent<Recorder>().label = "b";
        });
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "a:LevelLoaded0", "b:LevelLoaded0" }, calls);
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "a:Start", "b:Start", "a:FixedUpdate", "b:FixedUpdate", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate" }, calls);
    }

    // The window draws right after a frame: a scene that a frame loaded must have started by then, or its first
    // picture shows the camera and the rest where they were made, before their start hooks placed them.
    [Fact]
    public void A_scene_loaded_by_a_frame_starts_before_that_frame_ends_and_updates_in_the_next()
    {
        var calls = Fresh();
        using var host = new HeadlessHost();
        host.FrameTime = 0.02f;
        host.Runtime.Scenes.Register("two", s => s.CreateObject("b").AddComponent<Recorder>().label = "b");
        SceneLoader loader = null!;
        host.LoadScene("one", s =>
        {
            s.CreateObject("a").AddComponent<Recorder>().label = "a";
            loader = s.CreateObject("loader").AddComponent<SceneLoader>();
        });
        host.Step();
        calls.Clear();
        loader.next = "two";
        host.Step();
        Assert.Equal(new[] { "a:FixedUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy", "b:Awake", "b:OnEnable",
            "b:LevelLoaded0", "b:Start" }, calls);
        calls.Clear();
        host.Step();
        Assert.Equal(new[] { "b:FixedUpdate", "b:Update", "b:LateUpdate" }, calls);
    }

    private sealed class SceneLoader : Component
    {
        public string? next;

        protected override void Update()
        {
            if (next != null) Runtime.LoadScene(next);
            next = null;
        }
    }

    [Fact]
    public void Hidden_object_starts_when_first_shown_and_kept_object_gets_level_loaded()
    {
        var calls = Fresh();
        using var host = new HeadlessHost();
        SceneObject hidden = null!;
        host.LoadScene("one", s =>
        {
            hidden = s.CreateObject("h");
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>().label = "h";
            var keeper = s.CreateObject("k");
            keeper.AddComponent<Recorder>().label = "k";
            s.KeepAcrossLoads(keeper);
        });
        host.Step(2);
        Assert.DoesNotContain(calls, c => c.StartsWith("h:"));
        calls.Clear();
        hidden.SetActive(true);
        Assert.Equal(new[] { "h:Awake", "h:OnEnable" }, calls);
        host.Step();
        Assert.Equal("h:Start", calls[2]);

        calls.Clear();
        host.LoadScene("two", s => s.CreateObject("n").AddComponent<Recorder>().label = "n");
        Assert.Equal(new[] { "h:OnDisable", "h:OnDestroy", "n:Awake", "n:OnEnable", "k:LevelLoaded1", "n:LevelLoaded1" }, calls);
        Assert.NotNull(host.Scene.Find("k"));
    }

    [Fact]
    public void Destroy_waits_for_end_of_frame_and_runs_disable_then_destroy()
    {
        var calls = Fresh();
        using var host = new HeadlessHost();
        SceneObject a = null!;
        host.LoadScene("one", s => { a = s.CreateObject("a"); a.AddComponent<Recorder>().label = "a"; a.AddComponent<SelfDestroyer>(); });
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, calls.Skip(calls.IndexOf("a:LateUpdate") + 1).Where(c => c.StartsWith("a:")));
        calls.Clear();
        host.Step();
        Assert.Empty(calls);
        Assert.Null(host.Scene.Find("a"));
    }

    private sealed class SelfDestroyer : Component
    {
        protected override void Update() { Destroy(Object); Object.AddComponent<Recorder>().label = "late"; }
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_path_and_type_and_the_frame_goes_on()
    {
        var calls = Fresh();
        using var host = new HeadlessHost();
        host.LoadScene("one", s =>
        {
            var p = s.CreateObject("parent");
            s.CreateObject("child", p.Transform).AddComponent<Thrower>();
            s.CreateObject("after").AddComponent<Recorder>().label = "after";
        });
        host.Step();
        Assert.Contains("after:Update", calls);
        Assert.True(host.LogSink.Contains("Thrower.Update threw on 'parent/child'", LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_only_overriding_types_are_ticked()
    {
        var calls = Fresh();
        using var host = new HeadlessHost();
        SceneObject parent = null!;
        host.LoadScene("one", s =>
        {
            parent = s.CreateObject("p");
            s.CreateObject("c", parent.Transform).AddComponent<Recorder>().label = "c";
            for (int i = 0; i < 100; i++) s.CreateObject("plain" + i).AddComponent<Plain>();
        });
        Assert.Equal(1, host.Runtime.UpdateHookCount);
        host.Step();
        calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, calls);
        Assert.False(parent.Transform.GetChild(0).Object.ActiveInHierarchy);
        host.Step();
        Assert.Single(calls);
        parent.SetActive(true);
        Assert.Equal("c:OnEnable", calls[^1]);
    }

    private sealed class Plain : Component { }
}
