using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Lets buttons in a level scene reach the level manager, which lives on from the start scene and so cannot be
/// referenced from a level's own files.
/// </summary>
public sealed class LevelManagerLink : Component
{
    public void HackChangeLevel(int amount)
    {
        var levels = Manager();
        levels?.HackChangeLevel(amount);
    }

    public void LevelUp() => Manager()?.LevelUp();

    private LevelManager? Manager()
    {
        var levels = LevelManager.Instance;
        if (levels != null && !levels.IsDestroyed) return levels;
        Log.Warning("[LEVEL MANAGER] no level manager is running (the level was opened on its own).");
        return null;
    }
}
