namespace RazorRun.Game;

/// <summary>Whether self-driving hazards and props hold still until the level starts.</summary>
internal static class LevelStart
{
    /// <summary>
    /// True while this scene's level is still waiting for its start tap. A scene without a game manager (templates,
    /// samples) never waits, and neither does one whose level is already running.
    /// </summary>
    public static bool IsPending
    {
        get
        {
            var game = GameManager.instance;
            return game != null && !game.IsDestroyed && game.gameState == GameState.READY;
        }
    }
}
