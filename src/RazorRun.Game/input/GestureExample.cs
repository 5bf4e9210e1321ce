using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Sample listener that shows the name of each recognised gesture as a screen message, one at a time, and reports
/// the names it showed in the run's outcome.
/// </summary>
public sealed class GestureExample : Component, IRunReport
{
    private readonly List<string> shown = new();

    // Fractions of the message area: a little above the middle, drifting slightly up.
    private static readonly Vector3 MessagePosition = new(0f, 0.25f, 0f);
    private static readonly Vector3 MessageDrift = new(0f, 0.3f, 0f);

    protected override void Start()
    {
        GestureHandler.OnSwipeLeft += SwipeLeft;
        GestureHandler.OnSwipeRight += SwipeRight;
        GestureHandler.OnSwipeUp += SwipeUp;
        GestureHandler.OnSwipeDown += SwipeDown;
        GestureHandler.OnTap += Tap;
    }

    // The event lists are static and outlive the scene.
    protected override void OnDestroy()
    {
        GestureHandler.OnSwipeLeft -= SwipeLeft;
        GestureHandler.OnSwipeRight -= SwipeRight;
        GestureHandler.OnSwipeUp -= SwipeUp;
        GestureHandler.OnSwipeDown -= SwipeDown;
        GestureHandler.OnTap -= Tap;
    }

    private void SwipeLeft() => Show("SWIPE LEFT");
    private void SwipeRight() => Show("SWIPE RIGHT");
    private void SwipeUp() => Show("SWIPE UP");
    private void SwipeDown() => Show("SWIPE DOWN");
    private void Tap() => Show("TAP");

    private void Show(string text)
    {
        var canvas = CanvasHandler.instance;
        if (canvas == null || canvas.IsDestroyed)
        {
            Log.Error("[GESTURE EXAMPLE] GestureExample: no CanvasHandler in the scene; gesture names are not shown.");
            return;
        }
        // Only the latest gesture's name stays on screen.
        canvas.ClearUIMessages();
        canvas.DisplayUIMessage(MessagePosition, text, MessageDrift, 1f, 3f, 0.3f, 0.2f, 0.1f);
        shown.Add(text);
    }

    /// <summary>The names shown so far, oldest first.</summary>
    internal IReadOnlyList<string> Shown => shown;

    public void Fill(IDictionary<string, object> outcome) => outcome["gestures"] = shown.ToArray();
}
