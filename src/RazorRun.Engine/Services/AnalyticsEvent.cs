namespace RazorRun.Engine;

/// <summary>One analytics report as a recorder keeps it. <see cref="Name"/> is "level_started" or "level_finished".</summary>
public readonly record struct AnalyticsEvent(string Name, string Level, bool Completed, float Score);
