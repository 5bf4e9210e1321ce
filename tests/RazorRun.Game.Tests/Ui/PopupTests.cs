/*
 * Checks the timing, place and scale of two kinds of popup text: praise words at a fixed canvas
 * point and rewards beside a world point. The constructor loads one scene in which both components
 * share a canvas and a label template, then steps a frame so that their static instances are set.
 * The timing tests call CreateText, take a clock before any further frame and move it to the
 * moments of interest.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

public class PopupTests : IDisposable
{
    private readonly GameHost _game = UiFixture.Host();
    private CanvasMessageText _praise = null!;
    private WorldPosCanvasText _reward = null!;
    private Camera _camera = null!;
    private SceneObject _point = null!;

    public PopupTests()
    {
        var word = UiFixture.LabelTemplate("Word");
        // A template scale other than 1 shows that the animation is relative to it: a tenth of 2
        // is the 0.2 expected at the start, and full size is 2.
        word.Transform.LocalScale = new Vector3(2f);
        _game.Load("Popups", scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0f, 3f, -8f);
            _camera = cam.AddComponent<Camera>();

            var canvas = UiFixture.Canvas(scene);
            _point = UiFixture.Element(scene, "MessagePoint", canvas.Transform, new Vector2(0f, 400f));
            _praise = canvas.AddComponent<CanvasMessageText>();
            _praise.textPrefab = word;
            _praise.messagePoint = _point.Transform;
            _reward = canvas.AddComponent<WorldPosCanvasText>();
            _reward.textPrefab = word;
        });
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searches the scene afresh on each call, so it returns the labels that exist at that moment;
    /// the template is not among them.
    /// </summary>
    private List<Label> Words() => _game.Scene.FindObjectsOfType<Label>();

    [Fact]
    public void A_praise_word_grows_from_a_tenth_stays_until_half_a_second_and_is_gone_at_seven_tenths()
    {
        Assert.Same(_praise, CanvasMessageText.instance);
        _praise.CreateText("Perfect!");
        var clock = UiFixture.Clock(_game);
        var word = Assert.Single(Words());
        Assert.Equal("Perfect!", word.Text);
        Assert.Same(_praise.Transform, word.Transform.Parent);
        Assert.True(Vector3.Distance(_point.Transform.Position, word.Transform.Position) < 1e-3f);
        Assert.Equal(new Vector3(0.2f), word.Transform.LocalScale);

        clock.Past(0.3f);
        Assert.Equal(new Vector3(2f), word.Transform.LocalScale);
        clock.To(0.5f);
        Assert.Equal(new Vector3(2f), word.Transform.LocalScale);
        clock.To(0.69f);
        // Shrinking is under way but not finished just before the end, so the scale lies strictly
        // between nothing and the full 2.
        Assert.InRange(word.Transform.LocalScale.X, 0.01f, 1.99f);
        Assert.False(word.Object.IsDestroyed);
        clock.Past(0.7f);
        Assert.True(word.Object.IsDestroyed);
    }

    [Fact]
    public void The_z_key_shows_one_of_the_three_praise_words_each_frame_it_goes_down()
    {
        _game.Host.PressKey(Key.Z);
        _game.Step();
        _game.Host.PressKey(Key.Z);
        _game.Step();
        // This third frame has no key press and must add no word, which leaves two words for two
        // presses.
        _game.Step();

        var words = Words();
        Assert.Equal(2, words.Count);
        Assert.All(words, w => Assert.Contains(w.Text, new[] { "Great!", "Perfect!", "Nice!" }));
    }

    [Theory]
    [InlineData("", "+1")]
    [InlineData("+5", "+5")]
    public void A_reward_pops_fifty_pixels_right_of_the_screen_point_and_is_gone_at_four_tenths(string text, string shown)
    {
        Assert.Same(_reward, WorldPosCanvasText.instance);
        var world = new Vector3(1f, 2f, 3f);
        _reward.CreateText(world, text);
        var clock = UiFixture.Clock(_game);
        var label = Assert.Single(Words());
        var screen = _camera.WorldToScreenPoint(world);

        Assert.Equal(shown, label.Text);
        Assert.Same(_reward.Transform, label.Transform.Parent);
        // The offset of 50 is added in screen pixels after the projection, so it does not depend
        // on how far away the world point is.
        Assert.True(Vector3.Distance(screen + new Vector3(50f, 0f, 0f), label.Transform.Position) < 1e-2f);
        Assert.Equal(new Vector3(0.2f), label.Transform.LocalScale);

        // The shrink takes over at 0.2 s, before the grow to full size has ended.
        clock.To(0.2f);
        float atShrink = label.Transform.LocalScale.X;
        // The label has grown beyond its starting 0.2 but not reached 2; one frame later it must
        // already be smaller.
        Assert.InRange(atShrink, 0.3f, 1.99f);
        clock.Step();
        Assert.True(label.Transform.LocalScale.X < atShrink);
        clock.To(0.39f);
        Assert.False(label.Object.IsDestroyed);
        clock.Past(0.4f);
        Assert.True(label.Object.IsDestroyed);
    }
}
