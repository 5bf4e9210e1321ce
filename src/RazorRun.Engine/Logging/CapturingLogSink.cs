namespace RazorRun.Engine;

/// <summary>Keeps every line in memory, for tests and for the headless runner's outcome.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (var l in _lines) if (l.Level == level) yield return l.Message;
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var l in _lines)
            if ((level == null || l.Level == level) && l.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() => _lines.Clear();
}
