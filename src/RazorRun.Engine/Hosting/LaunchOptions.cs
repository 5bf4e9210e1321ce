namespace RazorRun.Engine;

/// <summary>
/// How the program was asked to start, for the game's level flow to read (<c>runtime.Service&lt;LaunchOptions&gt;()</c>).
/// Nothing here is stored: a start level given on the command line leaves the player's saved level alone.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>Level number to play instead of the stored one, or null to use the stored one.</summary>
    public int? StartLevel { get; set; }

    /// <summary>Scene opened directly instead of the build's start scene, or null.</summary>
    public string? StartScene { get; set; }

    /// <summary>
    /// Development keys and panels answer. Off unless the host turns them on: the program does for --dev, headless
    /// and scripted runs, the headless host always does; a player's plain window run has none.
    /// </summary>
    public bool DevelopmentTools { get; set; }
}
