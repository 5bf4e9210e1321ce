using System.Globalization;
using System.Text;
using Raylib_cs;
using RazorRun.Desktop.Drawing;
using RazorRun.Desktop.Window;
using RazorRun.Engine;

namespace RazorRun.Bench.Content;

/// <summary>
/// The wait between tapping CONTINUE on a won level and the next level's first drawn frame, in a window (540 × 960,
/// MSAA 4×, the whole frame drawn as the game draws it), for every level in turn from Level1 to the first looping
/// draw after the last, then a retry (fail, CONTINUE, the same level again). Targets: at most 250 ms in all, no frame
/// longer than 100 ms in between. The window makes its switches in stages between frames (drawing nothing in them:
/// the tapped frame stays on screen), as the game's window does; every frame's time is printed. Beside each switch: the same
/// switch headless (tick only, in one frame) and where its time went, as the runtime's load profile and the
/// garbage collector report it.
/// Run under a display: xvfb-run -a dotnet run -c Release --project bench/RazorRun.Bench -- switch [--headless]
/// </summary>
internal static class LevelSwitchBenchmark
{
    private const double TotalTarget = 250, FrameTarget = 100;
    private const int Width = 540, Height = 960;

    public static int Run(string[] args)
    {
        bool headlessOnly = Array.IndexOf(args, "--headless") >= 0;
        if (!headlessOnly && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("switch benchmark: no display; run it under xvfb-run -a (or with --headless for the headless figures alone).");
            return 1;
        }
        List<LoadProfile>? windowProfiles = null;
        var window = headlessOnly ? null : InWindow(out windowProfiles);
        if (!headlessOnly && window == null) return 1;
        var headless = Switches(null, out var profiles);
        if (headless == null) return 1;

        Console.WriteLine(headlessOnly
            ? "level switch, headless (tick only): CONTINUE tapped to the next level's first frame"
            : $"level switch, {Width}x{Height} window (MSAA 4x): CONTINUE tapped to the next level's first drawn frame; headless start beside it");
        bool ok = true;
        for (int i = 0; i < headless.Count; i++)
        {
            var h = headless[i];
            var line = new StringBuilder();
            line.Append(CultureInfo.InvariantCulture, $"  {h.Switch.From,-8} -> {h.Switch.To,-8}");
            if (window != null)
            {
                var w = window[i].Switch;
                bool within = w.TotalMs <= TotalTarget && w.LongestFrameMs <= FrameTarget;
                ok &= within;
                line.Append(CultureInfo.InvariantCulture, $" window {w.TotalMs,6:0.0} ms (<= {TotalTarget:0}), longest frame {w.LongestFrameMs,6:0.0} ms (<= {FrameTarget:0}){(within ? "" : "  OUTSIDE")} |");
            }
            line.Append(CultureInfo.InvariantCulture, $" headless {h.Switch.TotalMs,6:0.0} ms, gc {h.GcPauseMs:0.0} ms ({h.Gen0}/{h.Gen1}/{h.Gen2} collections, {h.AllocatedMb:0} MB allocated)");
            Console.WriteLine(line.ToString());
            if (window != null)
            {
                Console.WriteLine("      window frames: " + FrameList(window[i].Switch));
                Console.WriteLine("      window: " + Breakdown(windowProfiles![i]));
            }
            Console.WriteLine("      headless: " + Breakdown(profiles[i]));
        }
        if (window == null) return 0;
        Console.WriteLine(ok ? "switch benchmark: within targets" : "switch benchmark: OUTSIDE targets");
        return ok ? 0 : 2;
    }

    private static List<Measured>? InWindow(out List<LoadProfile>? profiles)
    {
        profiles = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "RazorRun switch benchmark");
        try
        {
            using var renderer = new SceneRenderer();
            using var canvas = new CanvasDrawer(ContentLoader.FindContentRoot());
            return Switches((renderer, canvas), out profiles);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private readonly record struct Measured(SwitchPlayer.Switch Switch, double GcPauseMs, double AllocatedMb, int Gen0, int Gen1, int Gen2);

    // Every level in order from the first, one looping draw past the last, then a retry of that one.
    private static List<Measured>? Switches((SceneRenderer Renderer, CanvasDrawer Canvas)? gpu, out List<LoadProfile> profiles)
    {
        profiles = new List<LoadProfile>();
        Action<Runtime> draw = gpu is var (renderer, canvas) ? rt => Draw(rt, renderer, canvas) : static _ => { };
        using var player = SwitchPlayer.Start(gpu == null ? 1080 : Width, gpu == null ? 1920 : Height, staged: gpu != null, draw);
        if (player == null) return null;
        int levels = player.Runtime.Scenes.SceneCount - 1;
        var measured = new List<Measured>();
        for (int i = 0; i <= levels; i++)
        {
            bool retry = i == levels;
            var profile = new LoadProfile();
            player.Runtime.LoadProfile = profile;
            var pause = GC.GetTotalPauseDuration();
            long bytes = GC.GetTotalAllocatedBytes();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var s = player.EndAndContinue(win: !retry);
            player.Runtime.LoadProfile = null;
            if (s == null) return null;
            measured.Add(new Measured(s.Value, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
                (GC.GetTotalAllocatedBytes() - bytes) / 1048576.0, GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2));
            profiles.Add(profile);
        }
        return measured;
    }

    private static void Draw(Runtime runtime, SceneRenderer renderer, CanvasDrawer canvas)
    {
        runtime.Screen.Resize(Width, Height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(runtime, Width, Height);
        canvas.Draw(runtime, Width, Height);
        Raylib.EndDrawing();
    }

    private static string FrameList(SwitchPlayer.Switch s)
    {
        var text = new StringBuilder();
        foreach (double ms in s.FrameMs) text.Append(CultureInfo.InvariantCulture, $"{(text.Length == 0 ? "" : " ")}{ms:0}");
        text.Append(CultureInfo.InvariantCulture, $" ms (first frame of the new level: tick {s.LastTickMs:0.0}, draw {s.LastDrawMs:0.0})");
        return text.ToString();
    }

    private static string Breakdown(LoadProfile p)
    {
        var hooks = new List<KeyValuePair<Type, double>>(p.HookMs);
        hooks.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        var top = new StringBuilder();
        for (int i = 0; i < Math.Min(4, hooks.Count); i++)
            top.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ", ")}{hooks[i].Key.Name} {hooks[i].Value:0.0}");
        return string.Create(CultureInfo.InvariantCulture,
            $"file+tree {p.FileAndTreeMs:0.0}, old scene {p.OldSceneMs:0.0}, {(p.CollectMs > 0 ? $"collection {p.CollectMs:0.0}, " : "")}creation hooks {p.CreationHooksMs:0.0} ({top}), level-loaded {p.LevelLoadedMs:0.0}, first physics step {p.FirstStepMs:0.0}");
    }
}
