namespace RazorRun.Engine;

/// <summary>The debug log: information, warnings and errors, sent to every sink.</summary>
public sealed class Log
{
    // Distinct messages remembered for WriteOnce; past this many, new ones are written every time rather than grow without end.
    private const int MaxRemembered = 4096;

    private readonly List<ILogSink> _sinks = new();
    private readonly Dictionary<string, (LogLevel Level, int Repeats)> _once = new(StringComparer.Ordinal);

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        Count(level);
        Send(level, message);
    }

    /// <summary>
    /// Writes <paramref name="message"/> the first time only; a repeat is counted (in the error and warning counts
    /// too) but not written, and <see cref="ReportRepeats"/> says at the end how often each came back. For what may
    /// happen every frame or every time a sound plays: one line says it, a thousand copies hide everything else.
    /// </summary>
    public void WriteOnce(LogLevel level, string message)
    {
        Count(level);
        if (_once.TryGetValue(message, out var seen))
        {
            _once[message] = (seen.Level, seen.Repeats + 1);
            return;
        }
        if (_once.Count < MaxRemembered) _once[message] = (level, 0);
        Send(level, message);
    }

    /// <summary>How many times <paramref name="message"/> came back after it was written once.</summary>
    public int RepeatsOf(string message) => _once.TryGetValue(message, out var seen) ? seen.Repeats : 0;

    /// <summary>Writes one line for each message that was held back as a repeat, with how many times; then forgets them.</summary>
    public void ReportRepeats()
    {
        foreach (var (message, seen) in _once)
            if (seen.Repeats > 0)
                Send(seen.Level, $"{message} (repeated {seen.Repeats} more {(seen.Repeats == 1 ? "time" : "times")})");
        _once.Clear();
    }

    private void Count(LogLevel level)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
    }

    private void Send(LogLevel level, string message)
    {
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(level, message);
    }
}
