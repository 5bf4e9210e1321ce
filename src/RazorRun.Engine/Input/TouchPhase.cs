namespace RazorRun.Engine;

/// <summary>Where a finger is in its touch: just down, moving, held still.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
}
