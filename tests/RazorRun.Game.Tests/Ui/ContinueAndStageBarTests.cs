/*
 * Checks two canvas behaviours in levels started through FlowScenes.Boot: Continue after a win,
 * and the stage bar in a level without zoning. Both tests register builds first, then boot and
 * reach the canvas through its static instance.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;
using RazorRun.Game.Tests.Flow;

namespace RazorRun.Game.Tests.Ui;

public class ContinueAndStageBarTests
{
    [Fact]
    public void Continue_after_a_win_vibrates_once_and_loads_only_the_next_level()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 3, 0, level: s => UiScenes.Handler(s));
        FlowScenes.Boot(game);
        GameManager.instance!.LevelInGame();
        GameManager.instance.Win();
        // Removes the vibrations of the start and the win, leaving Continue's own.
        game.Haptics.Clear();
        CanvasHandler.instance!.Continue();
        // Counted before the next level's own start hook vibrates.
        Assert.Equal(new[] { HapticTypes.Selection }, game.Haptics.Played.Select(h => (HapticTypes)h.Kind));
        game.Step();
        // Level 2 sits at build index 2; a second load request would have skipped past it.
        Assert.Equal(2, game.Scene.BuildIndex);
    }

    [Fact]
    public void A_stage_bar_shown_in_a_level_without_zoning_is_hidden()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 2, 0, level: s =>
        {
            var handler = UiScenes.Handler(s);
            handler.stageBar = UiScenes.Element(handler.startPanel!, "Stages", new Vector2(0, 300), new Vector2(600, 40))
                .AddComponent<UIStageProgressBar>();
        });
        FlowScenes.Boot(game);
        game.Step();
        // The bar is switched off by its own object, and the empty error log shows that the
        // missing zoning was handled quietly.
        Assert.False(CanvasHandler.instance!.stageBar!.Object.ActiveSelf);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }
}
