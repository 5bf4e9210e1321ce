using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>How the window runs: size, frame limit, screenshot, fixed frame time for replays.</summary>
public sealed class WindowOptions
{
    public int Width = 540, Height = 960;

    /// <summary>Frames to run before closing; 0 runs until the player quits.</summary>
    public int Frames;

    /// <summary>Where to save a PNG of the last frame when <see cref="Frames"/> ends the run.</summary>
    public string? ScreenshotPath;

    /// <summary>Folder for F12 screenshots (the current folder when unset).</summary>
    public string? DataDir;

    /// <summary>The content folder the UI font and the window icon come from; found above the program when null.</summary>
    public string? ContentRoot;

    public string Title = "RazorRun";

    /// <summary>The build list did not load before the window opened: shown on screen from the first frame.</summary>
    public RazorRun.Engine.SceneLoadError? BuildError;

    public IOverlayInfo? Overlay;

    /// <summary>Frame time fed to the runtime instead of the measured one (scripted runs and replays).</summary>
    public float? FixedDeltaTime;

    /// <summary>Renders without showing the window (tests, benchmarks); Xvfb still needs a display.</summary>
    public bool Hidden;

    public int TargetFps = 60;

    /// <summary>Where the window opens (its top-left corner); the system's choice when null. Ignored when off every monitor.</summary>
    public int? X, Y;

    /// <summary>Opens in full screen.</summary>
    public bool Fullscreen;

    /// <summary>The window settings file that size, place and full screen are written to when they change; none when null.</summary>
    public string? SettingsPath;

    /// <summary>Frame rate while the runtime is paused: the frozen scene and the pause panel need few frames.</summary>
    public int PausedFps = 12;

    /// <summary>The scene file watcher of a --watch run: its errors are drawn over the game until an edit loads.</summary>
    public SceneWatcher? Watcher;
}
