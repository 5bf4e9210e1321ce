/*
 * Plays a level to its win with made-up hair counts and checks how many stars light up. HairCounts
 * reports the counts as part of the run's outcome, and StarsManager, on the win panel, turns their
 * ratio into one to three stars.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

public class WinStarsTests
{
    /// <summary>Stands in for the hair fields and the razor: the counts a run reports.</summary>
    private sealed class HairCounts : Component, IRunReport
    {
        public int shaved;
        public int total;

        /// <summary>
        /// The keys are a contract by string: a changed spelling here would leave the rating
        /// without counts.
        /// </summary>
        public void Fill(IDictionary<string, object> outcome)
        {
            outcome["hairShaved"] = shaved;
            outcome["hairTotal"] = total;
        }
    }

    /// <summary>
    /// The second star comes at a share of 0.4 and the third at 0.55, both inclusive, hence the
    /// rows one hair below each. With no hair planted there is no ratio, and all three stars are
    /// given.
    /// </summary>
    [Theory]
    // hair shaved, hair planted, stars filled
    [InlineData(0, 1000, 1)]
    [InlineData(399, 1000, 1)]
    [InlineData(400, 1000, 2)]
    [InlineData(549, 1000, 2)]
    [InlineData(550, 1000, 3)]
    [InlineData(1000, 1000, 3)]
    [InlineData(0, 0, 3)]
    public void A_win_fills_one_star_for_the_win_and_more_for_the_share_of_hair_shaved(int shaved, int total, int stars)
    {
        using var game = new GameHost();
        var filled = new Sprite("filled-star");
        StarsManager rating = null!;
        GameManager gm = null!;
        game.Load("Level", s =>
        {
            gm = s.CreateObject("GameManager").AddComponent<GameManager>();
            var counts = s.CreateObject("hair").AddComponent<HairCounts>();
            counts.shaved = shaved;
            counts.total = total;
            var handler = UiScenes.Handler(s);
            rating = handler.winPanel!.AddComponent<StarsManager>();
            rating.filledStar = filled;
            rating.filledColor = new Color(1f, 0.8f, 0.3f, 1f);
            rating.starImages = Enumerable.Range(0, 3)
                .Select(i => UiScenes.Element(handler.winPanel, "Star" + i, new Vector2(i * 200, 0), new Vector2(150, 150)).AddComponent<Image>())
                .ToArray();
        });
        game.Step();
        gm.LevelInGame();
        game.Step();
        // Nothing may be filled before the win, so the stars counted later come from it.
        Assert.All(rating.starImages!, i => Assert.Null(i.sprite));

        gm.Win();
        // Leaves time for the stars to fill before counting.
        game.Host.StepSeconds(1.2f);

        Assert.Equal(stars, rating.starImages!.Count(i => i.sprite == filled && i.color == rating.filledColor));
        // The remaining stars must be untouched, with no sprite and the default white, so a
        // half-applied star fails.
        Assert.Equal(3 - stars, rating.starImages!.Count(i => i.sprite == null && i.color == Color.White));
    }
}
