/*
 * Checks the events InputHandler raises frame by frame as a finger goes down, moves and lifts.
 * Play turns a string of frames into a string of event names by way of Recorder, so that whole
 * touch sequences can be compared at a glance; the last test drives the host directly to check
 * exact movement values and the remembered touch point.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Input;

public class InputHandlerTests
{
    /// <summary>
    /// Collects event names in the order they are raised. It subscribes to static events, so it has
    /// to be created after the GameHost, whose constructor clears them; disposing the host removes
    /// the listeners again.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Frame = new();
        public Recorder()
        {
            InputHandler.OnMove += m => Frame.Add("Move");
            InputHandler.OnStart += () => Frame.Add("Start");
            InputHandler.OnHold += () => Frame.Add("Hold");
            InputHandler.OnRelease += () => Frame.Add("Release");
            InputHandler.OnIdle += () => Frame.Add("Idle");
        }
    }

    private static InputHandler Handler(GameHost game, float sensitivity)
    {
        InputHandler handler = null!;
        game.Load("Input", s =>
        {
            handler = s.CreateObject("Input").AddComponent<InputHandler>();
            handler.sensitivityHorizontal = sensitivity;
            handler.sensitivityVertical = sensitivity;
        });
        return handler;
    }

    /// <summary>Plays frames ('T' = finger down, moving 10 px right per frame; '_' = no finger) and returns each frame's events.</summary>
    private static string Play(string frames, float sensitivity)
    {
        using var game = new GameHost();
        Handler(game, sensitivity);
        var rec = new Recorder();
        var perFrame = new List<string>();
        float x = 100f;
        foreach (var f in frames)
        {
            if (f == 'T') { game.Host.TouchDown(x, 300f); x += 10f; }
            else game.Host.TouchUp();
            // Cleared just before the step, so the list holds the events of this one frame.
            rec.Frame.Clear();
            game.Step();
            perFrame.Add(rec.Frame.Count == 0 ? "-" : string.Join("+", rec.Frame));
        }
        return string.Join(" ", perFrame);
    }

    /// <summary>
    /// A one-frame touch stays in Start with the finger gone, and the next touch carries on as
    /// Hold. A finger that returns right after Release keeps raising Release until it lifts; only
    /// after an Idle frame does a touch give a new Start.
    /// </summary>
    [Theory]
    [InlineData("__", "- -")]
    [InlineData("TTT__", "Start Hold Hold Release Idle")]
    [InlineData("T__TT__", "Start Start Start Hold Hold Release Idle")]
    [InlineData("TT_TT__", "Start Hold Release Release Release Idle Idle")]
    [InlineData("TT__T_", "Start Hold Release Idle Start Start")]
    public void Touch_phases_follow_the_state_table(string frames, string expected)
    {
        // The finger does move 10 px per frame, but a sensitivity of zero makes the movement zero
        // and no Move is raised, leaving the phases alone.
        Assert.Equal(expected, Play(frames, 0f));
    }

    [Fact]
    public void Movement_is_raised_before_the_phase_and_only_while_the_finger_moves()
    {
        // The first frame has no earlier point to measure from, so it raises Start without Move.
        Assert.Equal("Start Move+Hold Move+Hold Release Idle", Play("TTT__", 1f));
    }

    [Fact]
    public void Movement_is_the_pixel_delta_times_each_sensitivity_and_the_last_point_outlives_the_touch()
    {
        using var game = new GameHost();
        var handler = Handler(game, 0f);
        handler.sensitivityHorizontal = 0.5f;
        handler.sensitivityVertical = 2f;
        var moves = new List<Vector2>();
        Vector2 pointAtRelease = default;
        InputHandler.OnMove += m => moves.Add(m);
        // Read inside the listener, to show that the point is still available while Release is
        // being raised.
        InputHandler.OnRelease += () => pointAtRelease = InputHandler.instance!.lastTouchPoint;

        game.Host.TouchDown(100, 100);
        game.Step();
        game.Host.TouchDown(120, 90);
        game.Step();
        // A second finger far away joins while the first stays put. It must add no movement and
        // must not replace the remembered point.
        game.Host.Input.SetFinger(1, true, new Vector2(900, 900));
        game.Host.TouchDown(120, 90);
        game.Step();
        game.Host.Input.ReleaseAllFingers();
        game.Step();

        // The first finger moves by (20, -10), which times (0.5, 2) gives (10, -20).
        Assert.Equal(new[] { new Vector2(10f, -20f) }, moves);
        Assert.Equal(new Vector2(120, 90), pointAtRelease);
        Assert.Equal(InputState.RELEASE, handler.State);
    }
}
