/*
 * Pins down the script format from both sides: what `InputScript.Parse` accepts and refuses, and
 * that `ToJson` output parses back to the same values. Parsing reports a bad script through the
 * returned error and leaves the script null, whereas the constructor throws for steps that are too
 * long in total. The round-trip tests cover steps, screen, frame time and the recorded start of a
 * run.
 */
using System.Numerics;
using RazorRun.Desktop.Replay;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Replay;

public class InputScriptTests
{
    [Fact]
    public void A_full_script_reads_back()
    {
        var (script, error) = InputScript.Parse("""
            {"screen": [720, 1280], "dt": 0.02, "steps": [
              {"frames": 30},
              {"frames": 2, "touch": [540, 600]},
              {"frames": 20, "touch": [540, 600], "to": [800, 600.5]},
              {"frames": 1, "keys": ["E", "space"]}
            ]}
            """, "input.json");
        Assert.Null(error);
        // The total is the sum of the steps' frames: 30 + 2 + 20 + 1 = 53.
        Assert.Equal((720, 1280, 0.02f, 53), (script!.Width, script.Height, script.Dt!.Value, script.TotalFrames));
        Assert.Equal(new InputStep(20, new Vector2(540, 600), new Vector2(800, 600.5f)), script.Steps[2]);
        // The script spells the key "space" in lower case, so key names must be matched without
        // regard to case.
        Assert.Equal(new[] { Key.E, Key.Space }, script.Steps[3].Keys);
    }

    [Fact]
    public void Screen_and_dt_have_defaults()
    {
        var (script, _) = InputScript.Parse("""{"steps": []}""", "s.json");
        // A missing `dt` stays null instead of turning into a number, which leaves the frame time
        // to whoever runs the script. An empty list of steps is valid and lasts 0 frames.
        Assert.Equal((1080, 1920, (float?)null, 0), (script!.Width, script.Height, script.Dt, script.TotalFrames));
    }

