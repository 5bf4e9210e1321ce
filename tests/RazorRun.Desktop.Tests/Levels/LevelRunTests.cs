using System.Diagnostics;
using RazorRun.Desktop.Session;
using Xunit.Abstractions;

namespace RazorRun.Desktop.Tests.Levels;

/// <summary>
/// Every level of the build list played headless through the program with a scripted finger: a plain ride wins
/// the tutorial and fails every later level, and a small search over steering finds a ride that wins each one.
/// </summary>
public class LevelRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, int> Levels => ShippedLevels.All();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_plain_ride_wins_the_tutorial_and_fails_every_later_level(string level, int number)
    {
        var r = new LevelPlayer(_dir, level).Play(SteeringPlan.PlainRide());
        output.WriteLine($"{level}: {r}");
        Assert.True(r.Errors == 0, $"{level}: {r.Errors} errors logged");
        Assert.True(r.State == (number == 1 ? "WIN" : "FAIL"), $"{level} (level {number}): a ride without steering ended {r}");
        int total = r.Json.GetProperty("hairTotal").GetInt32();
        Assert.InRange(r.Json.GetProperty("hairShaved").GetInt32(), 100, total);
        if (r.Won) Assert.Equal(0, r.Json.GetProperty("pimplesBurst").GetInt32());
        else
        {
            Assert.True(r.Died, $"{level}: failed without the razor dying: {r}");
            Assert.False(string.IsNullOrEmpty(r.Cause), $"{level}: the razor died of nothing named: {r}");
            Assert.InRange(r.Lateral!.Value, -0.01f, 0.01f);
            // The level fails half a second after the death, and the run stops a few frames later, not when the script runs out.
            double seconds = r.Json.GetProperty("seconds").GetDouble();
            Assert.Equal(r.DeathSeconds!.Value + 0.5, seconds, 2);
            Assert.Equal((int)Math.Round(seconds * 60) + HeadlessRunner.FramesAfterEnd, r.Json.GetProperty("frames").GetInt32());
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_steering_search_finds_a_ride_that_wins(string level, int number)
    {
        var clock = Stopwatch.StartNew();
        var player = new LevelPlayer(_dir, level);
        float perPixel = player.DeflectionPerPixel();
        var search = new WinSearch(plan => player.Play(plan.ToScript(perPixel)));
        bool won = search.Run();
        output.WriteLine($"{level} (level {number}): {search.Candidates} candidates, {clock.Elapsed.TotalSeconds:0.0} s; "
            + (won ? $"won with {search.Winner}: {search.WinningOutcome}" : $"best: {search.Best}"));
        if (!won) foreach (var line in search.Trace) output.WriteLine("  " + line);
        Assert.True(won, $"{level}: no winning ride in {search.Candidates} candidates; the best died: {search.Best}");
        Assert.Equal(0, search.WinningOutcome!.Errors);
        Assert.Equal(0, search.WinningOutcome.Json.GetProperty("pimplesBurst").GetInt32());
    }
}
