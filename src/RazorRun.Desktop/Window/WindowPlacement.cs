using Raylib_cs;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// Puts the window where the settings file says at start and writes the file when the player has moved, resized or
/// switched full screen: a second after the last change (not every frame of a drag) and at exit.
/// </summary>
internal sealed class WindowPlacement
{
    private const double SaveDelay = 1.0;

    private readonly string _path;
    private readonly Log _log;
    private readonly WindowSettings _state = new();
    private bool _known, _dirty;
    private double _changedAt;

    private WindowPlacement(string path, Log log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>Places the open window as <paramref name="options"/> ask; null when the run remembers nothing.</summary>
    public static WindowPlacement? Open(WindowOptions options, Log log)
    {
        if (options.SettingsPath == null || options.Hidden) return null;
        if (options.X is int x && options.Y is int y)
        {
            if (OnAMonitor(x, y, options.Width, options.Height)) Raylib.SetWindowPosition(x, y);
            else log.Warning($"[WINDOW] {options.SettingsPath}: x, y: {x}, {y} is off every monitor; letting the system place the window");
        }
        FitMonitor();
        if (options.Fullscreen && !Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        var placement = new WindowPlacement(options.SettingsPath, log);
        placement.Set(options.Width, options.Height, options.X ?? 0, options.Y ?? 0, options.Fullscreen);
        return placement;
    }

    /// <summary>Once a frame: notes a change and writes the file once the window has kept still for a moment.</summary>
    public void Track()
    {
        bool full = Raylib.IsWindowFullscreen();
        int w = _state.Width, h = _state.Height, x = _state.X ?? 0, y = _state.Y ?? 0;
        // Full screen keeps the windowed size and place that leaving it returns to.
        if (!full)
        {
            var pos = Raylib.GetWindowPosition();
            (w, h, x, y) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y);
        }
        double now = Raylib.GetTime();
        if (!_known)
        {
            Set(w, h, x, y, full);
            _known = true;
            return;
        }
        if (w != _state.Width || h != _state.Height || x != _state.X || y != _state.Y || full != _state.Fullscreen)
        {
            Set(w, h, x, y, full);
            _dirty = true;
            _changedAt = now;
        }
        else if (_dirty && now - _changedAt >= SaveDelay) Save();
    }

    /// <summary>At exit, while the window is still open: writes a change not yet written.</summary>
    public void Close()
    {
        Track();
        if (_dirty) Save();
    }

    private void Set(int w, int h, int x, int y, bool full)
    {
        _state.Width = Math.Clamp(w, WindowSettings.MinWidth, WindowSettings.MaxSide);
        _state.Height = Math.Clamp(h, WindowSettings.MinHeight, WindowSettings.MaxSide);
        _state.X = x;
        _state.Y = y;
        _state.Fullscreen = full;
    }

    private void Save()
    {
        _dirty = false;
        if (_state.TrySave(_path, out var error)) _log.Info($"[WINDOW] Window size and place saved to {_path}");
        else _log.Error($"[WINDOW] {error}");
    }

    private static bool OnAMonitor(int x, int y, int width, int height)
    {
        int count = Raylib.GetMonitorCount();
        Span<(int, int, int, int)> monitors = stackalloc (int, int, int, int)[Math.Clamp(count, 0, 16)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors[i] = ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return WindowSettings.IsOnAMonitor(x, y, width, height, monitors);
    }

    // A size remembered from a bigger monitor would open the window past the edges of this one.
    private static void FitMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > mw || h > mh) Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
    }
}
