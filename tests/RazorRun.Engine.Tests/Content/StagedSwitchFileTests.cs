using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Content;

/// <summary>Asks for the scene named in <see cref="target"/> from its first frame.</summary>
public sealed class SceneRequester : Component
{
    public string target = "";

    protected override void Update()
    {
        if (target.Length == 0) return;
        Runtime.LoadScene(target);
        target = "";
    }
}

public class StagedSwitchFileTests
{
    private static ContentFolder Content() => new ContentFolder()
        .Write("build.json", """{ "scenes": ["Good", "Other", "Bad"] }""")
        .Scene("Good", """{ "objects": [ { "name": "Keep", "components": [ { "type": "SceneRequester" } ] } ] }""")
        .Scene("Other", """{ "objects": [ { "name": "Other" } ] }""")
        .Scene("Bad", """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchComponent" } ] } ] }""");

    private static void Request(HeadlessHost host, string scene)
    {
        host.Scene.Find("Keep")!.GetComponent<SceneRequester>()!.target = scene;
        host.Step();
    }

    [Fact]
    public void A_broken_scene_file_asked_for_in_a_staged_switch_leaves_the_old_scene_running()
    {
        using var content = Content();
        var host = content.Host;
        host.Runtime.StagedLoads = true;
        host.LoadScene(0);

        Request(host, "Bad");
        Assert.True(host.Runtime.IsSwitching);
        while (host.Runtime.AdvanceSwitch()) { }

        Assert.Equal("Good", host.Scene.Name);
        var keep = host.Scene.Find("Keep");
        Assert.NotNull(keep);
        Assert.False(keep.IsDestroyed);
        Assert.Equal("Bad", host.Runtime.LastLoadError?.Scene);
        Assert.Contains(content.Errors, e => e.StartsWith("scenes/Bad.json: ", StringComparison.Ordinal));
        host.Step();
        Assert.False(host.Runtime.IsLoadPending);
    }

    [Fact]
    public void A_switch_taken_over_by_a_broken_scene_after_the_old_one_went_goes_on_in_an_empty_scene()
    {
        using var content = Content();
        var host = content.Host;
        host.Runtime.StagedLoads = true;
        host.Runtime.SwitchSliceBudget = TimeSpan.Zero;
        host.LoadScene(0);
        var carried = host.Scene.CreateObject("Carried");
        var counter = carried.AddComponent<FrameCounter>();
        host.Scene.KeepAcrossLoads(carried);
        Request(host, "Other");
        host.Runtime.AdvanceSwitch();

        host.Runtime.LoadScene("Bad");
        while (host.Runtime.AdvanceSwitch()) { }

        Assert.False(host.Runtime.IsSwitching);
        Assert.Equal(("Empty", -1), (host.Scene.Name, host.Scene.BuildIndex));
        // What was kept across the switch goes on in the empty scene.
        Assert.Equal(1, host.Scene.ObjectCount);
        Assert.Same(host.Scene, carried.Scene);
        int frames = counter.frames;
        host.Step();
        Assert.Equal(frames + 1, counter.frames);
        host.Scene.Destroy(carried);
        Assert.Equal("Bad", host.Runtime.LastLoadError?.Scene);
        host.Step();
        host.Runtime.LoadScene("Good");
        Assert.NotNull(host.Scene.Find("Keep"));
    }

    private sealed class FrameCounter : Component
    {
        public int frames;
        protected override void Update() => frames++;
    }
}
