using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// The level list of a sample game: its scenes by name, outside the build list, so the player's level numbers never
/// reach them. Every scene of the sample carries one (first in the file, before the zoning); it knows its level by
/// the scene's place in <see cref="scenes"/>, moves on to the next scene after a win and round again after the last.
/// </summary>
public sealed class SampleLevels : Component
{
    public static SampleLevels? instance;

    public List<string> scenes = new();
    private int index = -1;
    private bool won;

    /// <summary>The sample's own level number (1 for its first scene), or 0 for a scene that is not on the list.</summary>
    public int Level => index + 1;

    protected override void Awake()
    {
        instance = this;
        index = scenes.IndexOf(Scene.Name);
        if (index < 0)
            Log.Error($"[SAMPLE LEVELS] {Scene.Name}: {Object.Path}: scenes does not list '{Scene.Name}' ({string.Join(", ", scenes)}); continue reloads it.");
        GameManager.OnWin += Won;
    }

    protected override void OnDestroy() => GameManager.OnWin -= Won;

    protected override void OnLevelLoaded(int buildIndex)
    {
        var canvas = CanvasHandler.instance;
        if (index >= 0 && canvas != null && !canvas.IsDestroyed) canvas.UpdateLevelInfo(Level);
    }

    private void Won() => won = true;

    /// <summary>The scene that continue opens: the next one on the list after a win, this one otherwise.</summary>
    public string NextScene()
    {
        if (index < 0 || !won) return Scene.Name;
        return scenes[(index + 1) % scenes.Count];
    }

    /// <summary>Opens <see cref="NextScene"/>.</summary>
    public void LoadScene() => Runtime.LoadScene(NextScene());

    /// <summary>
    /// The level number of the game that <paramref name="asker"/>'s scene belongs to: a sample's own when the scene is
    /// one of a sample game's, else the player's; null in a scene opened on its own.
    /// </summary>
    internal static int? Current(Component asker)
    {
        // Only the list in the asker's own scene counts: the static may still hold one from an earlier scene or run.
        var sample = instance;
        if (sample != null && !sample.IsDestroyed && sample.index >= 0 && sample.Object.Scene == asker.Object.Scene) return sample.Level;
        var levels = LevelManager.Instance;
        if (levels != null && !levels.IsDestroyed) return levels.currentLevel;
        return null;
    }
}
