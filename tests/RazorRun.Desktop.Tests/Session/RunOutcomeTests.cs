/*
 * Builds the outcome of a run with RunOutcome.Collect and checks its JSON and its one-line
 * summary. Components that implement IRunReport fill in the game's share: Collect starts from
 * default values and lets each report overwrite them. One test has a report that works and one
 * that throws, the other has an empty scene where the defaults remain.
 */
using System.Text.Json;
using RazorRun.Desktop.Session;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Session;

public class RunOutcomeTests
{
    /// <summary>
    /// Sets only three keys, so the remaining ones show whether the defaults survive.
    /// </summary>
    private sealed class GameReport : Component, IRunReport
    {
        public void Fill(IDictionary<string, object> outcome)
        {
            outcome["level"] = 4;
            outcome["state"] = "WIN";
            outcome["hairTotal"] = 120;
        }
    }

    /// <summary>
    /// Throws on purpose: a failing report has to end up as a logged error without costing the rest
    /// of the outcome.
    /// </summary>
    private sealed class BrokenReport : Component, IRunReport
    {
        public void Fill(IDictionary<string, object> outcome) => throw new InvalidOperationException("no razor");
    }

    /// <summary>
    /// The order counts, since the test compares the keys as a sequence; a new key in the outcome
    /// has to be added here at its place.
    /// </summary>
    private static readonly string[] StandardKeys =
    [
        "scene", "buildIndex", "level", "state", "frames", "seconds", "pausedSeconds", "hairTotal", "hairShaved", "pimplesBurst",
        "currencyInLevel", "errors", "store",
    ];

    [Fact]
    public void Defaults_stand_until_a_report_overwrites_them_and_the_store_is_listed_whole()
    {
        using var host = new HeadlessHost();
        host.LoadScene("Level2", s =>
        {
            s.CreateObject("game").AddComponent<GameReport>();
            s.CreateObject("other").AddComponent<BrokenReport>();
        });
        host.Store.SetInt("level", 4);
        host.Store.SetInt("currency", 35);
        host.Step(30);

        var json = RunOutcome.Collect(host.Runtime, 30, host.Runtime.Time.UnscaledTime).ToJson();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var keys = root.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(StandardKeys, keys);
        Assert.Equal("Level2", root.GetProperty("scene").GetString());
        Assert.Equal(0, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(4, root.GetProperty("level").GetInt32());
        Assert.Equal("WIN", root.GetProperty("state").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // 30 frames of 1/60 second make 0.5, compared to five decimals because the time is summed
        // in floating point.
        Assert.Equal(0.5, root.GetProperty("seconds").GetDouble(), 5);
        Assert.Equal(120, root.GetProperty("hairTotal").GetInt32());
        Assert.Equal(0, root.GetProperty("hairShaved").GetInt32());
        // The one error is the exception from BrokenReport, thrown during Collect itself, so
        // errors are counted after the reports have run.
        Assert.Equal(1, root.GetProperty("errors").GetInt32());
        Assert.Contains(host.LogSink.Lines, l => l.Message.Contains("BrokenReport.Fill threw"));
        // The level was stored first but currency is listed first: the keys come out in
        // alphabetical order. Spaces and line breaks are removed so that indentation does not
        // matter.
        Assert.Equal("""{"currency":35,"level":4}""", root.GetProperty("store").GetRawText().Replace(" ", "").Replace("\n", ""));
    }

    [Fact]
    public void An_empty_scene_reports_ready_and_zero_counts()
    {
        using var host = new HeadlessHost();
        var outcome = RunOutcome.Collect(host.Runtime, 0, 0);
        Assert.Equal("READY", outcome.Values["state"]);
        Assert.All(new[] { "level", "hairTotal", "hairShaved", "pimplesBurst", "currencyInLevel" }, k => Assert.Equal(0, outcome.Values[k]));
        // With no scene from the build list the index shows as #-1.
        Assert.Equal("razorrun: Empty (#-1) level 0 READY after 0 frames (0 s): hair 0/0, pimples 0, currency 0, errors 0", outcome.Summary());
    }
}
