/*
 * Follows a touch all the way from the finger to the message on screen: InputHandler reads it,
 * GestureHandler classifies it, and GestureExample shows the gesture's name in the canvas's
 * message area. Build sets up that chain, Gesture plays a touch frame by frame, and Shown reads
 * the names back from the area's children.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game.Tests.Ui;

namespace RazorRun.Game.Tests.Input;

public class GestureExampleTests
{
    /// <summary>
    /// Returns a running host with the area that messages appear in. The caller must dispose the
    /// host, which the tests do by binding it to a discarded using variable.
    /// </summary>
    private static (GameHost Game, SceneObject Area) Build()
    {
        var game = UiFixture.Host();
        game.Host.FrameTime = 1f / 60f; // gestures are timed: ten frames make a quick swipe
        // The message is a template kept outside the scene; its MessageUI must point at a label,
        // since the shown text is read back through that field.
        var message = SceneObject.CreateTemplate("Message");
        message.AddComponent<RectTransform>();
        var text = new SceneObject("Text", null);
        text.Transform.SetParent(message.Transform, false);
        message.AddComponent<MessageUI>().messageText = text.AddComponent<Label>();
        SceneObject area = null!;
        game.Load("Gestures", s =>
        {
            var canvas = UiFixture.Canvas(s);
            area = UiFixture.Element(s, "MessageArea", canvas.Transform, new Vector2(0f, 300f), new Vector2(800f, 400f));
            var handler = canvas.AddComponent<CanvasHandler>();
            handler.messageUI = message;
            handler.UIMessagePoint = area;
            s.CreateObject("Input").AddComponent<InputHandler>();
            var g = s.CreateObject("Gestures").AddComponent<GestureHandler>();
            g.designedScreen = new(1080, 1920);
            g.minTimeForSwipe = 0.05f;
            g.maxTimeForSwipe = 0.5f;
            g.minDistanceForSwipe = 100f;
            g.maxDistanceForTap = 20f;
            g.maxTimeForTap = 0.3f;
            s.CreateObject("Sample").AddComponent<GestureExample>();
        });
        // Runs the start hooks, so that the components are ready before the first touch.
        game.Step();
        return (game, area);
    }

    /// <summary>A touch from (500, 500) moving by (dx, dy) over ten frames, then lifted.</summary>
    private static void Gesture(GameHost game, float dx, float dy)
    {
        // Eleven frames of contact: the first presses at the start point and the other ten each
        // move a tenth of the way.
        for (int i = 0; i <= 10; i++)
        {
            game.Host.TouchDown(500 + dx * i / 10, 500 + dy * i / 10);
            game.Step();
        }
        game.Host.TouchUp();
        game.Step();
    }

    private static List<string> Shown(SceneObject area)
    {
        var texts = new List<string>();
        // Destroyed messages are left out, so that one already replaced does not count as shown.
        foreach (var child in area.Transform.Children)
            if (!child.Object.IsDestroyed) texts.Add(child.Object.GetComponent<MessageUI>()!.messageText!.Text);
        return texts;
    }

    /// <summary>
    /// A travel of 200 px in about a sixth of a second passes the 100 px and 0.05 to 0.5 s swipe
    /// limits. Positive dy is up, and no travel at all falls under the tap limit.
    /// </summary>
    [Theory]
    [InlineData(-200f, 0f, "SWIPE LEFT")]
    [InlineData(200f, 0f, "SWIPE RIGHT")]
    [InlineData(0f, 200f, "SWIPE UP")]
    [InlineData(0f, -200f, "SWIPE DOWN")]
    [InlineData(0f, 0f, "TAP")]
    public void Each_gesture_shows_its_name_in_the_message_area(float dx, float dy, string expected)
    {
        var (game, area) = Build();
        using var _ = game;
        Gesture(game, dx, dy);
        Assert.Equal(new[] { expected }, Shown(area));
        // The run's outcome lists the names shown.
        var outcome = new Dictionary<string, object>();
        game.Scene.FindObjectOfType<GestureExample>()!.Fill(outcome);
        Assert.Equal(new[] { expected }, (string[])outcome["gestures"]);
    }

    [Fact]
    public void Two_gestures_in_quick_succession_leave_only_the_second_name()
    {
        var (game, area) = Build();
        using var _ = game;
        Gesture(game, 200f, 0f);
        // The tap follows straight after the swipe, so its message has to replace the earlier one
        // and not stack below it.
        Gesture(game, 0f, 0f);
        Assert.Equal(new[] { "TAP" }, Shown(area));
    }
}
