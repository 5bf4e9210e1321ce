using RazorRun.Desktop.Audio;
using RazorRun.Desktop.Cli;
using RazorRun.Desktop.Replay;
using RazorRun.Desktop.Session;
using RazorRun.Desktop.Window;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program: parse, set up, run in a window or headless, write the record and the outcome.</summary>
    /// <param name="contentRoot">Tests point this at a content folder of their own.</param>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, IEnumerable<ILogSink>? logSinks = null, string? contentRoot = null)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            stderr.WriteLine(error);
            return CommandLine.BadUsageExitCode;
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            stdout.WriteLine(CommandLine.VersionLine());
            return 0;
        }

        if (options.SchemaPath != null)
        {
            var schema = SceneSchema.Generate(typeof(GameAssembly).Assembly);
            if (!TryWrite("--schema", options.SchemaPath, path => File.WriteAllText(path, schema), stderr)) return 1;
            stdout.WriteLine($"razorrun: wrote the scene-file schema to {options.SchemaPath}");
            return 0;
        }

        InputScript? script = null;
        if (options.InputPath != null)
        {
            (script, var scriptError) = InputScript.Load(options.InputPath);
            if (script == null)
            {
                stderr.WriteLine($"razorrun: --input: {scriptError}");
                return CommandLine.BadUsageExitCode;
            }
        }

        // Before the sound device or anything else native: without a display raylib takes the process down.
        if (!options.Headless && !WindowHost.HasDisplay())
        {
            stderr.WriteLine(WindowHost.NoDisplayMessage);
            return 1;
        }

        float dt = script?.Dt ?? HeadlessRunner.DefaultDt;
        var window = new WindowOptions();
        int width, height;
        List<string>? windowProblems = null;
        if (options.Headless)
        {
            width = options.Width ?? script?.Width ?? InputScript.DefaultWidth;
            height = options.Height ?? script?.Height ?? InputScript.DefaultHeight;
        }
        else
        {
            windowProblems = RememberedWindow(window, options);
            width = window.Width;
            height = window.Height;
        }

        var (session, setupError) = GameSetup.Create(options, width, height, options.Headless ? null : WindowAudio, logSinks, contentRoot, script);
        if (session == null)
        {
            stderr.WriteLine(setupError);
            return CommandLine.BadUsageExitCode;
        }

        using (session)
        {
            var runtime = session.Runtime;
            if (windowProblems != null) foreach (var problem in windowProblems) runtime.Log.Warning("[WINDOW] " + problem);
            var input = script == null ? null : new ScriptedInput(script, runtime.Screen, runtime.SetFocus);
            using var recorder = options.RecordPath == null ? null : new InputRecorder(runtime, dt, session.Start);
            var watchRoot = options.Watch ? contentRoot ?? ContentLoader.FindContentRoot() : null;
            using var watcher = watchRoot == null ? null : new SceneWatcher(runtime, watchRoot);

            if (options.Headless)
            {
                // Nothing to play when the first scene did not load: the outcome says where the run stood.
                if (session.LoadError == null)
                    HeadlessRunner.Run(runtime, input, options.Frames, dt, stderr, options.StopAtEnd ? () => LevelEnded(runtime) : null);
            }
            else
            {
                window.Frames = options.Frames ?? 0;
                window.ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath);
                window.DataDir = session.DataFolder;
                window.ContentRoot = contentRoot;
                window.Overlay = session.Haptics;
                window.BuildError = session.BuildError;
                window.Watcher = watcher;
                // A script or a recording needs the same frame times on replay as in the run.
                if (script != null || recorder != null) window.FixedDeltaTime = dt;
                int code = WindowHost.Run(runtime, window, input);
                if (code != 0) return code;
            }

            int finished = Finish(session, options, recorder, stdout, stderr);
            // A window showed the failure to the player and went back to the start scene; a headless run has no one to show it to.
            if (options.Headless && session.LoadError is { } failed)
            {
                stderr.WriteLine("razorrun: " + failed.Describe());
                return CommandLine.ContentFailedExitCode;
            }
            return finished;
        }
    }

    // The window opens as the player left it (size, place, full screen) unless --size says otherwise.
    internal static List<string> RememberedWindow(WindowOptions window, CommandLineOptions options)
    {
        var path = Path.Combine(GameSetup.DataFolderFor(options), WindowSettings.FileName);
        var (saved, problems) = WindowSettings.Load(path);
        window.Width = options.Width ?? saved.Width;
        window.Height = options.Height ?? saved.Height;
        (window.X, window.Y, window.Fullscreen, window.SettingsPath) = (saved.X, saved.Y, saved.Fullscreen, path);
        return problems;
    }

    private static int Finish(GameSession session, CommandLineOptions options, InputRecorder? recorder, TextWriter stdout, TextWriter stderr)
    {
        var runtime = session.Runtime;
        var outcome = RunOutcome.Collect(runtime, runtime.Time.FrameCount, runtime.Time.UnpausedTime, session.AnalyticsEvents, session.LoadError);
        int code = 0;
        if (recorder != null && !TryWrite("--record", options.RecordPath!, recorder.Save, stderr)) code = 1;
        if (options.ResultPath != null && !TryWrite("--result", options.ResultPath, outcome.Save, stderr)) code = 1;
        stdout.WriteLine(outcome.Summary());
        return code;
    }

    private static bool TryWrite(string option, string path, Action<string> save, TextWriter stderr)
    {
        try
        {
            save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"razorrun: {option}: cannot write '{path}': {e.Message}");
            return false;
        }
    }

    // The manager of an earlier run in this process may still be the static instance until the first scene wakes.
    private static bool LevelEnded(Runtime runtime) =>
        GameManager.instance is { IsDestroyed: false, isGameFinished: true } gm && gm.Object.Runtime == runtime;

    private static IAudioOut WindowAudio(Log log) => new RaylibAudio(log);
}
