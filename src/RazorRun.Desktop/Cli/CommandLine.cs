/*
 * Turns the argument array into a CommandLineOptions or a one-line error, and holds the usage
 * text, the version line and exit codes. Parse first looks for help and version anywhere in the
 * list, then walks the arguments once: it splits off an inline value, checks the name with
 * IsKnown, refuses repeats and hands the value to a small checker for its kind. The first problem
 * ends the parse, so a run reports one error. Rules that join two options wait until the walk is
 * over. The path checks look at the disk but create nothing.
 */
using System.Globalization;
using System.Reflection;
using RazorRun.Engine;

namespace RazorRun.Desktop.Cli;

/// <summary>Reads the program's arguments by hand: every bad value is one line naming the option.</summary>
public static class CommandLine
{
    /// <summary>
    /// The exit codes are repeated as plain numbers at the end of Usage; change both together.
    /// </summary>
    public const int BadUsageExitCode = 2;

    /// <summary>A headless run whose build list or a scene it opened did not load.</summary>
    public const int ContentFailedExitCode = 3;

    /// <summary>
    /// Defaults such as 1/60 s and the list of options are typed in by hand here, so a change to an
    /// option, a default or an exit code needs an edit in this text too. The indentation of the
    /// closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: razorrun [options]

          --help              show this text and exit
          --version           show the version and exit
          --dev               development run: the development keys and the debug panel (always on headless or with --input)
          --headless          run without a window (fixed frame time: the script's dt, else 1/60 s)
          --input FILE        play scripted input (JSON: screen, dt, steps); a recording also brings
                              its seed, level, scene and store, and plays on that store in memory
          --record FILE       write this run's input and what it started from, to replay it with --input
          --level N           start at level number N (the stored level is left alone)
          --scene NAME        open this scene directly instead of the start scene
          --data-dir DIR      folder for the store and analytics (default: the player's data folder)
          --frames N          stop after N frames
          --stop-at-end       headless: stop 10 frames after the level is won or failed
          --size WxH          window or screen size in pixels (default 540x960; headless 1080x1920)
          --seed N            seed of the game's random source
          --screenshot FILE   window only: save a PNG after the last frame and exit
          --result FILE       write the run's outcome as JSON
          --watch             reload the running scene when its file or a template it uses changes on disk;
                              a broken edit is shown and logged, and the last good scene keeps running
          --schema FILE       write the JSON Schema of scene and template files (content/scene.schema.json) and exit

        In the game:
          drag / tap          steer the razor / start, press buttons
          Escape              pause
          M                   sound on or off
          F11                 full screen
          F12                 screenshot into the data folder
          F3                  frame rate and counts

        Development keys (with --dev, headless or with --input):
          Q fail the level, E win it, R start it, K burst every pimple, Z show a praise word;
          the settings panel's DEBUG PANEL button (level +1 / -1).

        Sample scenes of the template (open with --scene; they are not in build.json, so --level
        numbers never reach them):
          RunnerSample        the runner sample game, level 1 (RunnerSample2 is level 2; continue
                              after a win moves through the sample's own list)
          GestureSample       swipe and tap names on screen, the drag logged, a ball slid by dragging

        The window's size, place and full screen are kept in window.json in the data folder; --size wins over it.

        Exit codes: 0 done, 1 could not run (no display, write failed), 2 bad command line (or input script),
        3 headless: the build list or a scene the run opened did not load (the error names the file; the window
        shows it on screen and goes back to the start scene).
        """;

    /// <summary>"RazorRun 1.2.3": the program's informational version without the build metadata after '+'.</summary>
    public static string VersionLine()
    {
        // Falls back from the informational version to the assembly version, then to "unknown", so
        // the line always has something after the name.
        var version = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(CommandLine).Assembly.GetName().Version?.ToString() ?? "unknown";
        // "1.2.3+abc" gives 5 and is cut to "1.2.3"; without a plus the result is -1 and the text
        // stays whole.
        int plus = version.IndexOf('+');
        return "RazorRun " + (plus > 0 ? version[..plus] : version);
    }

    /// <summary>Parses <paramref name="args"/>; exactly one of the two results is set.</summary>
    public static (CommandLineOptions? Options, string? Error) Parse(string[] args)
    {
        // Help wins over everything, even over arguments that would be errors and over a "-h"
        // meant as another option's value. It has its own pass ahead of the version, so "--version
        // --help" shows the help.
        foreach (var a in args)
            if (a is "--help" or "-h" or "-?") return (new CommandLineOptions { ShowHelp = true }, null);
        foreach (var a in args)
            if (a == "--version") return (new CommandLineOptions { ShowVersion = true }, null);

        bool headless = false, stopAtEnd = false, dev = false, watch = false;
        string? input = null, record = null, scene = null, dataDir = null, screenshot = null, result = null, schema = null;
        int? level = null, frames = null, width = null, height = null, seed = null;
        // Holds names without their values, so "--seed=1 --seed 2" is caught as a repeat although
        // the two are written differently.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Values that belong to an option are consumed further down, so what arrives here
            // without "--" is a stray word or a second value.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return (null, $"razorrun: '{arg}': unexpected argument (see --help)");

            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: "--scene=a=b" has the value "a=b". "--input=" gives an
            // empty value rather than none, which the path checks then refuse.
            if (eq > 0) { name = arg[..eq]; inlineValue = arg[(eq + 1)..]; }

            if (!IsKnown(name)) return (null, $"razorrun: {name}: unknown option (see --help)");
            if (!seen.Add(name)) return (null, $"razorrun: {name}: given more than once");

            // These options stand alone. They must leave the loop here, or they would swallow the
            // next argument as a value.
            if (name is "--headless" or "--stop-at-end" or "--dev" or "--watch")
            {
                if (inlineValue != null) return (null, $"razorrun: {name}: takes no value");
                if (name == "--headless") headless = true;
                else if (name == "--dev") dev = true;
                else if (name == "--watch") watch = true;
                else stopAtEnd = true;
                continue;
            }

            string value;
            // The next argument counts as the value unless it starts with "--", so "--seed -5"
            // works while "--input --dev" reports a missing value. A value that does start with
            // "--" has to be given inline, as in "--record=--x". The ++i keeps the loop from
            // reading the value again as an option.
            if (inlineValue != null) value = inlineValue;
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return (null, $"razorrun: {name}: expected a value");

            string? error = null;
            // Each case stores its value even when the check failed; that does no harm, because
            // the error returns below before any options are built.
            switch (name)
            {
                case "--input": error = ExistingFile(name, value); input = value; break;
                case "--record": error = WritableFile(name, value); record = value; break;
                case "--screenshot": error = WritableFile(name, value); screenshot = value; break;
                case "--result": error = WritableFile(name, value); result = value; break;
                case "--schema": error = WritableFile(name, value); schema = value; break;
                case "--data-dir": error = DataFolder(name, value); dataDir = value; break;
                case "--scene":
                    // Only the form of the name is judged here. Whether such a scene exists is
                    // known once the content is installed, and GameSetup.Create reports it then.
                    if (!SceneNames.IsSafe(value)) error = $"razorrun: {name}: '{value}' is not a scene name";
                    scene = value;
                    break;
                case "--level":
                    if (!TryWhole(value, out var l) || l < 1) error = $"razorrun: {name}: expected a level number of 1 or more, got '{value}'";
                    level = l;
                    break;
                case "--frames":
                    if (!TryWhole(value, out var f) || f < 1) error = $"razorrun: {name}: expected a positive whole number, got '{value}'";
                    frames = f;
                    break;
                case "--seed":
                    // Zero and negative seeds are accepted, unlike levels and frame counts, which
                    // start at 1.
                    if (!TryWhole(value, out var s)) error = $"razorrun: {name}: expected a whole number, got '{value}'";
                    seed = s;
                    break;
                case "--size":
                    if (!TrySize(value, out var w, out var h)) error = $"razorrun: {name}: expected WIDTHxHEIGHT in pixels (1 to {MaxSide}), got '{value}'";
                    width = w; height = h;
                    break;
            }
            if (error != null) return (null, error);
        }

        // Checked after the loop so that the order on the command line does not matter:
        // "--stop-at-end --headless" is as good as the reverse.
        if (headless && screenshot != null)
            return (null, "razorrun: --screenshot: needs a window (drop --headless)");
        if (stopAtEnd && !headless)
            return (null, "razorrun: --stop-at-end: only with --headless");

        // What was not given stays null, so later code can tell it from a given value; GameSetup,
        // for one, picks the seed by run mode only when Seed is null.
        return (new CommandLineOptions
        {
            Headless = headless,
            Dev = dev,
            InputPath = input,
            RecordPath = record,
            Level = level,
            Scene = scene,
            DataDir = dataDir,
            Frames = frames,
            StopAtEnd = stopAtEnd,
            Width = width,
            Height = height,
            Seed = seed,
            ScreenshotPath = screenshot,
            ResultPath = result,
            Watch = watch,
            SchemaPath = schema,
        }, null);
    }

    /// <summary>
    /// The largest width or height TrySize accepts; the --size error message quotes it.
    /// </summary>
    private const int MaxSide = 16384;

    /// <summary>
    /// Must be kept in step with the switch in Parse: a name listed here without a case there would
    /// take a value and silently drop it, and a case without a name here is never reached. Help and
    /// version are left out because Parse returns before asking, so "--help=1" is an unknown
    /// option.
    /// </summary>
    private static bool IsKnown(string name) => name is "--headless" or "--input" or "--record" or "--level" or "--scene"
        or "--data-dir" or "--frames" or "--size" or "--seed" or "--screenshot" or "--result" or "--stop-at-end" or "--dev"
        or "--watch" or "--schema";

    /// <summary>
    /// Takes an optional sign and digits, the same in every culture. Spaces, "1.5", "1,000" and
    /// numbers beyond the range of int fail and leave value at 0.
    /// </summary>
    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// "540x960" is cut at the first x into 540 and 960. "x960" fails as the x comes first, "540x"
    /// on its empty half, "540x960x2" because "960x2" is not a number, and "20000x100" on the
    /// range. The out values mean something only when the result is true.
    /// </summary>
    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxSide && height is >= 1 and <= MaxSide;
    }

    private static string? ExistingFile(string option, string path)
    {
        if (path.Length == 0) return $"razorrun: {option}: expected a file name";
        // A folder also fails here, since File.Exists is true for files only.
        return File.Exists(path) ? null : $"razorrun: {option}: no such file '{path}'";
    }

    // Output files are written at the end of a run: catch a wrong folder now rather than after minutes of play.
    private static string? WritableFile(string option, string path)
    {
        if (path.Length == 0) return $"razorrun: {option}: expected a file name";
        if (Directory.Exists(path)) return $"razorrun: {option}: '{path}' is a folder, expected a file name";
        // The full path is taken first so that a bare "out.json" is checked against the working
        // folder; its own directory name would be empty. An existing file passes, and nothing is
        // opened, so the write itself can still fail later.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        return dir == null || Directory.Exists(dir) ? null : $"razorrun: {option}: folder '{dir}' does not exist";
    }

    private static string? DataFolder(string option, string path)
    {
        if (path.Length == 0) return $"razorrun: {option}: expected a folder name";
        // A folder that does not exist yet passes, because GameSetup.Create makes it.
        return File.Exists(path) ? $"razorrun: {option}: '{path}' is a file, expected a folder" : null;
    }
}
