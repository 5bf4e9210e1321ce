/*
 * Feeds GestureHandler touches of known length, duration and direction and checks which of its
 * static events fire. Gesture builds the scene, listens to all five events, plays the touch and
 * returns the names raised, so each test is one call compared with a string.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Input;

public class GestureHandlerTests
{
    /// <summary>
    /// A touch that starts at (500, 500), moves by (dx, dy) pixels spread over <paramref name="frames"/> frames of 1/60 s,
    /// then lifts. Thresholds: swipe 0.05–0.5 s and at least 100 reference px; tap at most 20 px and 0.3 s; reference width 1080.
    /// </summary>
    private static string Gesture(float dx, float dy, int frames, int screenWidth = 1080)
    {
        using var game = new GameHost(new RuntimeOptions { ScreenWidth = screenWidth });
        game.Load("Gestures", s =>
        {
            s.CreateObject("Input").AddComponent<InputHandler>();
            var g = s.CreateObject("Gestures").AddComponent<GestureHandler>();
            g.designedScreen = new(1080, 1920);
            g.minTimeForSwipe = 0.05f;
            g.maxTimeForSwipe = 0.5f;
            g.minDistanceForSwipe = 100f;
            g.maxDistanceForTap = 20f;
            g.maxTimeForTap = 0.3f;
        });
        var raised = new List<string>();
        // The listeners are added after the host is made because its constructor clears the game's
        // static events; added earlier, they would be lost.
        GestureHandler.OnSwipeLeft += () => raised.Add("LEFT");
        GestureHandler.OnSwipeRight += () => raised.Add("RIGHT");
        GestureHandler.OnSwipeUp += () => raised.Add("UP");
        GestureHandler.OnSwipeDown += () => raised.Add("DOWN");
        GestureHandler.OnTap += () => raised.Add("TAP");

        for (int i = 0; i <= frames; i++)
        {
            game.Host.TouchDown(500 + dx * i / frames, 500 + dy * i / frames);
            game.Step();
        }
        game.Host.TouchUp();
        game.Step();
        // Names are joined and not reduced to the first, so a touch that raised two events would
        // fail the comparison.
        return raised.Count == 0 ? "none" : string.Join(",", raised);
    }

    /// <summary>
    /// The longer axis decides the direction: (120, -160) is down, and the tie (150, 150) goes to
    /// the horizontal side. The last three rows fit neither gesture: 60 frames last 1 s, too long
    /// for a swipe; 30 frames last 0.5 s, too long for a tap; and 40 px lies between the tap's 20
    /// and the swipe's 100.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 10, "RIGHT")]
    [InlineData(-200, 0, 10, "LEFT")]
    [InlineData(0, 200, 10, "UP")]
    [InlineData(0, -200, 10, "DOWN")]
    [InlineData(150, 150, 10, "RIGHT")]
    [InlineData(-150, -150, 10, "LEFT")]
    [InlineData(120, -160, 10, "DOWN")]
    [InlineData(-120, 160, 10, "UP")]
    [InlineData(5, 0, 10, "TAP")]
    [InlineData(0, 0, 2, "TAP")]
    [InlineData(200, 0, 60, "none")]
    [InlineData(5, 0, 30, "none")]
    [InlineData(40, 0, 10, "none")]
    public void Touches_are_classified_by_travel_duration_and_direction(float dx, float dy, int frames, string expected)
    {
        Assert.Equal(expected, Gesture(dx, dy, frames));
    }

    /// <summary>
    /// On a 540 px screen, 60 px count as 60 * 1080 / 540 = 120 reference pixels, enough for a
    /// swipe. At 1080 they stay 60, too far for a tap and too short for a swipe.
    /// </summary>
    [Theory]
    [InlineData(1080, "none")]
    [InlineData(540, "RIGHT")]
    public void Travel_is_measured_in_reference_pixels(int screenWidth, string expected)
    {
        Assert.Equal(expected, Gesture(60, 0, 10, screenWidth));
    }
}
