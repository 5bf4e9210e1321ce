using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using RazorRun.Engine;

namespace RazorRun.Desktop.Services;

/// <summary>
/// Analytics into a file: each level-started and level-finished report is one JSON line
/// <c>{"event", "level", "completed", "score", "time", "session"}</c> appended to analytics.jsonl in the data folder.
/// Lines are written by a background task so a report never waits on the disk; <see cref="Dispose"/> writes what is
/// left. A failed write is logged once and the game goes on.
/// </summary>
public sealed class FileAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Log? _log;
    private readonly Func<DateTime> _utcNow;
    private readonly Channel<string>? _queue;
    private readonly Task? _writer;
    private readonly List<AnalyticsEvent> _events = new();
    private string? _writeFailure;
    private bool _failureLogged, _closed;

    /// <param name="synchronous">Write each line before the report returns (tests).</param>
    /// <param name="utcNow">Clock for the "time" field; the system clock when null.</param>
    public FileAnalytics(string dataFolder, Log? log = null, bool synchronous = false, Guid? session = null, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        Session = session ?? Guid.NewGuid();
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        if (!synchronous)
        {
            _queue = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
            _writer = Task.Run(DrainAsync);
        }
    }

    public string FilePath { get; }
    public Guid Session { get; }

    /// <summary>Every report of this run, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LevelStarted(string level) => Report(new AnalyticsEvent(RecordingAnalytics.Started, level, false, 0f));

    public void LevelFinished(bool completed, float score, string level) =>
        Report(new AnalyticsEvent(RecordingAnalytics.Finished, level, completed, score));

    private void Report(AnalyticsEvent e)
    {
        _events.Add(e);
        LogFailureOnce();
        string line = Line(e, _utcNow(), Session);
        if (_queue != null && !_closed && _queue.Writer.TryWrite(line)) return;
        Append(line);
        LogFailureOnce();
    }

    internal static string Line(AnalyticsEvent e, DateTime utc, Guid session)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Name);
            w.WriteString("level", e.Level);
            w.WriteBoolean("completed", e.Completed);
            if (float.IsFinite(e.Score)) w.WriteNumber("score", e.Score); else w.WriteNull("score");
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("session", session.ToString("D"));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private async Task DrainAsync()
    {
        var reader = _queue!.Reader;
        var batch = new StringBuilder();
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (reader.TryRead(out var line)) batch.Append(line).Append('\n');
            AppendText(batch.ToString());
        }
    }

    private void Append(string line) => AppendText(line + "\n");

    private void AppendText(string text)
    {
        try
        {
            // The folder may be new (first run) or removed while the game runs.
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _writeFailure ??= e.Message;
        }
    }

    // The writer task must not touch the log (sinks are not thread-safe); the game thread reports for it.
    private void LogFailureOnce()
    {
        if (_failureLogged || Volatile.Read(ref _writeFailure) is not { } why) return;
        _failureLogged = true;
        _log?.Warning($"[ANALYTICS] {FilePath}: could not write: {why}; reports are kept in memory only.");
    }

    /// <summary>Writes every queued line and stops the writer; later reports are written at once.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_queue != null)
        {
            _queue.Writer.TryComplete();
            _writer!.GetAwaiter().GetResult();
        }
        LogFailureOnce();
    }
}
