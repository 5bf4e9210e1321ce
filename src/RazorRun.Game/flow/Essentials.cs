using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>One short way for every part of the game to reach the shared services.</summary>
public static partial class Essentials
{
    /// <summary>Plays the pattern of <paramref name="hapticType"/>; the player's vibration switch lives inside the haptics service.</summary>
    public static void Vibrate(HapticTypes hapticType) =>
        Runtime.Current?.Haptics.Play(new HapticRequest((int)hapticType, false, false, -1));

    /// <summary>Reloads the active scene through the game manager.</summary>
    public static void RestartLevel()
    {
        var manager = GameManager.instance;
        if (manager == null)
        {
            Runtime.Current?.Log.Error("[ESSENTIALS] No game manager in the scene; the level cannot be restarted.");
            return;
        }
        manager.RestartLevel();
    }
}
