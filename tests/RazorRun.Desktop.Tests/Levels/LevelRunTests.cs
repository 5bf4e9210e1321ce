using System.Globalization;
using System.Text.Json;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Levels;

/// <summary>
/// Each shipped level played headless through the program with a scripted finger: riding without steering and
/// steering hard to one side into a pimple. The outcomes are the ones the level design intends: the intro levels
/// leave the centre line clear, the later ones put a pimple (or a hammer) on it.
/// </summary>
public class LevelRunTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string ContentRoot => ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("no content folder");

    // R is the development key that starts the level (the start panel's tap does the same in play).
    private static string Script(int side, int frames) => side == 0
        ? $$"""{"screen": [1080, 1920], "steps": [{"frames": 3}, {"frames": 1, "keys": ["R"]}, {"frames": {{frames}}}]}"""
        : $$"""
          {"screen": [1080, 1920], "steps": [{"frames": 3}, {"frames": 1, "keys": ["R"]},
            {"frames": 12, "touch": [540, 900], "to": [{{540 + side * 240}}, 900]}, {"frames": {{frames}}, "touch": [{{540 + side * 240}}, 900]}]}
          """;

    private JsonElement Play(string level, int side, int frames) =>
        Play(level, $"{level}-{side.ToString(CultureInfo.InvariantCulture)}", Script(side, frames));

    private JsonElement Play(string level, string name, string script)
    {
        _dir.Write(name + ".json", script);
        var args = new[]
        {
            "--headless", "--scene", level, "--input", _dir.File(name + ".json"),
            "--data-dir", _dir.File("data-" + name), "--result", _dir.File("result-" + name + ".json"),
        };
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(0, Program.Run(args, output, errors, [new CapturingLogSink()], ContentRoot));
        return JsonDocument.Parse(File.ReadAllText(_dir.File("result-" + name + ".json"))).RootElement.Clone();
    }

    [Theory]
    [InlineData("Level1", "WIN")]
    [InlineData("Level2", "WIN")]
    [InlineData("Level3", "FAIL")]
    [InlineData("Level4", "FAIL")]
    [InlineData("Level5", "FAIL")]
    public void Riding_without_steering_ends_as_the_level_intends(string level, string state)
    {
        var r = Play(level, 0, 700);
        Assert.Equal(state, r.GetProperty("state").GetString());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        int total = r.GetProperty("hairTotal").GetInt32();
        int shaved = r.GetProperty("hairShaved").GetInt32();
        Assert.InRange(total, 2500, 7000);
        Assert.InRange(shaved, 100, total);
        Assert.Equal(state == "WIN" ? 0 : 1, Math.Min(1, r.GetProperty("pimplesBurst").GetInt32()));
    }

    [Theory]
    [InlineData("Level1", 1)]
    [InlineData("Level2", -1)]
    [InlineData("Level3", 1)]
    [InlineData("Level4", 1)]
    [InlineData("Level5", 1)]
    public void Steering_hard_to_one_side_bursts_a_pimple_and_fails(string level, int side)
    {
        var r = Play(level, side, 400);
        Assert.Equal("FAIL", r.GetProperty("state").GetString());
        Assert.True(r.GetProperty("pimplesBurst").GetInt32() >= 1);
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void The_back_is_won_by_steering_round_its_pimples()
    {
        // Left past the pimple on the line, right past the one on the left, left again past the last one on the right.
        const string dodge = """
            {"screen": [1080, 1920], "steps": [{"frames": 3}, {"frames": 1, "keys": ["R"]}, {"frames": 100},
              {"frames": 10, "touch": [540, 900], "to": [370, 900]}, {"frames": 40, "touch": [370, 900]},
              {"frames": 10, "touch": [370, 900], "to": [625, 900]}, {"frames": 35, "touch": [625, 900]},
              {"frames": 10, "touch": [625, 900], "to": [455, 900]}, {"frames": 300, "touch": [455, 900]}]}
            """;
        var r = Play("Level3", "Level3-dodge", dodge);
        Assert.Equal("WIN", r.GetProperty("state").GetString());
        Assert.Equal(0, r.GetProperty("pimplesBurst").GetInt32());
        Assert.True(r.GetProperty("hairShaved").GetInt32() > 1000);
    }
}
