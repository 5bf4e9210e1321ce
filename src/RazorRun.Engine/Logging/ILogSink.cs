namespace RazorRun.Engine;

/// <summary>Receives log lines: the console in the program, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
