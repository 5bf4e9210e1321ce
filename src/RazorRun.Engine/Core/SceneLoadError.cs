namespace RazorRun.Engine;

/// <summary>
/// A scene that was asked for and did not load: its name, its build index (−1 outside the build list), the file it
/// comes from (the scene's name for a scene built in code) and the problems its source reported.
/// </summary>
public sealed record SceneLoadError(string Scene, int BuildIndex, string File, IReadOnlyList<string> Problems)
{
    /// <summary>What failed, for messages; the scene by default ("the build list" when the list itself is broken).</summary>
    public string Subject { get; init; } = "the scene '" + Scene + "'";

    /// <summary>One line naming the file: "scenes/Level3.json: the scene 'Level3' did not load".</summary>
    public string Describe() => $"{File}: {Subject} did not load";
}
