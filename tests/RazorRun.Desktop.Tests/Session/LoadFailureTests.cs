/*
 * Runs the program on a tiny content folder and breaks one file at a time to see how a failed load
 * is reported. The constructor writes a set that works, a test overwrites or deletes a file in it,
 * Run starts the program, and the checks read the exit code, the error output, the log and the
 * result file. The unbroken set is run as well, which shows that the failures come from the broken
 * file alone.
 */
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Session;

/// <summary>A headless run whose start scene, level or build list does not load ends with exit 3 and names the file.</summary>
public class LoadFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so folder, writers and log
    /// start empty every time.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly StringWriter _out = new(), _err = new();
    private readonly CapturingLogSink _log = new();

    /// <summary>
    /// One intro level and no looping ones, to match the single level in the build list.
    /// </summary>
    private const string StartScene = """
        {"objects": [{"name": "LevelManager", "components": [{"type": "LevelManager", "introLevelCount": 1, "loopingLevelCount": 0}]}]}
        """;

    public LoadFailureTests()
    {
        Directory.CreateDirectory(_dir.File("content/scenes"));
        _dir.Write("content/build.json", """{"scenes": ["Start", "Level1"]}""");
        _dir.Write("content/scenes/Start.json", StartScene);
        _dir.Write("content/scenes/Level1.json", """{"objects": [{"name": "Floor"}]}""");
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// $DIR is filled in first and the line is then split at spaces, so no argument may contain
    /// one. An empty args leaves only a leading space, which the split drops.
    /// </summary>
    private int Run(string args) => Program.Run(
        (args + " --headless --frames 30 --data-dir $DIR/data --result $DIR/r.json").Replace("$DIR", _dir.Path)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries), _out, _err, [_log], _dir.File("content"));

    /// <summary>
    /// Read from disk on each use, so it is valid only after Run.
    /// </summary>
    private string Outcome => File.ReadAllText(_dir.File("r.json"));

    [Fact]
    public void A_level_that_loads_is_reported_as_started_and_the_run_exits_0()
    {
        Assert.Equal(0, Run(""));
        Assert.Contains("\"scene\": \"Level1\"", Outcome);
        Assert.Contains("\"event\": \"level_started\"", Outcome);
        Assert.DoesNotContain("loadError", Outcome);
    }

    /// <summary>
    /// The scene the run is left in depends on how far loading got: a broken level leaves Start, a
    /// first scene that fails leaves Empty, and a broken build list leaves Demo.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> Broken => new()
    {
        // file to break, its text (null: delete it), command line, the file named, the scene the run stands in
        { "scenes/Level1.json", """{"objects": [{"name": "Coin", "components": [{"type": "NoSuchComponent"}]}]}""", "", "scenes/Level1.json", "Start" },
        { "scenes/Level1.json", """{"objects": [""", "", "scenes/Level1.json", "Start" },
        { "scenes/Level1.json", null, "", "scenes/Level1.json", "Start" },
        { "scenes/Start.json", """{"objects": 5}""", "", "scenes/Start.json", "Empty" },
        { "scenes/Level1.json", """{"objects": [{"name": "A", "position": "up"}]}""", "--scene Level1", "scenes/Level1.json", "Empty" },
        { "build.json", """{"scenes": ["Start"], "scenes": ["Level1"]}""", "", "build.json", "Demo" },
        { "build.json", """{"scenes": ["Start", 7]}""", "", "build.json", "Demo" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_scene_or_build_list_that_does_not_load_exits_3_naming_the_file_and_reports_no_level_start(
        string file, string? text, string args, string named, string standsIn)
    {
        // Null stands for a missing file, as opposed to one with bad text.
        if (text == null) File.Delete(_dir.File("content/" + file));
        else _dir.Write("content/" + file, text);

        Assert.Equal(3, Run(args));
        // Other messages may come before it; the line naming the file has to be the last one,
        // where a user sees it.
        var lastLine = _err.ToString().TrimEnd().Split('\n')[^1];
        Assert.StartsWith("razorrun: " + named + ": ", lastLine);
        Assert.EndsWith("did not load", lastLine);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.StartsWith(named + ": ", StringComparison.Ordinal));
        var outcome = Outcome;
        Assert.Contains($"\"scene\": \"{standsIn}\"", outcome);
        Assert.Contains($"\"file\": \"{named}\"", outcome);
        // The level never came up, so analytics must not count it as started.
        Assert.DoesNotContain("level_started", outcome);
    }

    [Fact]
    public void A_duplicate_key_in_the_build_list_names_the_file_and_the_key()
    {
        // Either list would be valid alone, so it is the repeated key itself that is refused.
        _dir.Write("content/build.json", """{"scenes": ["Start"], "scenes": ["Start", "Level1"]}""");
        Assert.Equal(3, Run(""));
        Assert.Contains("build.json: (file): scenes: given more than once", _log.Messages(LogLevel.Error));
    }
}
