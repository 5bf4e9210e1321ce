/*
 * Plays the sample scenes through Program.Run with scripted touches and checks the result file and
 * the log. Play is the shared path: it writes the script to a temporary folder, runs the program
 * on the shipped content, insists on exit code 0 and hands back the parsed result with the
 * captured log. The runner tests check how a level ends, the gesture test checks which gestures
 * were recognised, and the last test checks that the samples stay out of the numbered build.
 */
using System.Text.Json;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Samples;

/// <summary>The template's sample scenes, opened by name and played headless through the program's entry.</summary>
public class SampleSceneTests
{
    // Drags worked out against each level's barriers: the finger goes down after the start tap and slides to steer
    // round each barrier in turn; the bends push the runner along by their walls.
    private const string WinsLevel1 = """
        {"steps": [
            {"frames": 30},
            {"frames": 3, "touch": [540, 600]},
            {"frames": 27},
            {"frames": 8, "touch": [300, 600]},
            {"frames": 20, "touch": [300, 600], "to": [408, 600]},
            {"frames": 123, "touch": [408, 600]},
            {"frames": 20, "touch": [408, 600], "to": [191, 600]},
            {"frames": 250, "touch": [191, 600]},
            {"frames": 25, "touch": [191, 600], "to": [454, 600]},
            {"frames": 95, "touch": [454, 600]},
            {"frames": 20, "touch": [454, 600], "to": [237, 600]},
            {"frames": 400, "touch": [237, 600]}
        ]}
        """;

    /// <summary>
    /// Each drag step begins at the x where the one before it ended, so the finger never jumps: 540
    /// to 432 steers 108 left, 432 to 649 steers 217 right, then come 46 and 217 more. The holds
    /// between the slides set when each turn comes, so changing one frame count shifts every later
    /// turn against the barriers.
    /// </summary>
    private const string WinsLevel2 = """
        {"steps": [
            {"frames": 30},
            {"frames": 3, "touch": [540, 600]},
            {"frames": 27},
            {"frames": 4, "touch": [540, 600]},
            {"frames": 20, "touch": [540, 600], "to": [432, 600]},
            {"frames": 84, "touch": [432, 600]},
            {"frames": 20, "touch": [432, 600], "to": [649, 600]},
            {"frames": 450, "touch": [649, 600]},
            {"frames": 10, "touch": [649, 600], "to": [695, 600]},
            {"frames": 66, "touch": [695, 600]},
            {"frames": 20, "touch": [695, 600], "to": [912, 600]},
            {"frames": 300, "touch": [912, 600]}
        ]}
        """;

    // Tap to start and run straight on: the first barrier stands on the centre line.
    private const string RunsStraight = """{"steps": [{"frames": 30}, {"frames": 3, "touch": [540, 600]}, {"frames": 900}]}""";

    /// <summary>
    /// Arguments in more go after the common ones. Each call has its own folder and log, so the
    /// store starts empty and currency found in it afterwards was earned in this run.
    /// </summary>
    private static (JsonElement Result, CapturingLogSink Log) Play(string scene, string script, params string[] more)
    {
        using var dir = new TempFolder();
        var log = new CapturingLogSink();
        var args = new List<string>
        {
            "--headless", "--scene", scene, "--input", dir.Write("script.json", script),
            "--data-dir", dir.File("data"), "--result", dir.File("result.json"),
        };
        args.AddRange(more);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Program.Run(args.ToArray(), output, errors, [log], Levels.ShippedLevels.ContentRoot);
        // The captured error text goes into the failure message, since the folder with the other
        // evidence is deleted when the method leaves.
        Assert.True(code == 0, $"{scene}: the program exited with {code}: {errors}");
        // The file is read before the temporary folder is disposed, and Clone makes the element
        // independent of the document it was parsed from.
        return (JsonDocument.Parse(File.ReadAllText(dir.File("result.json"))).RootElement.Clone(), log);
    }

