/*
 * Checks the lifetime, placement and clearing of on-screen messages. The constructor builds a
 * message template and a canvas with a 400 by 200 message area, and the tests then show messages
 * through the canvas handler or the Essentials facade. Each message grows, stays, shrinks and is
 * destroyed, and the timed tests sample its scale around those moments with a UiFixture clock.
 * Messages given a position become children of the area, while plain ones hang on the canvas
 * itself; placement and clearing both depend on that difference.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

public class MessageTests : IDisposable
{
    private readonly GameHost _game = UiFixture.Host();
    private CanvasHandler _canvas = null!;
    private SceneObject _area = null!;

    public MessageTests()
    {
        var message = SceneObject.CreateTemplate("Message");
        message.AddComponent<RectTransform>();
        // The label sits on a child object, so messageText in a spawned copy has to lead to the
        // copy's own label for the text assertions to hold.
        var text = new SceneObject("Text", null);
        text.Transform.SetParent(message.Transform, false);
        var label = text.AddComponent<Label>();
        message.AddComponent<MessageUI>().messageText = label;

        _game.Load("Messages", scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            // The position (30, 300) is where plain messages appear, and the size is what
            // fractional positions are multiplied by.
            _area = UiFixture.Element(scene, "MessageArea", canvas.Transform, new Vector2(30f, 300f), new Vector2(400f, 200f));
            _canvas = canvas.AddComponent<CanvasHandler>();
            _canvas.messageUI = message;
            _canvas.UIMessagePoint = _area;
        });
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    private List<MessageUI> Messages() => _game.Scene.FindObjectsOfType<MessageUI>();

    private static Vector2 Anchored(MessageUI m) => m.GetComponent<RectTransform>()!.AnchoredPosition;

    /// <summary>
    /// Shrinking starts at life - scaleInTime and takes scaleOutTime. The rows therefore start
    /// shrinking at 0.7, 2.8 and 1.5 seconds and are gone at 0.9, 2.9 and 1.9. The last row also
    /// uses a size other than 1.
    /// </summary>
    public static TheoryData<float, float, float, float> Lives => new()
    {
        // life, scaleInTime, scaleOutTime, size
        { 1f, 0.3f, 0.2f, 1f },    // the facade's short message
        { 3f, 0.2f, 0.1f, 1f },    // the gesture sample's
        { 2f, 0.5f, 0.4f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Lives))]
    public void A_message_grows_stays_shrinks_from_life_minus_grow_and_is_gone_at_life_minus_grow_plus_shrink(float life, float a, float b, float size)
    {
        // After the text and end position come size, life, drift time, grow time and shrink time.
        // The drift time stays at 0.3 because this test looks at scale alone.
        _canvas.DisplayUIMessage(new Vector3(0f, 0.25f, 0f), "Swipe!", new Vector3(0f, 0.3f, 0f), size, life, 0.3f, a, b);
        var clock = UiFixture.Clock(_game);
        var m = Assert.Single(Messages());
        var t = m.Transform;
        Assert.Equal("Swipe!", m.messageText!.Text);
        Assert.Equal(Vector3.Zero, t.LocalScale);

        clock.Step();
        Assert.InRange(t.LocalScale.X, 0.01f, size - 0.01f);
        Assert.Equal(t.LocalScale.X, t.LocalScale.Y);
        clock.Past(a);
        Assert.Equal(new Vector3(size), t.LocalScale);
        // Full size has to last right up to the start of the shrink, and a moment later it must
        // already be smaller.
        clock.To(life - a);
        Assert.Equal(new Vector3(size), t.LocalScale);
        clock.Past(life - a + 0.01f);
        Assert.InRange(t.LocalScale.X, 0.01f, size - 0.001f);
        clock.To(life - a + b - 0.001f);
        Assert.False(m.Object.IsDestroyed);
        clock.Past(life - a + b);
        Assert.True(m.Object.IsDestroyed);
    }

    /// <summary>
    /// Life minus grow is 0.1 - 0.3 = -0.2, so the shrink is due at once. The message stays at
    /// scale zero but still lives the full 0.2 seconds of the shrink instead of vanishing
    /// immediately.
    /// </summary>
    [Fact]
    public void A_life_shorter_than_the_grow_shrinks_at_once_and_is_gone_after_the_shrink()
    {
        _canvas.DisplayUIMessage("Oops", 1f, 0.1f, 0.3f, 0.3f, 0.2f);
        var clock = UiFixture.Clock(_game);
        var m = Assert.Single(Messages());
        clock.Step();
        Assert.Equal(Vector3.Zero, m.Transform.LocalScale);
        clock.To(0.19f);
        Assert.False(m.Object.IsDestroyed);
        clock.Past(0.2f);
        Assert.True(m.Object.IsDestroyed);
    }

    [Fact]
    public void Positioned_messages_sit_at_fractions_of_the_area_and_drift_short_ones_stay_at_the_point()
    {
        _canvas.DisplayUIMessage(new Vector3(0f, 0.25f, 9f), "Swipe left", new Vector3(0.1f, 0.3f, 9f), 1f, 3f, 0.3f, 0.2f, 0.1f);
        Essentials.DisplayUIMessage("Nice");
        var clock = UiFixture.Clock(_game);
        var all = Messages();
        var positioned = all.Single(m => m.messageText!.Text == "Swipe left");
        var shortOne = all.Single(m => m.messageText!.Text == "Nice");

        Assert.Same(_area.Transform, positioned.Transform.Parent);
        Assert.Same(_canvas.Transform, shortOne.Transform.Parent);
        // A quarter of the area's height of 200 is 50. The z of 9 has no effect on the anchored
        // position.
        Assert.Equal(new Vector2(0f, 50f), Anchored(positioned));
        Assert.Equal(new Vector2(30f, 300f), Anchored(shortOne));

        clock.Step();
        Assert.InRange(Anchored(positioned).Y, 50f, 59.9f);
        clock.Past(0.3f);
        // The drift ends after 0.3 seconds at 0.1 × 400 = 40 and 0.3 × 200 = 60.
        Assert.True(Vector2.Distance(new Vector2(40f, 60f), Anchored(positioned)) < 1e-3f);
        Assert.Equal(new Vector2(30f, 300f), Anchored(shortOne));
    }

    [Fact]
    public void Clearing_removes_only_the_messages_inside_the_area()
    {
        _canvas.ClearUIMessages(); // empty area: nothing happens
        _canvas.DisplayUIMessage("One", 1f, 1f, 0.3f, 0.3f, 0.2f);
        _canvas.DisplayUIMessage("Two", 1f, 1f, 0.3f, 0.3f, 0.2f);
        _canvas.DisplayUIMessage(Vector3.Zero, "Gesture", Vector3.Zero, 1f, 3f, 0.3f, 0.2f, 0.1f);
        _game.Step();

        _canvas.ClearUIMessages();
        // Lets the removal take effect before the messages and the area's children are counted.
        _game.Step();

        // Sorted, so the test does not depend on the order in which the scene returns its objects.
        Assert.Equal(new[] { "One", "Two" }, Messages().Select(m => m.messageText!.Text).Order());
        Assert.Equal(0, _area.Transform.ChildCount);
        Assert.Empty(_game.Host.LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The facade takes just a text, so its defaults are under test: full size at 0.3 seconds and
    /// gone at 1 - 0.3 + 0.2 = 0.9.
    /// </summary>
    [Fact]
    public void The_facade_shows_a_short_message_gone_at_nine_tenths_of_a_second()
    {
        Essentials.DisplayUIMessage("Great!");
        var clock = UiFixture.Clock(_game);
        var m = Assert.Single(Messages());
        Assert.Equal(new Vector2(30f, 300f), Anchored(m));
        clock.Past(0.3f);
        Assert.Equal(Vector3.One, m.Transform.LocalScale);
        clock.To(0.89f);
        Assert.False(m.Object.IsDestroyed);
        clock.Past(0.9f);
        Assert.True(m.Object.IsDestroyed);
    }
}
