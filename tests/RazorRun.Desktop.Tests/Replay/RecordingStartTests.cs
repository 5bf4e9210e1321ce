/*
 * Plays shipped levels through `Program.Run` to check that a recording carries its own starting
 * point. A ride is recorded from one data folder and replayed from others, and the result files
 * are compared byte for byte. Further tests cover a script without a recorded start, which uses
 * the data folder's store, the development-keys flag, and starts that are refused. `Run` returns
 * the exit code and error text, `Play` also insists on success, and both work inside a temporary
 * folder that is deleted after each case.
 */
using System.Text.Json;
using RazorRun.Desktop.Tests.Levels;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Replay;

/// <summary>Recordings of shipped levels replayed through the program: they start where the run started, from any data folder.</summary>
public class RecordingStartTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    // Wait at the start panel, tap, then drift right until a pimple or the finish ends the ride.
    private const string Ride = """
        {"screen": [1080, 1920], "dt": 0.0166667, "steps": [
          {"frames": 20}, {"frames": 3, "touch": [540, 600]},
          {"frames": 400, "touch": [540, 600], "to": [760, 600]}]}
        """;

    /// <summary>
    /// Uses new writers for each call, so the errors returned belong to this run alone even when a
    /// test makes several.
    /// </summary>
    private (int Code, string Errors) Run(string line)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Program.Run(line.Replace("$DIR", _dir.Path).Split(' ', StringSplitOptions.RemoveEmptyEntries),
            output, errors, [new CapturingLogSink()], ShippedLevels.ContentRoot);
        return (code, errors.ToString());
    }

    /// <summary>
    /// For runs that must succeed: a failure shows the exit code and what the program printed,
    /// which a bare comparison of codes would hide.
    /// </summary>
    private void Play(string line)
    {
        var (code, errors) = Run(line);
        Assert.True(code == 0, $"exit {code}: {errors}");
    }

    /// <summary>
    /// Creates the folder if needed, writes its `store.json` and returns the path of that file.
    /// </summary>
    private string Store(string folder, string json)
    {
        Directory.CreateDirectory(_dir.File(folder));
        return _dir.Write(folder + "/store.json", json);
    }

    private JsonElement Outcome(string name) => JsonDocument.Parse(File.ReadAllText(_dir.File(name))).RootElement;

    /// <summary>
    /// Two ways for a run to begin at level 5: by option with no store at all, or from the saved
    /// level of an existing store without an option. The recording has to capture the start in both
    /// cases.
    /// </summary>
    public static TheoryData<string, string?> StartsAtLevel5 => new()
    {
        { "--level 5", null },
        { "", """{"level": 5, "Currency": 120, "SoundOn": 0, "VibrateOn": 1}""" },
    };

    [Theory]
    [MemberData(nameof(StartsAtLevel5))]
    public void A_recording_made_at_level_5_replays_from_any_data_folder_byte_for_byte_and_touches_no_store(string options, string? storeAtStart)
    {
        _dir.Write("ride.json", Ride);
        if (storeAtStart != null) Store("played", storeAtStart);
        // An empty `options` leaves two spaces in a row, which `Run` drops when it splits the
        // line.
        Play($"--headless --stop-at-end --input $DIR/ride.json {options} --seed 4242 --data-dir $DIR/played --result $DIR/played.json --record $DIR/rec.json");
        var played = Outcome("played.json");
        Assert.Equal(("Level5", 5), (played.GetProperty("scene").GetString(), played.GetProperty("level").GetInt32()));
        // A ride still READY would never have left the start panel, and the comparison below would
        // then prove very little.
        Assert.NotEqual("READY", played.GetProperty("state").GetString());

        // An empty folder, and a player's folder holding progress of its own: neither store is read or written.
        Directory.CreateDirectory(_dir.File("empty"));
        // This store says level 2, so a replay that read it would open another scene and its
        // result would differ from the recorded one.
        string theirs = Store("theirs", """{"level": 2, "Currency": 7}""");
        byte[] theirsBefore = File.ReadAllBytes(theirs);
        // Neither replay is given `--seed`, `--level` or `--stop-at-end`: seed and level have to
        // come from the recording, and the ride has to end where its steps do.
        Play("--headless --input $DIR/rec.json --data-dir $DIR/empty --result $DIR/empty.json");
        Play("--headless --input $DIR/rec.json --data-dir $DIR/theirs --result $DIR/theirs.json");

        byte[] expected = File.ReadAllBytes(_dir.File("played.json"));
        Assert.Equal(expected, File.ReadAllBytes(_dir.File("empty.json")));
        Assert.Equal(expected, File.ReadAllBytes(_dir.File("theirs.json")));
        // The folder must stay completely empty, so neither a store nor a file of level reports
        // may appear. In the other folder the store keeps its bytes and gains no neighbour.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.File("empty")));
        Assert.Equal(theirsBefore, File.ReadAllBytes(theirs));
        Assert.Equal(["store.json"], Directory.GetFiles(_dir.File("theirs")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_script_without_a_recorded_start_plays_the_data_folders_store_as_before()
    {
        _dir.Write("ride.json", Ride);
        // The ride script names no level and the command line gives none, so Level3 can only come
        // from this store.
        Store("data", """{"level": 3}""");
        Play("--headless --stop-at-end --input $DIR/ride.json --data-dir $DIR/data --result $DIR/out.json");
        var outcome = Outcome("out.json");
        Assert.Equal(("Level3", 3), (outcome.GetProperty("scene").GetString(), outcome.GetProperty("level").GetInt32()));
        // The opposite of a replay, which leaves the data folder untouched.
        Assert.True(File.Exists(_dir.File("data/analytics.jsonl")), "the run's level reports go to the data folder");
    }

    // A player's run (no development keys) ignored the E it recorded; its replay, headless, must ignore it too.
    [Theory]
    [InlineData("false", "INGAME")]
    [InlineData("true", "WIN")]
    public void A_replay_keeps_the_recorded_runs_development_keys(string dev, string state)
    {
        // With the doubled dollar sign only `{{dev}}` is filled in, and single braces stay plain
        // JSON. The script waits 20 frames, starts the level with a 3-frame press, rides for 30
        // frames and then holds E for 5. E wins the level when development keys are on; otherwise
        // the ride is still INGAME at the end.
        _dir.Write("rec.json", $$"""
            {"dev": {{dev}}, "level": 2, "steps": [
              {"frames": 20}, {"frames": 3, "touch": [540, 600]}, {"frames": 30, "touch": [540, 600]},
              {"frames": 5, "keys": ["E"]}]}
            """);
        Play("--headless --input $DIR/rec.json --data-dir $DIR/data --result $DIR/out.json --record $DIR/again.json");
        Assert.Equal(state, Outcome("out.json").GetProperty("state").GetString());
        // The replay is itself recorded, and the flag must pass into the new recording, so a
        // replay of a replay behaves the same.
        Assert.Contains($"\"dev\": {dev}", File.ReadAllText(_dir.File("again.json")));
    }

    /// <summary>
    /// "Nowhere" is well formed as a scene name and fails only against the list of scenes in the
    /// content. The error still names the script and its field, not the `--scene` option, because
    /// that is where the name came from.
    /// </summary>
    [Theory]
    [InlineData("""{"dev": 1, "steps": []}""", "dev: expected true or false")]
    [InlineData("""{"seed": "x", "steps": []}""", "seed: expected a whole number")]
    [InlineData("""{"level": 0, "steps": []}""", "level: expected a level number of 1 or more")]
    [InlineData("""{"store": {"level": 5.5}, "steps": []}""", "store.level: expected a 32-bit whole number")]
    [InlineData("""{"scene": "Nowhere", "steps": []}""", "scene: no scene called 'Nowhere' (scenes: Start, Level1,")]
    public void A_bad_recorded_start_is_a_usage_error_naming_the_file_and_the_field(string json, string expected)
    {
        _dir.Write("rec.json", json);
        var (code, errors) = Run("--headless --input $DIR/rec.json --data-dir $DIR/data");
        Assert.Equal(2, code);
        // Compares only the start of the message, which lets the last case stop partway through
        // the long list of shipped scenes.
        Assert.StartsWith("razorrun: --input: rec.json: " + expected, errors);
    }
}
