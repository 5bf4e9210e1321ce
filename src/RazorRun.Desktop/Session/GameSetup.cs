using RazorRun.Desktop.Cli;
using RazorRun.Desktop.Demo;
using RazorRun.Desktop.Replay;
using RazorRun.Desktop.Services;
using RazorRun.Engine;

namespace RazorRun.Desktop.Session;

/// <summary>Builds the runtime the program runs: store and analytics in the data folder, content, the first scene.</summary>
internal static class GameSetup
{
    public const string StoreFileName = "store.json";
    public const int DefaultSeed = 1;

    /// <param name="audio">Makes the sound output (the device in a window); null gives silent recording audio.</param>
    /// <param name="logSinks">Where the log goes; the console when null.</param>
    /// <param name="contentRoot">The content folder; found next to the program or above the working folder when null.</param>
    /// <param name="script">The input script, whose recorded start (seed, level, scene, store) the command line may override.
    /// With a recorded store the run plays on a copy of it in memory and leaves the data folder's store and analytics alone.</param>
    public static (GameSession? Session, string? Error) Create(CommandLineOptions options, int screenWidth, int screenHeight,
        Func<Log, IAudioOut>? audio = null, IEnumerable<ILogSink>? logSinks = null, string? contentRoot = null, InputScript? script = null)
    {
        var recorded = script?.Start ?? RunStart.None;
        int seed = options.Seed ?? recorded.Seed ?? (options.Headless ? DefaultSeed : Environment.TickCount);
        int? level = options.Level ?? recorded.Level;
        string? scene = options.Scene ?? recorded.Scene;
        string sceneSource = options.Scene != null || options.InputPath == null ? "--scene" : $"--input: {Path.GetFileName(options.InputPath)}: scene";

        string dataFolder = DataFolderFor(options);
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (options.DataDir != null) return (null, $"razorrun: --data-dir: cannot create '{dataFolder}': {e.Message}");
            // The player's default folder: play on, the store will log each failed write.
        }

        // The store reads its file (and may complain) before the runtime and its log exist.
        var relay = new RelayLogSink();
        var early = new Log();
        early.AddSink(relay);
        var haptics = new DesktopHaptics();
        IAnalytics analytics;
        IReadOnlyList<AnalyticsEvent> events;
        PersistentStore store;
        if (recorded.Store != null)
        {
            var memory = new RecordingAnalytics();
            (analytics, events) = (memory, memory.Events);
            store = new PersistentStore();
            foreach (var kv in recorded.Store) store.SetInt(kv.Key, kv.Value);
        }
        else
        {
            var file = new FileAnalytics(dataFolder, early);
            (analytics, events) = (file, file.Events);
            store = new PersistentStore(Path.Combine(dataFolder, StoreFileName), early);
        }
        // Taken before any game code runs: the values a recording of this run starts from.
        var startStore = new SortedDictionary<string, int>(store.Values.ToDictionary(), StringComparer.Ordinal);
        var audioOut = audio?.Invoke(early) ?? new RecordingAudio();
        var runtime = new Runtime(new RuntimeOptions
        {
            Store = store,
            Haptics = haptics,
            Analytics = analytics,
            Audio = audioOut,
            LogSinks = logSinks ?? [new ConsoleLogSink()],
            Seed = seed,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        relay.Attach(runtime.Log);
        // A replay keeps the recorded run's development keys (a player's run ignored E and K); --dev still turns them on.
        bool dev = options.Dev || (recorded.Dev ?? options.DevelopmentTools);
        var session = new GameSession(runtime, dataFolder, haptics, analytics, events, audioOut, new RunStart(seed, level, scene, startStore, dev));
        if (recorded.Store != null)
            runtime.Log.Info($"[REPLAY] {Path.GetFileName(options.InputPath)}: playing on its recorded store, in memory; the data folder's store and analytics are left alone.");

        var launch = runtime.Service<LaunchOptions>();
        launch.StartLevel = level;
        launch.StartScene = scene;
        launch.DevelopmentTools = dev;

        session.BuildError = InstallContent(runtime, contentRoot ?? ContentLoader.FindContentRoot());

        if (scene != null)
        {
            if (!runtime.Scenes.Exists(scene))
            {
                session.Dispose();
                var known = runtime.Scenes.BuildOrder.Count == 0 ? "the build has no scenes" : "scenes: " + string.Join(", ", runtime.Scenes.BuildOrder);
                return (null, $"razorrun: {sceneSource}: no scene called '{scene}' ({known})");
            }
            runtime.LoadScene(scene);
        }
        else if (runtime.Scenes.SceneCount > 0)
        {
            runtime.LoadScene(0);
        }
        else
        {
            OpenDemoScene(runtime);
        }
        return (session, null);
    }

    /// <summary>The folder of the store, analytics, window settings and screenshots: --data-dir, else the player's.</summary>
    public static string DataFolderFor(CommandLineOptions options) => Path.GetFullPath(options.DataDir ?? PersistentStore.DefaultDataFolder());

    // Scene files, templates and sounds. Without a content folder the program still runs (see OpenDemoScene); with a
    // build list that does not load it runs too, but says what broke: the start scene cannot be found without it.
    private static SceneLoadError? InstallContent(Runtime runtime, string? root)
    {
        if (root == null)
        {
            runtime.Log.Warning("No content folder (content/build.json) next to the program or above the working folder.");
            return null;
        }
        var problems = new CapturingLogSink();
        runtime.Log.AddSink(problems);
        bool clean;
        try { clean = ContentLoader.Install(runtime, root, typeof(RazorRun.Game.GameAssembly).Assembly); }
        finally { runtime.Log.RemoveSink(problems); }
        // A listed scene without its file leaves the list usable: that scene fails on its own when it is opened.
        if (clean || runtime.Scenes.SceneCount > 0) return null;
        return new SceneLoadError("", 0, ContentLoader.BuildFile, [.. problems.Messages(LogLevel.Error)]) { Subject = "the build list" };
    }

    // With no content at all the program still shows something: the demonstration scene.
    private static void OpenDemoScene(Runtime runtime)
    {
        runtime.Log.Warning($"The build has no scenes (is content/ missing?); showing the '{DemoScene.Name}' scene.");
        DemoScene.Register(runtime);
        runtime.LoadScene(DemoScene.Name);
    }
}
