using RazorRun.Desktop.Replay;
using RazorRun.Desktop.Services;
using RazorRun.Engine;

namespace RazorRun.Desktop.Session;

/// <summary>A runtime with the program's services, ready to be run by the window or the headless runner.</summary>
internal sealed class GameSession : IDisposable
{
    public GameSession(Runtime runtime, string dataFolder, DesktopHaptics haptics, IAnalytics analytics,
        IReadOnlyList<AnalyticsEvent> analyticsEvents, IAudioOut audio, RunStart start)
    {
        Runtime = runtime;
        DataFolder = dataFolder;
        Haptics = haptics;
        Analytics = analytics;
        AnalyticsEvents = analyticsEvents;
        Start = start;
        Audio = audio;
    }

    public Runtime Runtime { get; }
    public string DataFolder { get; }
    public DesktopHaptics Haptics { get; }
    public IAnalytics Analytics { get; }

    /// <summary>Every level report of this run, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> AnalyticsEvents { get; }

    /// <summary>What the run started from, as a recording of it writes it.</summary>
    public RunStart Start { get; }
    public IAudioOut Audio { get; }

    /// <summary>The build list did not load (a broken content/build.json): the run shows the demonstration scene instead.</summary>
    public SceneLoadError? BuildError { get; set; }

    /// <summary>What did not load in this run, the build list first, then the last scene; null when everything loaded.</summary>
    public SceneLoadError? LoadError => BuildError ?? Runtime.LastLoadError;

    /// <summary>Saves the store, runs the destroy hooks, writes the analytics that are still queued.</summary>
    public void Dispose()
    {
        Runtime.Shutdown();
        Runtime.Dispose();
        (Analytics as IDisposable)?.Dispose();
        (Audio as IDisposable)?.Dispose();
    }
}
