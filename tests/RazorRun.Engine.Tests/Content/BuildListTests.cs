/*
 * Checks how a content folder on disk becomes scenes, templates and sounds that load by name or
 * index. Each test writes its files into a ContentFolder, and the first use of its Host installs
 * them, so files come first and Installed means something only afterwards. Broken input is
 * expected to end in logged errors of the form file, object, field, problem, while the current
 * scene stays open. The tests therefore compare error text as well as the resulting scene.
 */
using RazorRun.Engine;
using static RazorRun.Engine.Tests.Content.ContentProbes;

namespace RazorRun.Engine.Tests.Content;

public class BuildListTests
{
    /// <summary>
    /// Builds a scene of one object whose HookProbe writes its label into the Journal. In this raw
    /// string single braces are JSON and double ones insert the label, which goes in unescaped and
    /// so must not hold quotes or backslashes.
    /// </summary>
    private static string Probe(string label) =>
        $$"""{ "objects": [ { "name": "{{label}}", "components": [ { "type": "HookProbe", "label": "{{label}}" } ] } ] }""";

    [Fact]
    public void Build_list_sets_the_order_and_scenes_load_by_index()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Start", "Level1", "Level2"] }""")
            .Scene("Start", Probe("start"))
            .Scene("Level1", Probe("one"))
            .Scene("Level2", Probe("two"));
        var host = content.Host;

        Assert.True(content.Installed);
        Assert.Equal(new[] { "Start", "Level1", "Level2" }, host.Runtime.Scenes.BuildOrder);
        // Opening index 2 before index 0 shows that the index picks the scene, not the order of
        // loading. The journal below must carry the same numbers, LevelLoaded2 and then
        // LevelLoaded0.
        host.LoadScene(2);
        Assert.Equal(("Level2", 2), (host.Scene.Name, host.Scene.BuildIndex));
        host.LoadScene(0);
        Assert.Equal(("Start", 0), (host.Scene.Name, host.Scene.BuildIndex));
        Assert.Equal(new[] { "two:Awake", "two:OnEnable", "two:LevelLoaded2", "start:Awake", "start:OnEnable", "start:LevelLoaded0" },
            host.Runtime.Service<Journal>().Lines);
        Assert.Empty(content.Errors);
    }

    /// <summary>
    /// Each row pairs a build.json with the start of its error; null means that no file is written.
    /// Only the start is compared, since some messages go on with a path or parser text. Columns
    /// count from 1: in the malformed row the stray closing brace is the 23rd character.
    /// </summary>
    [Theory]
    [InlineData(null, "build.json: (file): (file): missing (looked for ")]
    [InlineData("""{ "scenes": ["Start", }""", "build.json: (file): (json): malformed JSON at line 1, column 23: ")]
    [InlineData("""{ "scenes": ["Start"], "levels": [] }""", "build.json: (file): levels: unknown key (expected scenes)")]
    [InlineData("""{ }""", "build.json: (file): scenes: missing (the ordered list of scene names)")]
    [InlineData("""{ "scenes": "Start" }""", "build.json: (file): scenes: expected an array of scene names, got string \"Start\"")]
    [InlineData("""{ "scenes": ["Start", 2] }""", "build.json: (file): scenes[1]: expected a scene name, got number 2")]
    [InlineData("""{ "scenes": ["Start", "../Start"] }""", "build.json: (file): scenes[1]: '../Start' is not a valid scene name")]
    [InlineData("""{ "scenes": ["Start", "Start"] }""", "build.json: (file): scenes[1]: 'Start' is listed twice")]
    [InlineData("""{ "scenes": ["Start"], "scenes": ["Start"] }""", "build.json: (file): scenes: given more than once")]
    [InlineData("""[ "Start" ]""", "build.json: (file): (root): expected an object with \"scenes\", got an array of 1")]
    public void Broken_build_list_is_reported_and_left_empty(string? buildJson, string expected)
    {
        using var content = new ContentFolder().Scene("Start", Probe("start"));
        if (buildJson != null) content.Write("build.json", buildJson);
        var host = content.Host;

        Assert.False(content.Installed);
        // Exactly one error is allowed, so a single fault must not set off follow-up messages. The
        // errors are read before the load below, which could add its own.
        var error = Assert.Single(content.Errors);
        Assert.StartsWith(expected, error);
        Assert.Empty(host.Runtime.Scenes.BuildOrder);
        // The scene files themselves are still there by name.
        host.Runtime.LoadScene("Start");
        Assert.Equal("Start", host.Scene.Name);
    }

    /// <summary>
    /// A missing scene file makes the install report failure but does not shift the list: "Gone"
    /// keeps index 1, so index 2 still opens "Last". Dropping the entry would renumber the scenes
    /// after it.
    /// </summary>
    [Fact]
    public void Listed_scene_without_a_file_keeps_its_place_and_fails_when_opened()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Start", "Gone", "Last"] }""")
            .Scene("Start", Probe("start"))
            .Scene("Last", Probe("last"));
        var host = content.Host;

        Assert.False(content.Installed);
        Assert.Equal(new[] { "build.json: (file): scenes[1]: no scene file scenes/Gone.json" }, content.Errors);
        Assert.Equal(new[] { "Start", "Gone", "Last" }, host.Runtime.Scenes.BuildOrder);
        host.LoadScene(2);
        Assert.Equal("Last", host.Scene.Name);
        Assert.Null(host.Runtime.LastLoadError);
        SceneLoadError? raised = null;
        // Subscribed only after the successful load, so the one event captured belongs to the
        // failing index 1. The event and LastLoadError must hand out the same object.
        host.Runtime.SceneLoadFailed += e => raised = e;
        host.LoadScene(1);
        Assert.Equal("Last", host.Scene.Name);
        Assert.Same(raised, host.Runtime.LastLoadError);
        Assert.Equal(("Gone", 1, "scenes/Gone.json"), (raised!.Scene, raised.BuildIndex, raised.File));
        Assert.Equal("scenes/Gone.json: (file): (file): missing; the scene 'Gone' cannot be loaded", Assert.Single(raised.Problems));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/../../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("..")]
    [InlineData("a\\..\\..\\outside")]
    [InlineData("C:outside")]
    [InlineData("")]
    public void Names_that_leave_the_content_folder_are_refused(string name)
    {
        // The name goes into JSON inside a template reference, so its backslashes are doubled; a
        // bare backslash before a dot would be malformed JSON and fail for the wrong reason.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Start"] }""")
            .Scene("Start", Probe("start"))
            .Scene("Uses", $$"""{ "objects": [ { "name": "S", "components": [ { "type": "SpawnProbe", "prefab": { "template": "{{name.Replace("\\", "\\\\")}}" } } ] } ] }""");
        // Puts a real scene file beside content/, outside the root.
        File.WriteAllText(Path.Combine(content.Parent, "outside.json"), Probe("outside"));
        var host = content.Host;
        host.LoadScene(0);
        var source = new ContentSceneSource(content.Root);

        // The same name is tried by four routes: the scene source, the template library, a load by
        // name and a prefab field. The last two must call the name invalid rather than missing,
        // which shows that it was refused as a name.
        Assert.False(source.Has(name));
        Assert.False(host.Runtime.Service<TemplateLibrary>().Has(name));
        host.Runtime.LoadScene(name);
        Assert.Equal("Start", host.Scene.Name);
        Assert.Contains($"[SCENES] '{name}' is not a valid scene name.", content.Errors);

        host.Runtime.LoadScene("Uses");
        Assert.Equal("Start", host.Scene.Name);
        Assert.Contains($"scenes/Uses.json: S: SpawnProbe.prefab: '{name}' is not a valid template name", content.Errors);
    }

    [Fact]
    public void Sounds_load_by_name_from_the_sounds_folder_and_a_missing_one_is_an_error()
    {
        // Four characters of text are enough for the file, because the test looks only at the
        // clip's name and path.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": [] }""")
            .Write("sounds/pop.ogg", "OggS");
        var assets = content.Host.Runtime.Service<AssetRegistry>();

        var pop = assets.Load<AudioClip>("pop");
        Assert.Equal(("pop", Path.Combine(content.Root, "sounds", "pop.ogg")), (pop!.Name, pop.Path));
        // A second load returns the same instance. The missing name gives null and two errors, one
        // listing the extensions tried and one from the asset registry.
        Assert.Same(pop, assets.Load<AudioClip>("pop"));
        Assert.Null(assets.Load<AudioClip>("boom"));
        Assert.Equal(new[]
        {
            "sounds/boom: no sound file (looked for boom.wav, .ogg and .mp3)",
            "[ASSETS] AudioClip asset 'boom' could not be loaded",
        }, content.Errors);
    }

    [Theory]
    [InlineData("wav")]
    [InlineData("ogg")]
    [InlineData("mp3")]
    public void Each_sound_format_loads_by_name(string extension)
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": [] }""")
            .Write("sounds/pop." + extension, "data");
        // The clip is requested without an extension, so its path shows which file was found.
        var pop = content.Host.Runtime.Service<AssetRegistry>().Load<AudioClip>("pop");
        Assert.Equal(Path.Combine(content.Root, "sounds", "pop." + extension), pop!.Path);
    }

    [Fact]
    public void Scenes_in_sub_folders_load_by_their_relative_name()
    {
        // The slashes in the name become folders below scenes/, and the scene keeps the whole
        // relative name.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["worlds/one/Start"] }""")
            .Scene("worlds/one/Start", Probe("start"));
        var host = content.Host;
        Assert.True(content.Installed, string.Join("\n", content.Errors));
        host.LoadScene(0);
        Assert.Equal("worlds/one/Start", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("start"));
    }

    /// <summary>
    /// Unlike a broken template reference, a missing sound does not stop the scene: the field stays
    /// null and the error ends in "left empty".
    /// </summary>
    [Fact]
    public void A_scene_whose_sound_file_is_missing_still_loads_with_the_clip_empty()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Start"] }""")
            .Scene("Start", """{ "objects": [ { "name": "K", "components": [ { "type": "SmallProbe", "clip": { "asset": "gone" } } ] } ] }""");
        content.Host.Runtime.LoadScene(0);
        Assert.Equal("Start", content.Host.Scene.Name);
        Assert.Null(content.Host.Scene.Find("K")!.GetComponent<ContentProbes.SmallProbe>()!.clip);
        Assert.Contains(content.Errors, e => e.StartsWith("scenes/Start.json: K: SmallProbe.clip: ") && e.EndsWith("left empty"));
    }

    [Fact]
    public void Content_root_is_found_by_walking_up_to_a_folder_with_build_json()
    {
        using var content = new ContentFolder().Write("build.json", """{ "scenes": [] }""");
        var deep = Directory.CreateDirectory(Path.Combine(content.Parent, "bin", "Debug", "net10.0")).FullName;
        var elsewhere = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "razorrun-nowhere-" + Guid.NewGuid().ToString("N"))).FullName;
        try
        {
            // The first start folder leads nowhere, so the search must go on to the second. From
            // there it climbs net10.0, Debug and bin to the parent, where content/ holds a
            // build.json.
            Assert.Equal(content.Root, ContentLoader.FindContentRoot([elsewhere, deep]));
            Assert.Null(ContentLoader.FindContentRoot([elsewhere]));
        }
        finally
        {
            // This folder lies outside the content folder's parent, so disposing the content does
            // not remove it.
            Directory.Delete(elsewhere);
        }
    }
}
