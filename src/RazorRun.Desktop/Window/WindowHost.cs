using Raylib_cs;
using RazorRun.Desktop.Drawing;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// The raylib window loop: input from its source (the OS, or a script) into the runtime, one tick, the 3D world, the
/// canvases, the debug overlay, the panel of a scene that did not load. F11 toggles full screen, F12 saves a screenshot, F3 shows the overlay. Closing the
/// window, the game asking to quit, a script running out or the frame limit saves the store and ends the loop.
/// </summary>
public static class WindowHost
{
    public const string NoDisplayMessage = "RazorRun needs a display; run with --headless to play without a window.";

    /// <summary>
    /// True when a window can be opened. Raylib kills the process without a display, so ask before touching it.
    /// Our raylib build speaks X11 only, so on Linux a Wayland session counts through its X server (DISPLAY).
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>
    /// Runs the window until the player quits, <paramref name="script"/> runs out or <see cref="WindowOptions.Frames"/>
    /// frames have run; returns the exit code. Without a script the OS's mouse, touches and keys drive the game.
    /// </summary>
    public static int Run(Runtime runtime, WindowOptions options, IInputSource? script)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        var stray = new StrayScreenshots();
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("RazorRun could not open a window (no OpenGL 3.3 context?).");
            return 1;
        }
        WindowPlacement? placement = null;
        var content = options.ContentRoot ?? ContentLoader.FindContentRoot();
        var canvas = new CanvasDrawer(content);
        try
        {
            Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
            WindowIcon.Set(content, runtime.Log);
            placement = WindowPlacement.Open(options, runtime.Log);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.TargetFps > 0) Raylib.SetTargetFPS(options.TargetFps);
            using var renderer = new SceneRenderer();
            if (!renderer.IsUsable) runtime.Log.Error("[RENDER] The lit shader did not compile; drawing the background only.");
            // A script plays at a fixed frame time (its own, or 60 fps) whatever rate the window draws at.
            var clock = new FrameClock(options.FixedDeltaTime ?? (script != null ? 1f / 60f : null), options.TargetFps);
            // Scripted, hidden and frame-limited runs are captures, not a player's window.
            var pause = new PauseIdler(script == null && !options.Hidden && options.Frames == 0, options.TargetFps, options.PausedFps);
            var errors = new LoadErrorPanel(options.BuildError);
            return Loop(runtime, options, script ?? new OsInput(), clock, pause, renderer, canvas, errors, placement, stray);
        }
        finally
        {
            placement?.Close();
            // A press polled by the last frame was answered by raylib but never seen by the loop.
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) stray.RemoveNext();
            // GPU resources go before the context that owns them.
            canvas.Dispose();
            Raylib.CloseWindow();
        }
    }

    // A run that ends before its frame limit (closed, quit, or out of script) still leaves the screenshot it was
    // asked for: the last frame, drawn once more.
    private static int End(Runtime runtime, WindowOptions options, SceneRenderer renderer, CanvasDrawer canvas, LoadErrorPanel errors)
    {
        if (options.ScreenshotPath != null)
        {
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Draw(runtime, w, h);
            canvas.Draw(runtime, w, h);
            errors.Draw(w, h);
            Screenshot.Save(runtime.Log, options.ScreenshotPath);
            Raylib.EndDrawing();
        }
        runtime.Store.Save();
        return 0;
    }

    // Once a scene: how long the player waited from the frame that asked for it to its first drawn frame, the frames
    // of a staged switch included.
    private static void ReportLoad(Runtime runtime, long start) =>
        runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"[SCENES] '{runtime.ActiveScene.Name}' is on screen: it took {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms from the frame that asked for it (loading, first step and first draw)."));

    private static int Loop(Runtime runtime, WindowOptions options, IInputSource input, FrameClock clock, PauseIdler pause,
        SceneRenderer renderer, CanvasDrawer canvas, LoadErrorPanel errors, WindowPlacement? placement, StrayScreenshots stray)
    {
        var overlay = new DebugOverlay(options.Overlay);
        var banner = new WatchBanner();
        bool showOverlay = false;
        using var frozen = new FrozenScene();
        bool switching = false, switchEnded = false;
        long loadStart = 0;
        var shown = runtime.ActiveScene;
        runtime.StagedLoads = true;
        for (int frame = 0; ; frame++)
        {
            if (Raylib.WindowShouldClose() || runtime.QuitRequested)
            {
                // The idle stretch up to a close still counts as paused; a paused frame changes nothing else.
                if (runtime.Paused && clock.IsMeasured) runtime.Tick(clock.SinceFrameStart);
                return End(runtime, options, renderer, canvas, errors);
            }
            pause.ReportFocus(runtime);
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) showOverlay = !showOverlay;
            bool screenshot = Raylib.IsKeyPressed(KeyboardKey.F12);
            if (screenshot) stray.RemoveNext();
            placement?.Track();

            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            runtime.Screen.Resize(w, h);

            // A scene switch goes on between game frames, which neither take input nor count towards a script's frames
            // or the frame limit. Nothing is drawn meanwhile: the window goes on showing the last frame, the one
            // that asked for the switch, until the new scene's first frame replaces it. (Drawing a kept copy of it
            // again for every step would cost a software renderer a good part of the switch and show nothing new.)
            if (runtime.IsSwitching)
            {
                runtime.AdvanceSwitch();
                switchEnded = true;
                frame--;
                continue;
            }

            // The script ran out: the last simulated frame is what the screenshot shows.
            if (!input.Feed(runtime.Input, frame)) return End(runtime, options, renderer, canvas, errors);
            // After a switch the game goes on from one ordinary frame, as after a pause.
            float dt = clock.Next(pause.TakeResumed() | switchEnded);
            switchEnded = false;

            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!switching) loadStart = start;
            runtime.Tick(dt);
            pause.AfterTick(runtime);
            errors.Update(runtime);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (runtime.Paused) frozen.Draw(runtime, renderer, w, h);
            else
            {
                frozen.Release();
                renderer.Draw(runtime, w, h);
            }
            canvas.Draw(runtime, w, h);
            errors.Draw(w, h);
            if (showOverlay) overlay.Draw(runtime, renderer, start, w, h);
            if (options.Watcher is { Problems.Count: > 0 } watcher) banner.Draw(watcher, w, h);

            switching = runtime.IsSwitching;
            bool last = options.Frames > 0 && frame + 1 >= options.Frames;
            if (screenshot) Screenshot.Save(runtime.Log, StrayScreenshots.NewPath(options.DataDir ?? ".", DateTime.Now));
            if (last && options.ScreenshotPath != null) Screenshot.Save(runtime.Log, options.ScreenshotPath);
            Raylib.EndDrawing();
            if (!switching && !ReferenceEquals(shown, runtime.ActiveScene))
            {
                ReportLoad(runtime, loadStart);
                shown = runtime.ActiveScene;
            }
            if (last)
            {
                runtime.Store.Save();
                return 0;
            }
        }
    }
}
