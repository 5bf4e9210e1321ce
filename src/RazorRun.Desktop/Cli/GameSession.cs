using RazorRun.Desktop.Services;
using RazorRun.Engine;

namespace RazorRun.Desktop.Cli;

/// <summary>A runtime with the program's services, ready to be run by the window or the headless runner.</summary>
internal sealed class GameSession : IDisposable
{
    public GameSession(Runtime runtime, string dataFolder, DesktopHaptics haptics, FileAnalytics analytics, IAudioOut audio)
    {
        Runtime = runtime;
        DataFolder = dataFolder;
        Haptics = haptics;
        Analytics = analytics;
        Audio = audio;
    }

    public Runtime Runtime { get; }
    public string DataFolder { get; }
    public DesktopHaptics Haptics { get; }
    public FileAnalytics Analytics { get; }
    public IAudioOut Audio { get; }

    /// <summary>Saves the store, runs the destroy hooks, writes the analytics that are still queued.</summary>
    public void Dispose()
    {
        Runtime.Shutdown();
        Runtime.Dispose();
        Analytics.Dispose();
        (Audio as IDisposable)?.Dispose();
    }
}
