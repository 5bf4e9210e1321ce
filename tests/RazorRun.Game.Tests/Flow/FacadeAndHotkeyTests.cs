/*
 * Covers the static Essentials helpers and the HotkeyAssistant's key handling. The helper tests
 * need only a GameHost, while the hotkey tests load a level, feed keys to the host and step
 * frames, then read the outcome from the GameManager's state or its OnStart event.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

public class FacadeAndHotkeyTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added haptic kind is tested without editing a list.
    /// </summary>
    public static TheoryData<HapticTypes> AllKinds() => new(Enum.GetValues<HapticTypes>());

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Vibrate_passes_the_kind_unchanged_with_the_fixed_extras(HapticTypes kind)
    {
        using var game = new GameHost();
        Essentials.Vibrate(kind);
        Assert.Equal(new HapticRequest((int)kind, false, false, -1), game.Haptics.Last);
    }

    [Fact]
    public void Restart_without_a_game_manager_is_an_error_not_a_crash()
    {
        // No scene is loaded, so RestartLevel finds no GameManager and has to log its tagged error
        // instead of throwing.
        using var game = new GameHost();
        Essentials.RestartLevel();
        Assert.Contains(game.Host.LogSink.Messages(LogLevel.Error), m => m.Contains("[ESSENTIALS]"));
    }

    /// <summary>
    /// The first pressed key in the order uses up the frame even when its action is refused. With
    /// "RQ" in READY, Q is picked, Fail does nothing there, and R is not tried, so the state stays
    /// READY.
    /// </summary>
    [Theory]
    // state before, keys pressed in one frame, state after
    [InlineData(GameState.INGAME, "Q", GameState.FAIL)]
    [InlineData(GameState.INGAME, "E", GameState.WIN)]
    [InlineData(GameState.INGAME, "QE", GameState.FAIL)]
    [InlineData(GameState.INGAME, "ER", GameState.WIN)]
    [InlineData(GameState.READY, "R", GameState.INGAME)]
    [InlineData(GameState.READY, "E", GameState.READY)]
    [InlineData(GameState.INGAME, "R", GameState.INGAME)]
    [InlineData(GameState.READY, "RQ", GameState.READY)]
    public void Hotkeys_act_on_the_first_key_in_Q_E_R_order(GameState before, string keys, GameState after)
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game, (s, _) => s.CreateObject("Hotkeys").AddComponent<HotkeyAssistant>());
        if (before == GameState.INGAME) gm.LevelInGame();
        foreach (var k in keys) game.Host.PressKey(Enum.Parse<Key>(k.ToString()));
        game.Step();
        Assert.Equal(after, gm.gameState);
    }

    [Fact]
    public void A_held_key_acts_once()
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game, (s, _) => s.CreateObject("Hotkeys").AddComponent<HotkeyAssistant>());
        int starts = 0;
        GameManager.OnStart += () => starts++;
        // SetKey holds R down with no release, unlike the single presses used in the other tests.
        game.Host.Input.SetKey(Key.R, true);
        game.Step(3);
        // Back in READY a start would be accepted again, so a handler that reacted to the key
        // being down would raise the count to 2.
        gm.LevelReady();
        game.Step(3);
        Assert.Equal(1, starts);
    }
}