    /// <summary>
    /// Each level is both won and lost, so a win cannot come from a level that lets everyone
    /// through. The crash name is null for the wins.
    /// </summary>
    public static TheoryData<string, string, string, string?> Runs => new()
    {
        // scene, script, the state it ends in, what the runner crashed into
        { "RunnerSample", WinsLevel1, "WIN", null },
        { "RunnerSample2", WinsLevel2, "WIN", null },
        { "RunnerSample", RunsStraight, "FAIL", "Barrier1" },
        { "RunnerSample2", RunsStraight, "FAIL", "Barrier1" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_scripted_drag_wins_each_runner_sample_level_and_running_into_a_barrier_fails_it(string scene, string script, string state, string? crash)
    {
        var (result, _) = Play(scene, script, "--stop-at-end");
        var runner = result.GetProperty("runner");
        // Carries the state and the runner's details into the failure messages, which is what is
        // needed to retime a drag when a level changes.
        string where = $"{scene}: {result.GetProperty("state")} at {runner}";
        Assert.True(state == result.GetProperty("state").GetString(), where);
        Assert.Equal(0, result.GetProperty("errors").GetInt32());
        // The sample scenes are not in the build list, which the result shows as index -1.
        Assert.Equal(-1, result.GetProperty("buildIndex").GetInt32());
        // A run without a crash may leave crashedInto out altogether; that counts as null here and
        // matches the winning rows.
        Assert.Equal(crash, runner.TryGetProperty("crashedInto", out var c) ? c.GetString() : null);
        if (state == "WIN")
        {
            // Steering round the barriers runs through the coin lanes beside them.
            Assert.True(result.GetProperty("currencyInLevel").GetInt32() >= 10, where);
            Assert.True(result.GetProperty("store").GetProperty("Currency").GetInt32() >= 10, where);
        }
    }

    [Fact]
    public void The_gesture_sample_shows_the_name_of_each_swipe_and_tap_and_logs_the_drag()
    {
        // The touch-free steps lift the finger between gestures, so three touches stay three
        // gestures. Screen y grows upwards: 500 to 1100 is the swipe up. The last touch stays in
        // place for four frames and counts as a tap.
        const string script = """
            {"steps": [{"frames": 10},
              {"frames": 12, "touch": [800, 900], "to": [300, 900]}, {"frames": 10},
              {"frames": 12, "touch": [540, 500], "to": [540, 1100]}, {"frames": 10},
              {"frames": 4, "touch": [540, 1000]}, {"frames": 10}]}
            """;
        var (result, log) = Play("GestureSample", script);
        Assert.Equal(new[] { "SWIPE LEFT", "SWIPE UP", "TAP" }, result.GetProperty("gestures").EnumerateArray().Select(g => g.GetString()));
        Assert.Equal(0, result.GetProperty("errors").GetInt32());
        var lines = log.Messages(LogLevel.Info);
        // One start and one release for each of the three touches in the script; a touch split in
        // two would raise the counts.
        Assert.Equal(3, lines.Count(l => l == "Started Touch"));
        Assert.Equal(3, lines.Count(l => l == "Released Touch"));
        Assert.Contains("No Touch", lines);
    }

    [Theory]
    // The sample scenes sit beside the levels but not in the build: level numbers map exactly as without them.
    [InlineData(1, "Level1", 1)]
    [InlineData(3, "Level3", 3)]
    [InlineData(12, "Level12", 12)]
    public void Level_numbers_map_onto_the_build_as_before_with_the_samples_present(int level, string scene, int buildIndex)
    {
        // Starts from the Start scene and leaves the choice of level to --level, so the mapping
        // from number to scene is what gets tested.
        var (result, _) = Play("Start", """{"steps": [{"frames": 5}]}""", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(scene, result.GetProperty("scene").GetString());
        Assert.Equal(buildIndex, result.GetProperty("buildIndex").GetInt32());
        Assert.Equal(level, result.GetProperty("level").GetInt32());
        var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(Levels.ShippedLevels.ContentRoot, "build.json"))).RootElement.GetProperty("scenes");
        // Reads the shipped build list itself, because an added sample would shift the build index
        // of any level listed after it.
        Assert.DoesNotContain(build.EnumerateArray(), s => s.GetString()!.Contains("Sample", StringComparison.Ordinal));
    }
}
