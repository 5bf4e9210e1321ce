using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Pauses the game when its window loses focus and on Escape, and shows the pause panel for as long as the runtime is
/// paused. Escape closes it again, as does the panel's Resume; its Quit saves and ends the program. Getting the focus
/// back does not resume on its own: the player comes back to a standing game and picks it up when ready.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? pausePanel;

    private Action? _onFrame;
    private Action<bool>? _onPause, _onFocus;

    protected override void OnEnable()
    {
        _onFrame ??= OnFrame;
        _onPause ??= ShowPanel;
        _onFocus ??= OnFocus;
        // The runtime's own events: frame hooks stand while paused, these still come.
        Runtime.BeforeUpdate += _onFrame;
        Runtime.PauseChanged += _onPause;
        Runtime.FocusChanged += _onFocus;
        if (pausePanel == null) Log.Error("[PAUSE MENU] PauseMenu.pausePanel: not set; the game pauses and resumes without a panel.");
        ShowPanel(Runtime.Paused);
    }

    protected override void OnDisable()
    {
        Runtime.BeforeUpdate -= _onFrame;
        Runtime.PauseChanged -= _onPause;
        Runtime.FocusChanged -= _onFocus;
    }

    public void Pause() => Runtime.Paused = true;

    public void Resume() => Runtime.Paused = false;

    /// <summary>Saves the store and asks the program to end after this frame.</summary>
    public void Quit()
    {
        Runtime.Store.Save();
        Runtime.Quit();
    }

    private void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) Runtime.Paused = !Runtime.Paused;
    }

    private void OnFocus(bool focused)
    {
        if (!focused) Pause();
    }

    private void ShowPanel(bool paused)
    {
        if (pausePanel == null || pausePanel.IsDestroyed || pausePanel.ActiveSelf == paused) return;
        // Words and coins spawned on the canvas during play come after the panel; it goes over them.
        if (paused) pausePanel.Transform.SetAsLastSibling();
        pausePanel.SetActive(paused);
    }
}
