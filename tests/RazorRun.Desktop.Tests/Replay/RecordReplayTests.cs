/*
 * Checks that a run recorded by `InputRecorder` can be played again with the same result. `Play`
 * runs a script in a fresh host with a probe and returns the outcome, the probe's line for each
 * frame and the recording. The tests send that recording through JSON and back, play it again and
 * compare. Host, probe and recorder are new for each call, so only the script and the seed are
 * carried from one run to the next.
 */
using System.Numerics;
using RazorRun.Desktop.Replay;
using RazorRun.Desktop.Session;
using RazorRun.Engine;
using static RazorRun.Desktop.Tests.Replay.InputProbe;

namespace RazorRun.Desktop.Tests.Replay;

public class RecordReplayTests
{
    private const float Dt = 1f / 60f;

    private static (string Outcome, List<string> Frames, InputScript Recorded) Play(InputScript script, int seed = 1)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = seed, ScreenWidth = script.Width, ScreenHeight = script.Height });
        var probe = Install(host);
        // The recorder has to exist before the run starts, or the first frames would be missing
        // from the script. It gets the same frame time as the run below.
        using var recorder = new InputRecorder(host.Runtime, script.Dt ?? Dt);
        int frames = HeadlessRunner.Run(host.Runtime, new ScriptedInput(script, host.Runtime.Screen), null, script.Dt ?? Dt);
        var outcome = RunOutcome.Collect(host.Runtime, frames, host.Runtime.Time.UnscaledTime).ToJson();
        return (outcome, probe.Frames, recorder.ToScript());
    }

    /// <summary>
    /// Goes through the JSON text, so a replay also depends on the writer and the parser losing
    /// nothing.
    /// </summary>
    private static InputScript Reread(InputScript s) => InputScript.Parse(s.ToJson(), "rec.json").Script!;

    /// <summary>
    /// Each slide starts where the finger already is, and the key step has no touch, so the finger
    /// lifts there and the last step is a new press. The steps add up to 51 frames.
    /// </summary>
    private static readonly InputScript Even = new(
    [
        new InputStep(10),
        new InputStep(3, V(540, 600)),
        new InputStep(20, V(540, 600), V(800, 600)),
        new InputStep(12, V(800, 600), V(800, 100.5f)),
        new InputStep(1, Keys: [Key.E]),
        new InputStep(5, V(10, 10)),
    ], 1080, 1920, 0.02f);

    public static TheoryData<string, InputScript> Runs => new()
    {
        { "hold, slide, key", Even },
        { "a wobbly drag", Wobbly() },
    };

    private static InputScript Wobbly()
    {
        var steps = new List<InputStep> { new(2) };
        // Forty one-frame touches along a sine in x and a parabola in y, so the movement differs
        // from frame to frame and does not form an even slide. With the steps around them the
        // script lasts 2 + 40 + 3 = 45 frames.
        for (int i = 0; i < 40; i++) steps.Add(new InputStep(1, new Vector2(300 + 37.3f * MathF.Sin(i * 0.7f), 500 + i * i * 0.37f)));
        steps.Add(new InputStep(3, Keys: [Key.Q, Key.E]));
        return new InputScript(steps, 720, 1280);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replays_to_the_same_frames_and_outcome(string name, InputScript script)
    {
        var first = Play(script);
        var replay = Play(Reread(first.Recorded));
        // The frames are compared before the outcome, so a failure shows the first frame whose
        // input differs and not just a different total.
        Assert.Equal(first.Frames, replay.Frames);
        Assert.Equal(first.Outcome, replay.Outcome);
        Assert.True(first.Recorded.TotalFrames == script.TotalFrames, name);
    }

    [Fact]
    public void Even_holds_and_slides_record_as_the_steps_that_made_them()
    {
        // Equal JSON means the recorder joined single frames back into the same holds and slides,
        // with the same end points, screen and `dt`.
        Assert.Equal(Even.ToJson(), Play(Even).Recorded.ToJson());
    }

    [Fact]
    public void The_same_script_and_seed_give_the_same_outcome_and_another_seed_does_not()
    {
        var script = Wobbly();
        Assert.Equal(Play(script, seed: 7).Outcome, Play(script, seed: 7).Outcome);
        // The input is identical in both runs. The outcomes differ because the probe adds a random
        // draw to `travel` on every touched frame.
        Assert.NotEqual(Play(script, seed: 7).Outcome, Play(script, seed: 8).Outcome);
    }
}
