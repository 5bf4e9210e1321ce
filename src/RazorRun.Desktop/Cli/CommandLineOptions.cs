namespace RazorRun.Desktop.Cli;

/// <summary>What the command line asked for; paths are as given (relative to the working folder).</summary>
public sealed class CommandLineOptions
{
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    public bool Headless { get; init; }

    /// <summary>The development keys and panel; headless and scripted runs have them anyway (<see cref="DevelopmentTools"/>).</summary>
    public bool Dev { get; init; }

    /// <summary>True when the development keys and the debug panel answer: asked for, or a run driven by a script or headless.</summary>
    public bool DevelopmentTools => Dev || Headless || InputPath != null;
    public string? InputPath { get; init; }
    public string? RecordPath { get; init; }
    public int? Level { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }

    /// <summary>Frames to run before stopping; null = until the script ends (or the window closes).</summary>
    public int? Frames { get; init; }

    /// <summary>Headless: stop a few frames after the level is won or failed rather than playing out the script.</summary>
    public bool StopAtEnd { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int? Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ResultPath { get; init; }

    /// <summary>Reload the running scene when its file or one of its templates changes on disk.</summary>
    public bool Watch { get; init; }

    /// <summary>Write the scene-file schema here and exit.</summary>
    public string? SchemaPath { get; init; }
}
