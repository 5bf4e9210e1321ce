/*
 * Orders log severities from lowest up, so sinks can filter by comparison.
 */
namespace RazorRun.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
