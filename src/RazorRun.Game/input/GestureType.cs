namespace RazorRun.Game;

/// <summary>The gestures the recognizer tells apart.</summary>
public enum GestureType
{
    SWIPELEFT = 0,
    SWIPERIGHT = 1,
    SWIPEUP = 2,
    SWIPEDOWN = 3,
    TAP = 4,
}