    /// <summary>
    /// Each expected text is the file, then the path to the offending field with zero-based
    /// indexes, then the reason. The key names "65" and "None" are here because a plain enum parse
    /// would take both. Repeated fields are refused at the top level, inside a step and inside the
    /// store, where a lenient reader would let one value silently win. In the last two cases the
    /// error names the step at which the running total first passes the limit: 60000000 + 1 +
    /// 40000000 = 100000001 at `steps[2]`.
    /// </summary>
    [Theory]
    [InlineData("""[1, 2]""", "input.json: expected an object")]
    [InlineData("""{"screen": [1080, 1920]}""", "input.json: steps: missing")]
    [InlineData("""{"steps": {}}""", "input.json: steps: expected an array")]
    [InlineData("""{"steps": [], "speed": 2}""", "input.json: speed: unknown field")]
    [InlineData("""{"screen": [1080], "steps": []}""", "input.json: screen: expected [width, height]")]
    [InlineData("""{"screen": [0, 1920], "steps": []}""", "input.json: screen: expected [width, height] in whole pixels")]
    [InlineData("""{"screen": [10.5, 1920], "steps": []}""", "input.json: screen: expected [width, height] in whole pixels")]
    [InlineData("""{"dt": 0, "steps": []}""", "input.json: dt: expected seconds per frame")]
    [InlineData("""{"dt": 0.5, "steps": []}""", "input.json: dt: expected seconds per frame")]
    [InlineData("""{"dt": "fast", "steps": []}""", "input.json: dt: expected seconds per frame")]
    [InlineData("""{"steps": [7]}""", "input.json: steps[0]: expected an object")]
    [InlineData("""{"steps": [{"touch": [1, 2]}]}""", "input.json: steps[0].frames: missing")]
    [InlineData("""{"steps": [{"frames": 0}]}""", "input.json: steps[0].frames: expected a positive whole number")]
    [InlineData("""{"steps": [{"frames": 1.5}]}""", "input.json: steps[0].frames: expected a positive whole number")]
    [InlineData("""{"steps": [{"frames": 1}, {"frames": 1}, {"frames": 1}, {"frames": 1, "touch": [5]}]}""", "input.json: steps[3].touch: expected [x, y]")]
    [InlineData("""{"steps": [{"frames": 1, "touch": ["a", 2]}]}""", "input.json: steps[0].touch: expected [x, y]")]
    [InlineData("""{"steps": [{"frames": 1, "to": [1, 2]}]}""", "input.json: steps[0].to: needs \"touch\"")]
    [InlineData("""{"steps": [{"frames": 1, "touch": [1, 2], "to": 3}]}""", "input.json: steps[0].to: expected [x, y]")]
    [InlineData("""{"steps": [{"frames": 1, "keys": "E"}]}""", "input.json: steps[0].keys: expected an array")]
    [InlineData("""{"steps": [{"frames": 1, "keys": ["E", "Hyper"]}]}""", "input.json: steps[0].keys[1]: expected a key name")]
    [InlineData("""{"steps": [{"frames": 1, "keys": ["65"]}]}""", "input.json: steps[0].keys[0]: expected a key name")]
    [InlineData("""{"steps": [{"frames": 1, "keys": ["None"]}]}""", "input.json: steps[0].keys[0]: expected a key name")]
    [InlineData("""{"steps": [{"frames": 1, "tuoch": [1, 2]}]}""", "input.json: steps[0].tuoch: unknown field")]
    [InlineData("""{"steps": [""", "input.json: not valid JSON")]
    [InlineData("""{"seed": 1.5, "steps": []}""", "input.json: seed: expected a whole number")]
    [InlineData("""{"seed": 3000000000, "steps": []}""", "input.json: seed: expected a whole number")]
    [InlineData("""{"level": -2, "steps": []}""", "input.json: level: expected a level number of 1 or more")]
    [InlineData("""{"scene": 5, "steps": []}""", "input.json: scene: expected a scene name")]
    [InlineData("""{"scene": "../Level1", "steps": []}""", "input.json: scene: expected a scene name")]
    [InlineData("""{"store": [5], "steps": []}""", "input.json: store: expected an object of whole numbers")]
    [InlineData("""{"store": {"level": "5"}, "steps": []}""", "input.json: store.level: expected a 32-bit whole number")]
    [InlineData("""{"store": {"level": 5, "level": 6}, "steps": []}""", "input.json: store.level: given more than once")]
    [InlineData("""{"dt": 0.02, "steps": [], "dt": 0.03}""", "input.json: dt: given more than once")]
    [InlineData("""{"steps": [], "steps": [{"frames": 1}]}""", "input.json: steps: given more than once")]
    [InlineData("""{"steps": [{"frames": 1}, {"frames": 2, "touch": [1, 2], "frames": 3}]}""", "input.json: steps[1].frames: given more than once")]
    [InlineData("""{"steps": [{"frames": 1, "keys": ["E"], "keys": ["K"]}]}""", "input.json: steps[0].keys: given more than once")]
    [InlineData("""{"steps": [{"frames": 2147483647}, {"frames": 2147483647}]}""", "input.json: steps[0].frames: the steps add up to 2147483647 frames")]
    [InlineData("""{"steps": [{"frames": 60000000}, {"frames": 1}, {"frames": 40000000}]}""", "input.json: steps[2].frames: the steps add up to 100000001 frames")]
    public void A_bad_script_names_the_file_and_the_field(string json, string expected)
    {
        var (script, error) = InputScript.Parse(json, "input.json");
        Assert.Null(script);
        // Only the start of the message is compared, so a case may leave off the end of a long
        // reason.
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void A_script_of_exactly_the_most_frames_loads()
    {
        // The limit is inclusive: 60000000 + 40000000 = 100000000 loads, while one frame more is
        // refused in the cases above.
        var (script, error) = InputScript.Parse("""{"steps": [{"frames": 60000000}, {"frames": 40000000}]}""", "input.json");
        Assert.Null(error);
        Assert.Equal(InputScript.MaxTotalFrames, script!.TotalFrames);
        // Building a script in code meets the same limit but throws. Two steps of `int.MaxValue`
        // would wrap round to -2 in 32-bit arithmetic, so a plain int sum compared with the limit
        // would let them through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new InputScript([new InputStep(int.MaxValue), new InputStep(int.MaxValue)]));
    }

    [Fact]
    public void A_written_script_reads_back_to_the_same_steps()
    {
        // Neither 0.1 nor 1/3 is exact as a float, so these steps only survive if the JSON carries
        // enough digits to restore the same bits. The three steps also cover no touch, a held
        // touch, and a slide with a key.
        var steps = new[]
        {
            new InputStep(3),
            new InputStep(2, new Vector2(0.1f, 1f / 3f)),
            new InputStep(5, new Vector2(10, 20), new Vector2(30.25f, 40), new[] { Key.E }),
        };
        var script = new InputScript(steps, 540, 960, 1f / 60f);
        var (back, error) = InputScript.Parse(script.ToJson(), "rec.json");
        Assert.Null(error);
        // Compared without a tolerance: a `dt` that changed in its last digit would alter the
        // timing of a replay.
        Assert.Equal((540, 960, 1f / 60f), (back!.Width, back.Height, back.Dt!.Value));
        Assert.Equal(steps.Length, back.Steps.Count);
        for (int i = 0; i < steps.Length; i++)
        {
            Assert.Equal((steps[i].Frames, steps[i].Touch, steps[i].To), (back.Steps[i].Frames, back.Steps[i].Touch, back.Steps[i].To));
            // Keys are compared element by element, apart from the other values, and a step
            // without keys may read back as either null or an empty list.
            Assert.Equal(steps[i].Keys ?? [], back.Steps[i].Keys ?? []);
        }
    }

    [Fact]
    public void A_recorded_start_reads_back_and_a_plain_script_has_none()
    {
        // The entries stretch what a store can hold: a negative value, the largest int, and a key
        // with quotes, spaces and a non-ASCII letter that the writer must escape or encode
        // correctly.
        var store = new Dictionary<string, int> { ["level"] = 5, ["currency"] = -3, ["odd \"key\" é"] = int.MaxValue };
        var start = new RunStart(-17, 5, "Level5", store);
        var (back, error) = InputScript.Parse(new InputScript([new InputStep(2)], 540, 960, 0.02f, start).ToJson(), "rec.json");
        Assert.Null(error);
        Assert.Equal((start.Seed, start.Level, start.Scene), (back!.Start.Seed, back.Start.Level, back.Start.Scene));
        // The expected pairs are sorted by ordinal key order, so the store has to read back in
        // that order too: `currency`, `level`, then the odd key.
        Assert.Equal(store.OrderBy(kv => kv.Key, StringComparer.Ordinal), back.Start.Store!);

        var plain = InputScript.Parse("""{"steps": []}""", "s.json").Script!;
        Assert.Equal(RunStart.None, plain.Start);
        // A script with no start must not gain an empty store when written, since a recorded store
        // stands in for the one in the data folder on replay.
        Assert.DoesNotContain("store", plain.ToJson());
    }
}
