using RazorRun.Engine;

namespace RazorRun.Desktop.Tests;

public class ProgramTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose() => _dir.Dispose();

    private int Run(string line) => Program.Run(
        line.Replace("$DIR", _dir.Path).Split(' ', StringSplitOptions.RemoveEmptyEntries), _out, _err, [new CapturingLogSink()]);

    private const string Script = """
        {"screen": [540, 960], "dt": 0.02, "steps": [
          {"frames": 5}, {"frames": 10, "touch": [100, 100], "to": [300, 120]}, {"frames": 1, "keys": ["E"]}
        ]}
        """;

    [Fact]
    public void A_headless_run_writes_the_outcome_and_a_summary_line()
    {
        Assert.Equal(0, Run("--headless --frames 10 --data-dir $DIR/data --result $DIR/r.json"));
        var result = File.ReadAllText(_dir.File("r.json"));
        Assert.Contains("\"frames\": 10", result);
        Assert.Contains("\"seconds\": 0.166667", result);
        Assert.StartsWith("razorrun: Empty (#-1) level 0 READY after 10 frames", _out.ToString());
    }

    [Fact]
    public void The_same_script_twice_gives_identical_bytes_and_its_recording_replays_the_same()
    {
        _dir.Write("in.json", Script);
        Assert.Equal(0, Run("--headless --input $DIR/in.json --seed 3 --data-dir $DIR/d1 --result $DIR/a.json --record $DIR/rec.json"));
        Assert.Equal(0, Run("--headless --input $DIR/in.json --seed 3 --data-dir $DIR/d2 --result $DIR/b.json"));
        Assert.Equal(0, Run("--headless --input $DIR/rec.json --seed 3 --data-dir $DIR/d3 --result $DIR/c.json"));
        var a = File.ReadAllBytes(_dir.File("a.json"));
        Assert.Equal(a, File.ReadAllBytes(_dir.File("b.json")));
        Assert.Equal(a, File.ReadAllBytes(_dir.File("c.json")));
        Assert.Contains("\"frames\": 16", File.ReadAllText(_dir.File("a.json")));
        Assert.Contains("\"touch\": [100, 100], \"to\": [300, 120]", File.ReadAllText(_dir.File("rec.json")));
    }

    [Fact]
    public void A_corrupt_store_in_the_data_folder_is_counted_as_an_error_and_play_goes_on()
    {
        Directory.CreateDirectory(_dir.File("data"));
        _dir.Write("data/store.json", "{ not json");
        Assert.Equal(0, Run("--headless --frames 2 --data-dir $DIR/data --result $DIR/r.json"));
        Assert.Contains("\"errors\": 1,", File.ReadAllText(_dir.File("r.json")));
    }

    [Fact]
    public void A_broken_script_is_a_usage_error_naming_the_option_file_and_field()
    {
        _dir.Write("in.json", """{"steps": [{"frames": 1, "touch": [1]}]}""");
        Assert.Equal(2, Run("--headless --input $DIR/in.json"));
        Assert.Equal("razorrun: --input: in.json: steps[0].touch: expected [x, y]" + Environment.NewLine, _err.ToString());
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error()
    {
        Assert.Equal(2, Run("--headless --scene Nowhere --data-dir $DIR/data"));
        Assert.StartsWith("razorrun: --scene: no scene called 'Nowhere'", _err.ToString());
    }

    [Fact]
    public void Without_a_display_the_window_says_so_and_exits_1()
    {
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
