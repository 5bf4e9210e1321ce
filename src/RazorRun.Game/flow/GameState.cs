namespace RazorRun.Game;

/// <summary>Where the level being played stands.</summary>
public enum GameState
{
    READY = 0,
    INGAME = 1,
    WIN = 2,
    FAIL = 3,
}
