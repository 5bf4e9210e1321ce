namespace RazorRun.Game;

/// <summary>Phase of the first finger's touch sequence.</summary>
public enum InputState
{
    NULL = 0,
    STARTED = 1,
    HOLD = 2,
    RELEASE = 3,
    IDLE = 4,
}
