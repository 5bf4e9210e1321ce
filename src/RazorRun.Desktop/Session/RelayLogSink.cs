using RazorRun.Engine;

namespace RazorRun.Desktop.Session;

/// <summary>
/// The store and analytics are made before the runtime whose log they should write to; this sink holds their lines
/// until that log exists, then passes everything on, so every error lands in one log and one error count.
/// </summary>
internal sealed class RelayLogSink : ILogSink
{
    private List<(LogLevel Level, string Message)>? _pending = new();
    private Log? _target;

    public void Write(LogLevel level, string message)
    {
        if (_target != null) _target.Write(level, message);
        else _pending!.Add((level, message));
    }

    public void Attach(Log target)
    {
        _target = target;
        foreach (var (level, message) in _pending!) target.Write(level, message);
        _pending = null;
    }
}
