using Raylib_cs;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// How a window lives with a paused runtime. A player's window tells the runtime when it loses the focus (the game
/// pauses then; Escape is the game's own key). While the runtime is paused the window idles at a low frame rate, and
/// a player's window sleeps until the OS has input for it. Scripted, hidden and frame-limited runs are captures: they
/// play the same whatever window has the focus, and a script carries its own focus changes.
/// </summary>
internal sealed class PauseIdler
{
    private readonly bool _player;
    private readonly int _targetFps, _pausedFps;
    private bool _seenFocus, _idling, _resumed;

    /// <param name="player">A player's window: it reports the focus and sleeps while paused.</param>
    public PauseIdler(bool player, int targetFps, int pausedFps)
    {
        _player = player;
        _targetFps = targetFps;
        _pausedFps = pausedFps;
    }

    /// <summary>At the start of a frame: a player's window tells the runtime whether it has the focus.</summary>
    public void ReportFocus(Runtime runtime)
    {
        if (!_player) return;
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        // A window may come up before the window manager gave it the focus; only a focus once held can be lost.
        _seenFocus |= focused;
        if (_seenFocus) runtime.SetFocus(focused);
    }

    /// <summary>True for the first frame after a pause ended (once).</summary>
    public bool TakeResumed()
    {
        bool resumed = _resumed;
        _resumed = false;
        return resumed;
    }

    /// <summary>
    /// After the tick, before the frame is drawn: its end is where a sleeping window waits for input, and a click
    /// that resumed or quits must not wait for the next one.
    /// </summary>
    public void AfterTick(Runtime runtime)
    {
        bool idle = runtime.Paused && !runtime.QuitRequested;
        if (idle == _idling) return;
        _idling = idle;
        _resumed = !idle;
        Raylib.SetTargetFPS(idle ? _pausedFps : _targetFps);
        // A paused player's window sleeps until the OS has input for it (a frame at most every 1/PausedFps s while
        // there is); a script has no OS input to wait for.
        if (!_player) return;
        if (idle) Raylib.EnableEventWaiting();
        else Raylib.DisableEventWaiting();
    }
}
