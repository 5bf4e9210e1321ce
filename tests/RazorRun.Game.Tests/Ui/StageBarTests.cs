/*
 * Boots a small game at a chosen level and checks how many pieces the header's stage bar has and
 * how many are filled. Boot stores the level before the flow starts, builds each level scene with
 * an inactive bar, runs a frame and returns the host with the bar of the loaded scene. The tests
 * own that host and dispose it. Pieces are told apart by comparing their sprite with the two
 * shared sprites.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;
using RazorRun.Game.Tests.Flow;

namespace RazorRun.Game.Tests.Ui;

/// <summary>The header's stage bar: the levels of the player's current zone, the ones already done filled.</summary>
public class StageBarTests
{
    private static readonly Sprite Empty = new("empty-piece");
    private static readonly Sprite Full = new("full-piece");

    /// <summary>Boots a small build at <paramref name="level"/>; every level scene has a canvas with a hidden stage bar, and zoning when asked.</summary>
    private static (GameHost Game, UIStageProgressBar Bar) Boot(int level, int? levelsPerZone)
    {
        var game = new GameHost();
        var piece = SceneObject.CreateTemplate("Piece");
        piece.AddComponent<RectTransform>();
        piece.AddComponent<Image>();
        FlowScenes.AddBuild(game, 2, 3, level: s =>
        {
            if (levelsPerZone is int perZone)
            {
                var zoning = s.CreateObject("Zoning").AddComponent<ZoningManager>();
                zoning.levelsPerPalette = perZone;
                zoning.palettes = [new Palette(), new Palette()];
            }
            var handler = UiScenes.Handler(s);
            // The bar starts inactive, so a test that finds it active knows the game showed it,
            // and without zoning it simply stays as it was made.
            var bar = UiScenes.Element(handler.startPanel!, "Stages", new Vector2(0, 300), new Vector2(600, 40), active: false)
                .AddComponent<UIStageProgressBar>();
            bar.barObject = piece;
            bar.horizontalSpace = 80f;
            bar.barPieceEmpty = Empty;
            bar.barPieceFilled = Full;
            handler.stageBar = bar;
        });
        game.Store.SetInt(LevelManager.LevelKey, level);
        FlowScenes.Boot(game);
        game.Step();
        return (game, CanvasHandler.instance!.stageBar!);
    }

    /// <summary>
    /// The first zone is one level short because levels count from 1: with 5 per zone it holds
    /// levels 1 to 4, the next 5 to 9. Level 7 therefore has 7 % 5 = 2 done, while level 4 has 4 -
    /// 1 = 3.
    /// </summary>
    [Theory]
    // levels per zone, player's level, pieces, filled
    [InlineData(5, 1, 4, 0)]
    [InlineData(5, 4, 4, 3)]
    [InlineData(5, 5, 5, 0)]
    [InlineData(5, 7, 5, 2)]
    [InlineData(5, 9, 5, 4)]
    [InlineData(3, 12, 3, 0)]
    [InlineData(7, 13, 7, 6)]
    [InlineData(1, 3, 1, 0)]
    public void The_bar_shows_the_current_zones_levels_with_the_completed_ones_filled(int perZone, int level, int pieces, int filled)
    {
        var (game, bar) = Boot(level, perZone);
        using var _ = game;
        Assert.True(bar.Object.ActiveInHierarchy);
        Assert.Equal(pieces, bar.bars.Count);
        Assert.All(bar.bars, b => Assert.True(b.IsActiveAndEnabled, "a piece is drawn"));
        Assert.Equal(filled, bar.bars.Count(b => b.sprite == Full));
        Assert.Equal(pieces - filled, bar.bars.Count(b => b.sprite == Empty));
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_zoning_the_bar_stays_hidden()
    {
        var (game, bar) = Boot(3, null);
        using var _ = game;
        Assert.False(bar.Object.ActiveSelf);
        Assert.Empty(bar.bars);
    }

    [Fact]
    public void A_bar_already_built_is_built_again_for_another_zone()
    {
        var (game, bar) = Boot(4, 5);
        using var _ = game;
        bar.ShowStages(5, 2);
        game.Step();
        // Counting children, not list entries, catches old pieces left in the scene: the first
        // build made 4, so leftovers would give 9.
        Assert.Equal(5, bar.Transform.ChildCount);
        Assert.Equal(2, bar.bars.Count(b => b.sprite == Full));
    }
}
