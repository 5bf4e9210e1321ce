using System.Numerics;
using Raylib_cs;
using RazorRun.Desktop.Drawing;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// The raylib window loop: OS input (or a script) into the runtime, one tick, the 3D world, the canvases, the
/// debug overlay. F11 toggles full screen, F12 saves a screenshot, F3 shows the overlay. A player's window tells the
/// runtime when it loses focus (the game pauses then; Escape is the game's own key) and idles at a low frame rate while
/// the runtime is paused. Closing the window, or the game asking to quit, saves the store and ends the loop.
/// </summary>
public static class WindowHost
{
    public const string NoDisplayMessage = "RazorRun needs a display; run with --headless to play without a window.";

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    /// <summary>
    /// True when a window can be opened. Raylib kills the process without a display, so ask before touching it.
    /// Our raylib build speaks X11 only, so on Linux a Wayland session counts through its X server (DISPLAY).
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>Runs the window until the player quits or <see cref="WindowOptions.Frames"/> frames have run; returns the exit code.</summary>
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
        try
        {
            Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
            WindowIcon.Set(runtime.Log);
            placement = WindowPlacement.Open(options, runtime.Log);
            Raylib.SetExitKey(KeyboardKey.Null);
            if (options.TargetFps > 0) Raylib.SetTargetFPS(options.TargetFps);
            using var renderer = new SceneRenderer();
            if (!renderer.IsUsable) runtime.Log.Error("[RENDER] The lit shader did not compile; drawing the background only.");
            return Loop(runtime, options, script, renderer, placement, stray);
        }
        finally
        {
            placement?.Close();
            // A press polled by the last frame was answered by raylib but never seen by the loop.
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) stray.RemoveNext();
            // GPU resources go before the context that owns them.
            CanvasDrawer.Unload();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Runtime runtime, WindowOptions options, IInputSource? script, SceneRenderer renderer,
        WindowPlacement? placement, StrayScreenshots stray)
    {
        var overlay = new DebugOverlay(options.Overlay);
        bool showOverlay = false;
        // Scripted, hidden and frame-limited runs are captures: they play the same whatever window has the focus.
        bool reportFocus = script == null && !options.Hidden && options.Frames == 0;
        bool seenFocus = false, idling = false, resumed = false;
        using var frozen = new FrozenScene();
        // Frames are timed here, from one pass of the loop to the next: raylib's own frame time leaves out the wait
        // of a sleeping paused window until the frame after, and the last one before a close altogether.
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int frame = 0; ; frame++)
        {
            if (Raylib.WindowShouldClose() || runtime.QuitRequested)
            {
                // The idle stretch up to a close still counts as paused; a paused frame changes nothing else.
                if (runtime.Paused && script == null && options.FixedDeltaTime == null)
                    runtime.Tick((float)System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalSeconds);
                runtime.Store.Save();
                return 0;
            }
            if (reportFocus)
            {
                bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
                // A window may come up before the window manager gave it the focus; only a focus once held can be lost.
                seenFocus |= focused;
                if (seenFocus) runtime.SetFocus(focused);
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) showOverlay = !showOverlay;
            bool screenshot = Raylib.IsKeyPressed(KeyboardKey.F12);
            if (screenshot) stray.RemoveNext();
            placement?.Track();

            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            runtime.Screen.Resize(w, h);

            float dt;
            if (script != null)
            {
                if (!script.Feed(runtime.Input, frame))
                {
                    // The script ran out: the last simulated frame is what the screenshot shows.
                    if (options.ScreenshotPath != null)
                    {
                        Raylib.BeginDrawing();
                        Raylib.ClearBackground(Raylib_cs.Color.Black);
                        renderer.Draw(runtime, w, h);
                        CanvasDrawer.Draw(runtime, w, h);
                        SaveScreenshot(runtime, options.ScreenshotPath);
                        Raylib.EndDrawing();
                    }
                    runtime.Store.Save();
                    return 0;
                }
                dt = options.FixedDeltaTime ?? 1f / 60f;
            }
            else
            {
                FeedInput(runtime.Input, w, h);
                long now = System.Diagnostics.Stopwatch.GetTimestamp();
                dt = options.FixedDeltaTime ?? (float)System.Diagnostics.Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
                frameStart = now;
                // The last paused frame may have lasted minutes; the game goes on from one ordinary frame.
                if (resumed) dt = MathF.Min(dt, 1f / (options.TargetFps > 0 ? options.TargetFps : 60));
            }
            resumed = false;

            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.Tick(dt);
            // Decided before this frame ends: its end is where a sleeping window waits for input, and a click
            // that resumed or quits must not wait for the next one.
            bool idle = runtime.Paused && !runtime.QuitRequested;
            if (idle != idling)
            {
                idling = idle;
                resumed = !idling;
                Raylib.SetTargetFPS(idling ? options.PausedFps : options.TargetFps);
                // A paused player's window sleeps until the OS has input for it (a frame at most every 1/PausedFps s
                // while there is); a script has no OS input to wait for.
                if (reportFocus && idling) Raylib.EnableEventWaiting();
                else if (reportFocus) Raylib.DisableEventWaiting();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (runtime.Paused) frozen.Draw(runtime, renderer, w, h);
            else
            {
                frozen.Release();
                renderer.Draw(runtime, w, h);
            }
            CanvasDrawer.Draw(runtime, w, h);
            if (showOverlay) overlay.Draw(runtime, renderer, start, w, h);

            bool last = options.Frames > 0 && frame + 1 >= options.Frames;
            if (screenshot) SaveScreenshot(runtime, StrayScreenshots.NewPath(options.DataDir ?? ".", DateTime.Now));
            if (last && options.ScreenshotPath != null) SaveScreenshot(runtime, options.ScreenshotPath);
            Raylib.EndDrawing();
            if (last)
            {
                runtime.Store.Save();
                return 0;
            }
        }
    }

    /// <summary>Mouse and touch into the engine's input: finger 0, the pointer and the keys, in framebuffer pixels from the bottom-left.</summary>
    private static void FeedInput(InputFrame input, int renderWidth, int renderHeight)
    {
        // This raylib build reports no touches on a desktop; the left button stands in for the first finger.
        int touches = Raylib.GetTouchPointCount();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        var raw = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        float sx = Raylib.GetScreenWidth() > 0 ? (float)renderWidth / Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? (float)renderHeight / Raylib.GetScreenHeight() : 1f;
        var pos = new Vector2(raw.X * sx, renderHeight - raw.Y * sy);
        input.SetFinger(0, down, pos);
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(down, new Vector2(mouse.X * sx, renderHeight - mouse.Y * sy));
        // Raylib forgets a key that went down and up between two polls (a quick tap at a paused window's low frame
        // rate); its queue of presses still has it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) input.TapKey((Key)code);
        var keys = Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k == Key.None) continue;
            var rk = (KeyboardKey)(int)k;
            bool held = Raylib.IsKeyDown(rk);
            if (!held && Raylib.IsKeyPressed(rk)) input.TapKey(k);
            input.SetKey(k, held);
        }
    }

    private static void SaveScreenshot(Runtime runtime, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Whatever is still batched must reach the framebuffer before it is read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) runtime.Log.Info($"[WINDOW] Screenshot saved to {full}");
            else runtime.Log.Error($"[WINDOW] Could not write the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error($"[WINDOW] Could not write the screenshot {path}: {e.Message}");
        }
    }
}
