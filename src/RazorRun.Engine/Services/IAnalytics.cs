namespace RazorRun.Engine;

/// <summary>The analytics service: a report when a level starts and when it ends.</summary>
public interface IAnalytics
{
    void LevelStarted(string level);
    void LevelFinished(bool completed, float score, string level);
}
