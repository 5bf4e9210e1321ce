namespace RazorRun.Game;

/// <summary>How a level's progress is measured; only the simple runner gets a progress value from the game manager.</summary>
public enum ProgressType
{
    SIMPLERUNNER = 0,
    PATHRUNNER = 1,
    OTHER = 2,
}
