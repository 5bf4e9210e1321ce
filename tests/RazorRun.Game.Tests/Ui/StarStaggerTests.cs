/*
 * Checks the timing with which a rating fills its stars, and that it stays empty while no level
 * has ended. Two tests call FillStars themselves and read the star sprites as time advances; the
 * third only lets time pass. A star counts as filled when its image carries the filled sprite,
 * which is set at the end of its pop and not at the start.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

public class StarStaggerTests
{
    [Fact]
    public void Stars_fill_one_after_another_from_the_first_and_a_count_past_the_row_fills_the_row()
    {
        using var game = new GameHost();
        var filled = new Sprite("filled-star");
        StarsManager rating = null!;
        game.Load("Panel", s =>
        {
            var handler = UiScenes.Handler(s);
            rating = handler.winPanel!.AddComponent<StarsManager>();
            rating.filledStar = filled;
            rating.starImages =
            [
                UiScenes.Element(handler.winPanel, "Star0", new Vector2(0, 0), new Vector2(150, 150)).AddComponent<Image>(),
                UiScenes.Element(handler.winPanel, "Star1", new Vector2(200, 0), new Vector2(150, 150)).AddComponent<Image>(),
            ];
        });
        game.Step();
        // Three stars are asked of a row of two, so the surplus one must be dropped without an
        // error in the log.
        rating.FillStars(3);
        // Each pop takes 0.4 s there and back; the second starts 0.2 s after the first.
        game.Host.StepSeconds(0.5f);
        // At 0.5 s the first pop has ended (0.4 s) and the second has not (0.2 + 0.4 = 0.6 s). The
        // next step reaches 0.8 s.
        Assert.Same(filled, rating.starImages![0].sprite);
        Assert.Null(rating.starImages[1].sprite);
        game.Host.StepSeconds(0.3f);
        Assert.Same(filled, rating.starImages[1].sprite);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Each_star_of_a_row_of_three_waits_a_fifth_of_a_second_more_than_the_one_before()
    {
        using var game = UiFixture.Host();
        var filled = new Sprite("filled-star");
        StarsManager rating = null!;
        game.Load("Panel", s =>
        {
            var canvas = UiScenes.Canvas(s);
            rating = canvas.AddComponent<StarsManager>();
            rating.filledStar = filled;
            rating.starImages = new Image[3];
            for (int i = 0; i < 3; i++)
                rating.starImages[i] = UiScenes.Element(canvas, "Star" + i, new Vector2(200 * i, 0), new Vector2(150, 150)).AddComponent<Image>();
        });
        game.Step();
        rating.FillStars(3);
        var clock = UiFixture.Clock(game);
        // Star i pops from 0.2 i s for 0.4 s and is filled when its pop ends.
        var seen = new List<string>();
        // The pops end at 0.4, 0.6 and 0.8 s, and each pair of times straddles one end: 0.375 s
        // sees no star and 0.4375 s sees one. Both are sixteenths of a second, which a float holds
        // exactly.
        foreach (var t in new[] { 0.375f, 0.4375f, 0.5625f, 0.625f, 0.75f, 0.8125f })
        {
            clock.Past(t);
            int n = 0;
            foreach (var star in rating.starImages!) if (star.sprite == filled) n++;
            seen.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal("0 1 1 2 2 3", string.Join(" ", seen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rating_shown_before_the_level_ends_or_in_a_scene_without_a_game_manager_fills_nothing(bool withManager)
    {
        using var game = new GameHost();
        StarsManager rating = null!;
        game.Load("Panel", s =>
        {
            if (withManager) s.CreateObject("GameManager").AddComponent<GameManager>();
            var canvas = UiScenes.Canvas(s);
            rating = canvas.AddComponent<StarsManager>();
            rating.filledStar = new Sprite("filled-star");
            rating.starImages = [UiScenes.Element(canvas, "Star0", Vector2.Zero, new Vector2(150, 150)).AddComponent<Image>()];
        });
        game.Host.StepSeconds(1f);
        // One second is longer than a whole pop, so a fill begun at the start would be visible by
        // now.
        Assert.Null(rating.starImages![0].sprite);
        Assert.Equal(Vector3.One, rating.starImages[0].Transform.LocalScale);
        Assert.True(rating.Enabled);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }
}
