using RazorRun.Desktop.Demo;
using RazorRun.Desktop.Services;
using RazorRun.Engine;

namespace RazorRun.Desktop.Cli;

/// <summary>Builds the runtime the program runs: store and analytics in the data folder, content, the first scene.</summary>
internal static class GameSetup
{
    public const string StoreFileName = "store.json";
    public const int DefaultSeed = 1;

    /// <param name="audio">Makes the sound output (the device in a window); null gives silent recording audio.</param>
    /// <param name="logSinks">Where the log goes; the console when null.</param>
    /// <param name="contentRoot">The content folder; found next to the program or above the working folder when null.</param>
    public static (GameSession? Session, string? Error) Create(CommandLineOptions options, int screenWidth, int screenHeight,
        Func<Log, IAudioOut>? audio = null, IEnumerable<ILogSink>? logSinks = null, string? contentRoot = null)
    {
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
        var analytics = new FileAnalytics(dataFolder, early);
        var store = new PersistentStore(Path.Combine(dataFolder, StoreFileName), early);
        var audioOut = audio?.Invoke(early) ?? new RecordingAudio();
        var runtime = new Runtime(new RuntimeOptions
        {
            Store = store,
            Haptics = haptics,
            Analytics = analytics,
            Audio = audioOut,
            LogSinks = logSinks ?? [new ConsoleLogSink()],
            Seed = options.Seed ?? (options.Headless ? DefaultSeed : Environment.TickCount),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        relay.Attach(runtime.Log);
        var session = new GameSession(runtime, dataFolder, haptics, analytics, audioOut);

        var launch = runtime.Service<LaunchOptions>();
        launch.StartLevel = options.Level;
        launch.StartScene = options.Scene;
        launch.DevelopmentTools = options.DevelopmentTools;

        InstallContent(runtime, contentRoot ?? ContentLoader.FindContentRoot());

        if (options.Scene != null)
        {
            if (!runtime.Scenes.Exists(options.Scene))
            {
                session.Dispose();
                var known = runtime.Scenes.BuildOrder.Count == 0 ? "the build has no scenes" : "scenes: " + string.Join(", ", runtime.Scenes.BuildOrder);
                return (null, $"razorrun: --scene: no scene called '{options.Scene}' ({known})");
            }
            runtime.LoadScene(options.Scene);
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

    // Scene files, templates and sounds. Without a content folder the program still runs (see OpenDemoScene).
    private static void InstallContent(Runtime runtime, string? root)
    {
        if (root == null)
        {
            runtime.Log.Warning("No content folder (content/build.json) next to the program or above the working folder.");
            return;
        }
        ContentLoader.Install(runtime, root, typeof(RazorRun.Game.GameAssembly).Assembly);
    }

    // With no content at all the program still shows something: the demonstration scene.
    private static void OpenDemoScene(Runtime runtime)
    {
        runtime.Log.Warning($"The build has no scenes (is content/ missing?); showing the '{DemoScene.Name}' scene.");
        DemoScene.Register(runtime);
        runtime.LoadScene(DemoScene.Name);
    }
}
