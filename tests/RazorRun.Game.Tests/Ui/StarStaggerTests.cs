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
        rating.FillStars(3);
        // Each pop takes 0.4 s there and back; the second starts 0.2 s after the first.
        game.Host.StepSeconds(0.5f);
        Assert.Same(filled, rating.starImages![0].sprite);
        Assert.Null(rating.starImages[1].sprite);
        game.Host.StepSeconds(0.3f);
        Assert.Same(filled, rating.starImages[1].sprite);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }
}
