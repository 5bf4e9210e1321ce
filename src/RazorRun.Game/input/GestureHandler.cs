using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Turns each finished touch of the drag input into at most one gesture: a swipe in one of four directions or a tap.
/// Distances are in pixels of a reference screen width so the thresholds mean the same on every device.
/// </summary>
public sealed class GestureHandler : Component
{
    private float startTouchTime;
    private Vector2 startTouchPosition;
    private float widthCoef;
    public Vector2 designedScreen;
    public float minTimeForSwipe;
    public float maxTimeForSwipe;
    public float minDistanceForSwipe;
    public float maxDistanceForTap;
    public float maxTimeForTap;

    public static event GestureStateHandler? OnSwipeLeft;
    public static event GestureStateHandler? OnSwipeRight;
    public static event GestureStateHandler? OnSwipeUp;
    public static event GestureStateHandler? OnSwipeDown;
    public static event GestureStateHandler? OnTap;

    protected override void Start()
    {
        InputHandler.OnRelease += TouchRelease;
        InputHandler.OnStart += TouchStart;
        widthCoef = designedScreen.X / (float)Runtime.Screen.Width;
    }

    protected override void OnDestroy()
    {
        InputHandler.OnRelease -= TouchRelease;
        InputHandler.OnStart -= TouchStart;
    }

    private void TouchStart()
    {
        startTouchTime = Time.Time;
        startTouchPosition = InputHandler.instance?.lastTouchPoint ?? Vector2.Zero;
    }

    private void TouchRelease()
    {
        var end = InputHandler.instance?.lastTouchPoint ?? Vector2.Zero;
        float duration = Time.Time - startTouchTime;
        float travel = Vector2.Distance(startTouchPosition, end) * widthCoef;

        if (travel >= minDistanceForSwipe && duration >= minTimeForSwipe && duration <= maxTimeForSwipe)
        {
            // Start minus end: a finger moving right gives a negative dx. Horizontal wins a tie.
            float dx = startTouchPosition.X - end.X, dy = startTouchPosition.Y - end.Y;
            float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
            if (dx < 0f && ax >= ay) OnSwipeRight?.Invoke();
            else if (dx > 0f && ax >= ay) OnSwipeLeft?.Invoke();
            else if (dy > 0f && ay >= ax) OnSwipeDown?.Invoke();
            else if (dy < 0f && ay >= ax) OnSwipeUp?.Invoke();
            return;
        }

        if (travel <= maxDistanceForTap && duration <= maxTimeForTap) OnTap?.Invoke();
    }
}
