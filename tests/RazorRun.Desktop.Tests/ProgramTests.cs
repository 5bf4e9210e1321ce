/*
 * Drives `Program.Run` in-process with whole command lines and checks what a caller would see: the
 * exit code, the two text writers, the log and the files left behind. The constructor fills a
 * temporary folder with content whose one scene holds an `InputProbe`, so the numbers in an
 * outcome come from the probe's counters, not from real play. xUnit builds a new instance for each
 * test case, so folder, writers and log start empty every time.
 */
using RazorRun.Desktop.Tests.Replay;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests;

public class ProgramTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly StringWriter _out = new(), _err = new();
    private readonly CapturingLogSink _log = new();

    public ProgramTests()
    {
        InputProbe.WriteContent(_dir);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Fills in `$DIR` before splitting at spaces, so no argument in these lines can contain a
    /// space. Returns the exit code; both writers keep their text for the assertions that follow.
    /// </summary>
    private int Run(string line) => Program.Run(
        line.Replace("$DIR", _dir.Path).Split(' ', StringSplitOptions.RemoveEmptyEntries), _out, _err, [_log], _dir.File("content"));

    /// <summary>
    /// Runs 5 + 10 + 1 = 16 frames: no finger, a ten-frame drag, then one frame with E held and the
    /// finger up again.
    /// </summary>
    private const string Script = """
        {"screen": [540, 960], "dt": 0.02, "steps": [
          {"frames": 5}, {"frames": 10, "touch": [100, 100], "to": [300, 120]}, {"frames": 1, "keys": ["E"]}
        ]}
        """;

    [Fact]
    public void A_headless_run_writes_the_outcome_and_a_summary_line()
    {
        // With no `dt` given a frame lasts 1/60 s, so 10 frames read 0.166667 seconds. The state
        // stays READY because the probe never sees a touch begin.
        Assert.Equal(0, Run("--headless --frames 10 --data-dir $DIR/data --result $DIR/r.json"));
        var result = File.ReadAllText(_dir.File("r.json"));
        Assert.Contains("\"frames\": 10", result);
        Assert.Contains("\"seconds\": 0.166667", result);
        Assert.StartsWith("razorrun: Probe (#0) level 0 READY after 10 frames", _out.ToString());
    }

    [Fact]
    public void Without_a_frame_limit_or_script_a_headless_run_stops_after_600_frames_and_says_so()
    {
        Assert.Equal(0, Run("--headless --data-dir $DIR/data"));
        Assert.StartsWith("razorrun: Probe (#0) level 0 READY after 600 frames", _out.ToString());
        Assert.Contains("running 600 frames", _err.ToString());
    }

    [Fact]
    public void An_empty_build_opens_the_demonstration_scene_with_a_warning()
    {
        // Replaces the `build.json` written by the constructor; the Probe scene file stays on disk
        // but is no longer listed.
        _dir.Write("content/build.json", """{ "scenes": [] }""");
        Assert.Equal(0, Run("--headless --frames 1 --data-dir $DIR/data"));
        Assert.StartsWith("razorrun: Demo (#0)", _out.ToString());
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.Contains("no scenes"));
    }

    [Fact]
    public void The_same_script_twice_gives_identical_bytes_and_its_recording_replays_the_same()
    {
        _dir.Write("in.json", Script);
        // Each run gets a data folder of its own, because the probe saves its tap count in the
        // store and a shared folder would let one run's store reach the next. The seed is the same
        // throughout, since the probe adds random draws to its outcome.
        Assert.Equal(0, Run("--headless --input $DIR/in.json --seed 3 --data-dir $DIR/d1 --result $DIR/a.json --record $DIR/rec.json"));
        Assert.Equal(0, Run("--headless --input $DIR/in.json --seed 3 --data-dir $DIR/d2 --result $DIR/b.json"));
        Assert.Equal(0, Run("--headless --input $DIR/rec.json --seed 3 --data-dir $DIR/d3 --result $DIR/c.json"));
        var a = File.ReadAllBytes(_dir.File("a.json"));
        Assert.Equal(a, File.ReadAllBytes(_dir.File("b.json")));
        Assert.Equal(a, File.ReadAllBytes(_dir.File("c.json")));
        var outcome = File.ReadAllText(_dir.File("a.json"));
        // The counts follow from the script: the drag's first frame is the one tap, its other nine
        // frames are the moves reported as `hairShaved`, and the single E is the `pimplesBurst`.
        Assert.Contains("\"frames\": 16", outcome);
        Assert.Contains("\"state\": \"INGAME\"", outcome);
        Assert.Contains("\"hairShaved\": 9", outcome);
        Assert.Contains("\"pimplesBurst\": 1", outcome);
        Assert.Contains("\"taps\": 1", outcome);
        // The ten dragged frames must come back as one step with both end points, not as ten
        // one-frame touches.
        Assert.Contains("\"touch\": [100, 100], \"to\": [300, 120]", File.ReadAllText(_dir.File("rec.json")));
    }

    [Fact]
    public void A_corrupt_store_in_the_data_folder_is_counted_as_an_error_and_play_goes_on()
    {
        Directory.CreateDirectory(_dir.File("data"));
        _dir.Write("data/store.json", "{ not json");
        Assert.Equal(0, Run("--headless --frames 2 --data-dir $DIR/data --result $DIR/r.json"));
        // The comma in the expected text pins the whole number, so a count of 10 or more would not
        // match.
        Assert.Contains("\"errors\": 1,", File.ReadAllText(_dir.File("r.json")));
    }

    /// <summary>
    /// In the second case the first step alone is over the limit, so the error names `steps[0]` and
    /// the running total is reported before the second step could overflow an int.
    /// </summary>
    [Theory]
    [InlineData("""{"steps": [{"frames": 1, "touch": [1]}]}""", "steps[0].touch: expected [x, y]")]
    [InlineData("""{"steps": [{"frames": 2147483647}, {"frames": 2147483647}]}""", "steps[0].frames: the steps add up to 2147483647 frames by here; a script runs at most 100000000")]
    [InlineData("""{"steps": [{"frames": 5, "frames": 6}]}""", "steps[0].frames: given more than once")]
    public void A_broken_script_is_a_usage_error_naming_the_option_file_and_field(string script, string expected)
    {
        _dir.Write("in.json", script);
        Assert.Equal(2, Run("--headless --input $DIR/in.json"));
        // The whole of the error text is compared, so nothing else may be printed, and the script
        // is named by its file name without the folder.
        Assert.Equal("razorrun: --input: in.json: " + expected + Environment.NewLine, _err.ToString());
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error_listing_the_scenes()
    {
        Assert.Equal(2, Run("--headless --scene Nowhere --data-dir $DIR/data"));
        Assert.Equal("razorrun: --scene: no scene called 'Nowhere' (scenes: Probe)" + Environment.NewLine, _err.ToString());
    }

    [Fact]
    public void Without_a_display_the_window_says_so_and_exits_1()
    {
        // The environment belongs to the whole process, so the old value is put back in `finally`
        // even when an assertion throws. Setting null removes the variable.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            Assert.Equal(1, Run("--frames 3 --data-dir $DIR/data"));
            Assert.Contains("--headless", _err.ToString());
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }
}
