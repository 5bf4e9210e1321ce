namespace RazorRun.Engine;

/// <summary>The debug log: information, warnings and errors, sent to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(level, message);
    }
}
