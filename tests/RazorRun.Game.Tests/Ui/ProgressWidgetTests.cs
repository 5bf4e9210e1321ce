/*
 * Tests two progress displays: a row of stage pieces that fills from a fraction or a count, and
 * stars that pop in turn. Bar loads a canvas with a UIStageProgressBar and steps one frame, in
 * which the row is built; Filled then counts the pieces showing the Full sprite. The star test
 * builds its own scene and steps frames of fixed length, so its step counts stand for exact times.
 * Empty and Full are shared by the tests and compared by identity.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

public class ProgressWidgetTests
{
    private static readonly Sprite Empty = new("empty-piece");
    private static readonly Sprite Full = new("full-piece");

    private static UIStageProgressBar Bar(GameHost game, int count, float space = 100f)
    {
        // The piece is created outside the scene and serves as the pattern for the row, so it is
        // not itself one of the bars.
        var piece = new SceneObject("Piece");
        piece.AddComponent<RectTransform>();
        piece.AddComponent<Image>();
        UIStageProgressBar bar = null!;
        game.Load("Bar", s =>
        {
            var canvas = UiScenes.Canvas(s);
            bar = UiScenes.Element(canvas, "Stages", new Vector2(0, 300), new Vector2(600, 80)).AddComponent<UIStageProgressBar>();
            bar.barCount = count;
            bar.horizontalSpace = space;
            bar.barObject = piece;
            bar.barPieceEmpty = Empty;
            bar.barPieceFilled = Full;
        });
        game.Step();
        return bar;
    }

    private static int Filled(UIStageProgressBar bar) => bar.bars.Count(b => b.sprite == Full);

    [Theory]
    [InlineData(4, new[] { -150f, -50f, 50f, 150f })]
    [InlineData(3, new[] { -100f, 0f, 100f })]
    [InlineData(1, new[] { 0f })]
    public void Pieces_are_laid_out_in_a_centred_row(int count, float[] xs)
    {
        using var game = new GameHost();
        var bar = Bar(game, count);
        Assert.Equal(xs, bar.bars.Select(b => b.GetComponent<RectTransform>()!.AnchoredPosition.X));
        Assert.All(bar.bars, b => Assert.Same(bar.Transform, b.Transform.Parent));
        Assert.All(bar.bars, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
    }

    [Theory]
    [InlineData(4, 0.6f, 2)]
    [InlineData(4, 1.7f, 4)]
    [InlineData(4, -1f, 0)]
    [InlineData(5, 0.99f, 4)]
    public void A_fill_shows_its_truncated_share_of_pieces(int count, float fill, int filled)
    {
        using var game = new GameHost();
        var bar = Bar(game, count);
        bar.UpdateBar(fill);
        Assert.Equal(filled, Filled(bar));
        Assert.All(bar.bars, b => Assert.True(b.sprite == Full || b.sprite == Empty));
        // UpdateBar paints the fill it is given and leaves the running fillRate, which
        // IncreaseByOne raises, at 0.
        Assert.Equal(0f, bar.fillRate);
    }

    [Fact]
    public void Stages_shown_again_at_the_same_length_repaint_the_row_without_building_it_again()
    {
        using var game = new GameHost();
        var bar = Bar(game, 5);
        // A copy is needed, because a reference to bar.bars would change along with the row and
        // the final comparison would prove nothing.
        var pieces = bar.bars.ToArray();
        bar.ShowStages(5, 2);
        Assert.Equal(2, Filled(bar));
        bar.ShowStages(5, 4);
        Assert.Equal(4, Filled(bar));
        bar.ShowStages(5, 0);
        Assert.Equal(0, Filled(bar));
        Assert.Equal(pieces, bar.bars);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_row_of_no_stages_is_refused_with_an_error_and_the_row_stays_as_it_was(int stages)
    {
        using var game = new GameHost();
        var bar = Bar(game, 4);
        // Two filled pieces are set up first. The refused call asks for one, so still finding two
        // shows that it did not repaint the row.
        bar.ShowStages(4, 2);
        var pieces = bar.bars.ToArray();
        bar.ShowStages(stages, 1);
        Assert.Equal(pieces, bar.bars);
        Assert.Equal(4, bar.barCount);
        Assert.Equal(2, Filled(bar));
        Assert.True(game.Host.LogSink.Contains($"[STAGE BAR] Bar: Canvas/Stages: {stages} stages asked for", LogLevel.Error));
    }

    [Fact]
    public void Each_step_fills_one_more_piece_and_the_rate_keeps_growing_past_full()
    {
        using var game = new GameHost();
        var bar = Bar(game, 5);
        var seen = new List<int>();
        // Six steps on five pieces: the sixth has nothing left to fill, so the count stays at 5
        // while fillRate goes beyond 1.
        for (int i = 0; i < 6; i++)
        {
            bar.IncreaseByOne();
            seen.Add(Filled(bar));
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 5 }, seen);
        Assert.True(bar.fillRate > 1f);
    }

    [Fact]
    public void Stars_pop_one_after_another_and_turn_filled_when_their_own_pop_ends()
    {
        using var game = new GameHost();
        var filled = new Sprite("filled-star");
        StarsManager stars = null!;
        game.Load("Stars", s =>
        {
            var canvas = UiScenes.Canvas(s);
            stars = canvas.AddComponent<StarsManager>();
            stars.filledStar = filled;
            stars.starImages = Enumerable.Range(0, 3)
                .Select(i => UiScenes.Element(canvas, "Star" + i, new Vector2(i * 200, 0), new Vector2(150, 150)).AddComponent<Image>())
                .ToArray();
        });
        game.Step();
        // Set after the first frame and before the fill, so the steps below are 0.05 s each from
        // the moment the stars start.
        game.Host.FrameTime = 0.05f;
        var img = stars.starImages!;

        stars.FillStars(2);
        game.Step(2); // 0.1 s: the first star grows, the second waits for its 0.2 s turn
        Assert.True(img[0].Transform.LocalScale.X > 1.2f);
        Assert.Equal(1f, img[1].Transform.LocalScale.X);

        game.Step(5); // 0.35 s: the first is shrinking back, still unfilled; the second grows
        Assert.Null(img[0].sprite);
        Assert.True(img[1].Transform.LocalScale.X > 1.2f);

        game.Step(2); // 0.45 s: the first pop is over
        Assert.Same(filled, img[0].sprite);
        Assert.Equal(1f, img[0].Transform.LocalScale.X, 3);
        Assert.Null(img[1].sprite);

        // The second star started 0.2 s after the first, so its pop also ends 0.2 s later and is
        // over by now. The third lies beyond the two asked for and keeps its scale and its empty
        // sprite.
        game.Step(4); // 0.65 s
        Assert.Same(filled, img[1].sprite);
        Assert.Null(img[2].sprite);
        Assert.Equal(1f, img[2].Transform.LocalScale.X);
    }
}
