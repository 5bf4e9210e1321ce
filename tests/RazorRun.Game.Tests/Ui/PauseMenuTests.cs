/*
 * Drives a PauseMenu with Escape, focus changes and direct writes to Runtime.Paused, and compares
 * the pause state with the panel's ActiveSelf. Scene loads a canvas with the menu and its panel
 * and steps one frame; a second call on the same host replaces the first scene. Escape presses the
 * key and steps, because a frame has to pass before the key takes effect.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

/// <summary>The pause menu in a small scene: its panel follows the pause from the first frame, in every scene loaded.</summary>
public class PauseMenuTests
{
    private static PauseMenu Scene(GameHost game, bool panelAuthoredShown)
    {
        PauseMenu menu = null!;
        game.Load("Level", s =>
        {
            var canvas = UiScenes.Canvas(s);
            menu = canvas.AddComponent<PauseMenu>();
            menu.pausePanel = UiScenes.Panel(canvas, "Pause", panelAuthoredShown);
        });
        // Until this frame the panel keeps its authored state; the menu brings it into line with
        // the pause here.
        game.Step();
        return menu;
    }

    private static void Escape(GameHost game)
    {
        game.Host.PressKey(Key.Escape);
        game.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_shows_the_pause_from_the_start_whatever_its_authored_state(bool authoredShown)
    {
        using var game = new GameHost();
        var menu = Scene(game, authoredShown);
        Assert.False(menu.pausePanel!.ActiveSelf);
        Escape(game);
        Assert.True(game.Runtime.Paused);
        Assert.True(menu.pausePanel.ActiveSelf);
    }

    [Fact]
    public void A_menu_shown_while_the_game_stands_shows_its_panel_at_once()
    {
        using var game = new GameHost();
        var menu = Scene(game, panelAuthoredShown: false);
        menu.Enabled = false;
        game.Runtime.Paused = true;
        // No frame is stepped before the check, so enabling the menu must itself read the current
        // pause and show the panel.
        menu.Enabled = true;
        Assert.True(menu.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void A_switched_off_menu_leaves_escape_and_the_focus_alone()
    {
        using var game = new GameHost();
        var menu = Scene(game, panelAuthoredShown: false);
        menu.Enabled = false;
        Escape(game);
        game.Runtime.SetFocus(false);
        game.Step();
        Assert.False(game.Runtime.Paused);
        // Setting the pause directly shows that a disabled menu does not follow it either: the
        // panel stays hidden.
        game.Runtime.Paused = true;
        Assert.False(menu.pausePanel!.ActiveSelf);
    }

    [Fact]
    public void After_the_scene_is_loaded_again_escape_pauses_once_and_shows_the_new_panel()
    {
        using var game = new GameHost();
        var first = Scene(game, panelAuthoredShown: false);
        var second = Scene(game, panelAuthoredShown: false);
        Assert.True(first.IsDestroyed);

        // Escape toggles, so if the destroyed first menu still answered it, the two toggles would
        // cancel out and the game would not be paused.
        Escape(game);
        Assert.True(game.Runtime.Paused);
        Assert.True(second.pausePanel!.ActiveSelf);
        Escape(game);
        Assert.False(game.Runtime.Paused);
        Assert.False(second.pausePanel.ActiveSelf);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }
}
