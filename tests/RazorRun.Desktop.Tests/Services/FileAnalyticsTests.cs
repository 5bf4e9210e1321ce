/*
 * Reports level starts and finishes through FileAnalytics and reads back the JSON lines it leaves
 * in analytics.jsonl. Session and clock can be passed in, which lets one test compare whole lines
 * as text; the others take the defaults. Reports are also kept in memory in Events, and that list
 * is checked even where the file cannot be written.
 */
using System.Text.Json;
using RazorRun.Desktop.Services;
using RazorRun.Engine;

namespace RazorRun.Desktop.Tests.Services;

public class FileAnalyticsTests
{
    private static readonly Guid Session = Guid.Parse("0f8fad5b-d9cb-469f-a165-70867728950e");
    /// <summary>
    /// The 89 milliseconds show that the fraction is padded to three digits: .089Z.
    /// </summary>
    private static readonly DateTime At = new(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_report_is_one_json_line_in_a_data_folder_that_is_made_if_missing(bool synchronous)
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "not", "yet");
        var analytics = new FileAnalytics(folder, null, synchronous, Session, () => At);
        analytics.LevelStarted("3");
        analytics.LevelFinished(true, 1f, "3");
        analytics.LevelFinished(false, 0f, "4");
        // Only the synchronous form promises the lines on disk as soon as each call returns.
        if (synchronous) Assert.Equal(3, File.ReadAllLines(analytics.FilePath).Length);
        // Disposing must come before the file is read: without synchronous writing, this is the
        // point by which the lines have to be there.
        analytics.Dispose();

        var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
        Assert.Equal(
        [
            """{"event":"level_started","level":"3","completed":false,"score":0,"time":"2026-03-04T05:06:07.089Z","session":"0f8fad5b-d9cb-469f-a165-70867728950e"}""",
            """{"event":"level_finished","level":"3","completed":true,"score":1,"time":"2026-03-04T05:06:07.089Z","session":"0f8fad5b-d9cb-469f-a165-70867728950e"}""",
            """{"event":"level_finished","level":"4","completed":false,"score":0,"time":"2026-03-04T05:06:07.089Z","session":"0f8fad5b-d9cb-469f-a165-70867728950e"}""",
        ], lines);
        Assert.Equal(3, analytics.Events.Count);
    }

    [Fact]
    public void Lines_are_appended_to_an_earlier_run_and_each_run_has_its_own_session()
    {
        using var dir = new TempFolder();
        // The first writer is closed before the second opens the same file. No session is given,
        // so each instance makes its own.
        using (var a = new FileAnalytics(dir.Path, synchronous: true)) a.LevelStarted("1");
        using (var b = new FileAnalytics(dir.Path, synchronous: true)) b.LevelStarted("2");
        var sessions = File.ReadAllLines(Path.Combine(dir.Path, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("session").GetString()).ToArray();
        Assert.Equal(2, sessions.Length);
        Assert.NotEqual(sessions[0], sessions[1]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_one_warning_and_keeps_the_reports()
    {
        using var dir = new TempFolder();
        // An ordinary file standing where a parent folder is needed makes creating the folder fail
        // whatever rights the user has.
        var blocker = dir.Write("blocker", "a file where the folder should be");
        var log = new Log();
        var sink = new CapturingLogSink();
        log.AddSink(sink);
        using var analytics = new FileAnalytics(Path.Combine(blocker, "data"), log, synchronous: true);
        analytics.LevelStarted("1");
        analytics.LevelFinished(true, 1f, "1");
        // Two reports fail to reach the disk but only one warning is logged, so a long run does
        // not flood the log.
        Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Equal(2, analytics.Events.Count);
    }
}
