/*
 * Appends each analytics report to one in-memory list, which Events exposes as a live view, so
 * Clear also empties what earlier readers hold.
 */
namespace RazorRun.Engine;

/// <summary>Keeps every report in order.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public const string Started = "level_started";
    public const string Finished = "level_finished";

    private readonly List<AnalyticsEvent> _events = new();
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>
    /// A start carries no result, so false and 0 are fillers; only Name tells it from a failed
    /// finish scoring 0.
    /// </summary>
    public void LevelStarted(string level) => _events.Add(new AnalyticsEvent(Started, level, false, 0f));
    public void LevelFinished(bool completed, float score, string level) => _events.Add(new AnalyticsEvent(Finished, level, completed, score));
    public void Clear() => _events.Clear();
}
