/*
 * Checks what happens when a scene file is read before it is asked for: what is built early, what
 * drops it and when its faults are reported. AheadProbe adds lines to a static journal, which the
 * tests take and empty through the Journal method. Started brings up the first scene and keeps its
 * requester alive, and Load uses that requester to switch scenes. Several tests rewrite Next.json
 * after the early read, so finding "Probe" or "Changed" tells whether the early tree or the new
 * file was used.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Content;

/// <summary>Notes when it is asked to build ahead and when it wakes, in <see cref="Journal"/>.</summary>
public sealed class AheadProbe : Component, IBuildAhead
{
    /// <summary>
    /// Static because the loader creates the probes and a test has no reference to them before
    /// their scene is up. It outlives each test, so it must be emptied between them, and every use
    /// takes the lock.
    /// </summary>
    public static readonly List<string> Journal = new();
    public bool fail;

    void IBuildAhead.BuildAhead()
    {
        // Written before the throw, so a probe that fails still leaves its "ahead" line.
        lock (Journal) Journal.Add("ahead " + Object.Name);
        if (fail) throw new InvalidOperationException("no room");
    }

    protected override void Awake()
    {
        lock (Journal) Journal.Add("awake " + Object.Name);
    }
}

/// <summary>
/// Tests in one xUnit collection run one after another, which the shared journal depends on.
/// Another class using AheadProbe would have to join this collection.
/// </summary>
[Collection(nameof(ReadAheadTests))]
public class ReadAheadTests
{
    /// <summary>
    /// ReadAhead takes an index into this build list: 1 is Next, 3 is Bad and 4 is Failing.
    /// Reordering the list breaks those calls.
    /// </summary>
    private static ContentFolder Content() => new ContentFolder()
        .Write("build.json", """{ "scenes": ["Start", "Next", "Other", "Bad", "Failing"] }""")
        .Scene("Start", """{ "objects": [ { "name": "Keep", "components": [ { "type": "SceneRequester" } ] } ] }""")
        .Scene("Next", """{ "objects": [ { "name": "Probe", "components": [ { "type": "AheadProbe" } ] } ] }""")
        .Scene("Other", """{ "objects": [ { "name": "Other" } ] }""")
        .Scene("Bad", """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchComponent" } ] } ] }""")
        .Scene("Failing", """{ "objects": [ { "name": "Sorry", "components": [ { "type": "AheadProbe", "fail": true } ] } ] }""");

    private static List<string> Journal()
    {
        lock (AheadProbe.Journal)
        {
            // The copy is needed because Clear would also empty a returned reference. Reading
            // therefore consumes: a second call gives only newer lines.
            var copy = new List<string>(AheadProbe.Journal);
            AheadProbe.Journal.Clear();
            return copy;
        }
    }

    // The first scene up, its requester kept across loads, the journal empty.
    private static HeadlessHost Started(ContentFolder content, bool staged = false)
    {
        var host = content.Host;
        host.Runtime.StagedLoads = staged;
        host.LoadScene(0);
        // Without this the requester would go away with the first scene, and Load would find no
        // "Keep" to give its next target.
        host.Scene.KeepAcrossLoads(host.Scene.Find("Keep")!);
        Journal();
        return host;
    }

    // Asks for the scene from a frame, as a game does, and lets a staged switch run to its end.
    private static void Load(HeadlessHost host, string scene)
    {
        host.Scene.Find("Keep")!.GetComponent<SceneRequester>()!.target = scene;
        host.Step();
        // The call in the condition does the work; the loop ends once it returns false.
        while (host.Runtime.AdvanceSwitch()) { }
        host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_read_ahead_is_asked_to_build_before_any_hook_and_its_load_takes_the_tree_read(bool staged)
    {
        using var content = Content();
        var host = Started(content, staged);

        host.Runtime.ReadAhead(1);
        // The line is there as soon as ReadAhead returns, while the current scene is still "Start"
        // and the probe cannot be found in it.
        Assert.Equal(["ahead Probe"], Journal());
        Assert.Equal("Next", host.Runtime.ReadAheadScene);
        Assert.Equal("Start", host.Scene.Name);
        Assert.Null(host.Scene.Find("Probe"));
        // Frames pass while the tree is held, and it must receive no hook from them.
        host.Step(3);
        Assert.Empty(Journal());

        // The file changes after it was read: the load plays what was read.
        content.Scene("Next", """{ "objects": [ { "name": "Changed" } ] }""");
        Load(host, "Next");
        Assert.Equal("Next", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("Probe"));
        Assert.Null(host.Scene.Find("Changed"));
        // No second "ahead" line: the load wakes the tree already built.
        Assert.Equal(["awake Probe"], Journal());
        Assert.Null(host.Runtime.ReadAheadScene);
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void Another_load_drops_the_scene_read_ahead_and_its_own_load_reads_the_file_again()
    {
        using var content = Content();
        var host = Started(content);
        host.Runtime.ReadAhead(1);
        content.Scene("Next", """{ "objects": [ { "name": "Changed" } ] }""");

        Load(host, "Other");
        // Loading any other scene gives up the held one, so the later load of Next sees the
        // rewritten file.
        Assert.Null(host.Runtime.ReadAheadScene);
        Load(host, "Next");
        Assert.NotNull(host.Scene.Find("Changed"));
        Assert.Null(host.Scene.Find("Probe"));
    }

    [Fact]
    public void A_broken_scene_read_ahead_says_nothing_until_its_load_which_reports_it_once()
    {
        using var content = Content();
        var host = Started(content);
        host.Runtime.ReadAhead(3);
        Assert.Empty(content.Errors);
        // A file with faults is not held, and its failure does not count as a load error either.
        Assert.Null(host.Runtime.ReadAheadScene);
        Assert.Null(host.Runtime.LastLoadError);

        Load(host, "Bad");
        Assert.Equal("Start", host.Scene.Name);
        // Exactly one match is allowed, so a message from the early read as well would fail here.
        Assert.Single(content.Errors, e => e.StartsWith("scenes/Bad.json: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_that_fails_to_build_ahead_is_reported_and_its_scene_still_loads()
    {
        using var content = Content();
        var host = Started(content);
        host.Runtime.ReadAhead(4);
        Assert.True(host.LogSink.Contains("'Failing': AheadProbe could not build ahead (InvalidOperationException: no room)", LogLevel.Warning));

        Load(host, "Failing");
        Assert.Equal("Failing", host.Scene.Name);
        // The journal was not emptied after the read, so this covers both steps. The exception
        // became a warning and the component still woke.
        Assert.Equal(["ahead Sorry", "awake Sorry"], Journal());
    }

    [Fact]
    public void Reading_ahead_what_is_read_already_reads_nothing_and_forgetting_it_reads_the_file_again()
    {
        using var content = Content();
        var host = Started(content);
        host.Runtime.ReadAhead(1);
        host.Runtime.ReadAhead(1);
        // Two calls, one line: the second call found the scene already held.
        Assert.Equal(["ahead Probe"], Journal());
        // No such scene: nothing is read, and what was read stays.
        host.Runtime.ReadAhead(99);
        host.Runtime.ReadAhead(-1);
        Assert.Equal("Next", host.Runtime.ReadAheadScene);

        // Forgetting is what lets the next load see the file written after it.
        host.Runtime.ForgetReadAhead();
        content.Scene("Next", """{ "objects": [ { "name": "Changed" } ] }""");
        Load(host, "Next");
        Assert.NotNull(host.Scene.Find("Changed"));
    }
}
