using System.Diagnostics;
using System.Numerics;
using RazorRun.Desktop.Cli;
using RazorRun.Desktop.Session;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Bench.Content;

/// <summary>
/// Plays the game as a player moving on through its levels: wins the level (the development key E), waits for the
/// win panel's CONTINUE button to take presses, taps it and times the frames up to the first one of the next level.
/// Each frame is a tick or a step of a staged switch and, in a window, a draw.
/// </summary>
internal sealed class SwitchPlayer : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly GameSession _session;
    private readonly Action<Runtime> _draw;

    private SwitchPlayer(GameSession session, Action<Runtime> draw)
    {
        _session = session;
        _draw = draw;
    }

    public Runtime Runtime => _session.Runtime;

    /// <summary>The game started at level 1 on a fresh store, as a new player sees it.</summary>
    public static SwitchPlayer? Start(int width, int height, bool staged, Action<Runtime> draw)
    {
        string data = Path.Combine(Path.GetTempPath(), "razorrun-switch-bench-" + Guid.NewGuid().ToString("N"));
        var (session, error) = GameSetup.Create(
            new CommandLineOptions { Level = 1, DataDir = data, Seed = 1, Dev = true }, width, height, logSinks: []);
        if (session == null)
        {
            Console.Error.WriteLine($"switch benchmark: {error}");
            return null;
        }
        session.Runtime.StagedLoads = staged;
        var player = new SwitchPlayer(session, draw);
        player.Frames(30);
        return player;
    }

    /// <summary>One switch's figures: tap to the next scene's first drawn frame, the longest frame in between.</summary>
    public readonly record struct Switch(string From, string To, double TotalMs, double LongestFrameMs, List<double> FrameMs, double LastTickMs, double LastDrawMs);

    /// <summary>Ends the level (won, or failed for a retry) and taps CONTINUE; null when the button never came.</summary>
    public Switch? EndAndContinue(bool win)
    {
        string from = Runtime.ActiveScene.Name;
        // Start the ride (the development key R, as a tap to start would) and ride a moment before it ends.
        Runtime.Input.TapKey(Key.R);
        Frames(30);
        Runtime.Input.TapKey(win ? Key.E : Key.Q);
        Frames(1);
        var button = WaitForContinue(win);
        if (button == null) return null;
        var at = Centre(button.Object);

        Runtime.Input.SetFinger(0, true, at);
        Runtime.Input.SetPointer(true, at);
        Frames(2);
        // The press lands when the finger lifts: from here on the player waits.
        Runtime.Input.SetFinger(0, false, at);
        Runtime.Input.SetPointer(false, at);
        var scene = Runtime.ActiveScene;
        long start = Stopwatch.GetTimestamp();
        double longest = 0, tick = 0, draw = 0;
        var frameMs = new List<double>();
        bool played = false;
        while (frameMs.Count < 600 && !played)
        {
            long t = Stopwatch.GetTimestamp();
            // A staged switch goes on between frames (as the window makes it); the first tick after it is the new
            // scene's first frame. The window draws nothing between the steps.
            bool step = Runtime.IsSwitching;
            if (step) Runtime.AdvanceSwitch();
            else
            {
                played = !ReferenceEquals(Runtime.ActiveScene, scene);
                Runtime.Tick(Dt);
                played |= !Runtime.StagedLoads && !ReferenceEquals(Runtime.ActiveScene, scene);
            }
            tick = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (!step) _draw(Runtime);
            double frame = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            draw = frame - tick;
            frameMs.Add(frame);
            longest = Math.Max(longest, frame);
        }
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Let the new level settle before the next one is ended.
        Frames(20);
        return new Switch(from, Runtime.ActiveScene.Name, total, longest, frameMs, tick, draw);
    }

    private Button? WaitForContinue(bool win)
    {
        for (int i = 0; i < 600; i++)
        {
            var canvas = CanvasHandler.instance;
            var panel = win ? canvas?.winPanel : canvas?.failPanel;
            if (panel != null && panel.ActiveInHierarchy)
            {
                foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
                    if (CallsContinue(button) && button is { Enabled: true, IsInteractable: true } && button.Object.ActiveInHierarchy)
                        return button;
            }
            Frame();
        }
        Console.Error.WriteLine($"switch benchmark: {Runtime.ActiveScene.Name}: no CONTINUE button to press after {(win ? "a win" : "a fail")}.");
        return null;
    }

    // The win panel's CONTINUE and the fail panel's RETRY both call the canvas' Continue.
    private static bool CallsContinue(Button button)
    {
        foreach (var call in button.calls)
            if (call.method == nameof(CanvasHandler.Continue)) return true;
        return false;
    }

    private static Vector2 Centre(SceneObject o)
    {
        var r = o.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    private void Frame()
    {
        Runtime.Tick(Dt);
        _draw(Runtime);
    }

    public void Dispose()
    {
        string data = _session.DataFolder;
        _session.Dispose();
        try { Directory.Delete(data, true); }
        catch (IOException) { }
    }
}
