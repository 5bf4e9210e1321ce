/*
 * Checks that the DevelopmentTools launch option decides whether the hotkeys and the debug panel
 * respond. Host builds a game with the option set, and the tests then load a small level holding a
 * HotkeyAssistant, a pimple or a canvas. Running the same steps with the option on and off shows
 * that the option alone makes the difference.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;
using RazorRun.Game.Tests.Ui;

namespace RazorRun.Game.Tests.Flow;

/// <summary>The development keys and the debug panel answer in development runs only; a player's run has none.</summary>
public class DevelopmentToolsTests
{
    /// <summary>
    /// The option is set before any scene is loaded, so components that read it while starting up
    /// see the chosen value. The caller disposes the host.
    /// </summary>
    private static GameHost Host(bool dev)
    {
        var game = new GameHost();
        game.Runtime.Service<LaunchOptions>().DevelopmentTools = dev;
        return game;
    }

    /// <summary>
    /// A bare Runtime has the tools off, while HeadlessHost turns them on, which is why tests of a
    /// player's run must switch them off explicitly.
    /// </summary>
    [Fact]
    public void Only_a_host_that_asks_for_them_has_development_tools()
    {
        using var plain = new Runtime();
        Assert.False(DevelopmentTools.On(plain));
        using var headless = new HeadlessHost();
        Assert.True(DevelopmentTools.On(headless.Runtime));
    }

    [Theory]
    // development run, key, state after one frame from in game
    [InlineData(true, Key.E, GameState.WIN)]
    [InlineData(true, Key.Q, GameState.FAIL)]
    [InlineData(false, Key.E, GameState.INGAME)]
    [InlineData(false, Key.Q, GameState.INGAME)]
    public void Level_keys_win_or_fail_only_in_a_development_run(bool dev, Key key, GameState after)
    {
        using var game = Host(dev);
        var gm = FlowScenes.Level(game, (s, _) => s.CreateObject("Hotkeys").AddComponent<HotkeyAssistant>());
        // Win and Fail are refused outside INGAME, so without this start the player's-run cases
        // would pass whatever the keys did.
        gm.LevelInGame();
        game.Host.PressKey(key);
        game.Step();
        Assert.Equal(after, gm.gameState);
    }

    [Theory]
    [InlineData(true, GameState.INGAME)]
    [InlineData(false, GameState.READY)]
    public void R_starts_the_level_only_in_a_development_run(bool dev, GameState after)
    {
        using var game = Host(dev);
        var gm = FlowScenes.Level(game, (s, _) => s.CreateObject("Hotkeys").AddComponent<HotkeyAssistant>());
        game.Host.PressKey(Key.R);
        game.Step();
        Assert.Equal(after, gm.gameState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void K_bursts_pimples_only_in_a_development_run(bool dev)
    {
        using var game = Host(dev);
        AcneBehaviour pimple = null!;
        // No HotkeyAssistant is added here, so the K key is answered without one.
        FlowScenes.Level(game, (s, _) =>
        {
            var p = s.CreateObject("pimple");
            p.Transform.Position = new Vector3(0, 0, 5);
            pimple = p.AddComponent<AcneBehaviour>();
        });
        game.Host.PressKey(Key.K);
        game.Step(2);
        Assert.Equal(dev, pimple.Used);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_debug_panel_and_its_button_exist_only_in_a_development_run(bool dev)
    {
        using var game = Host(dev);
        // An earlier development run left the panel open in the store.
        game.Store.SetInt(CanvasHandler.DebugPanelKey, 1);
        CanvasHandler canvas = null!;
        FlowScenes.Level(game, (s, _) =>
        {
            canvas = UiScenes.Handler(s);
            canvas.debugButton = s.CreateObject("DebugButton", canvas.settingsPanel!.Transform);
        });
        // The third element compares the button's visibility with dev, so true is expected in both
        // runs: shown in development, hidden otherwise.
        Assert.Equal((dev, dev, true), (canvas.debugPanel!.ActiveSelf, canvas.debugMode, canvas.debugButton!.ActiveSelf == dev));

        // In development the panel was open, so one toggle closes it and stores 0. In a player's
        // run it was closed already and the stored 1 stays.
        canvas.ToggleDebug();
        // In a player's run the toggle does nothing, and the stored switch is left for the next development run.
        Assert.Equal((false, dev ? 0 : 1), (canvas.debugPanel.ActiveSelf, game.Store.GetInt(CanvasHandler.DebugPanelKey)));
    }
}
