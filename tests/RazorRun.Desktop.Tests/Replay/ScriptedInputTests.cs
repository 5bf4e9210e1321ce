/*
 * Plays short touch scripts through a headless host and compares what the game saw, frame by
 * frame, with lines written out in the test. Install puts a probe into the host before the run,
 * HeadlessRunner.Run feeds the script to it at 60 frames a second, and probe.Frames then holds one
 * text per frame. One test leaves the host out and calls Feed directly, to measure what it
 * allocates.
 */
using RazorRun.Desktop.Replay;
using RazorRun.Desktop.Session;
using RazorRun.Engine;
using static RazorRun.Desktop.Tests.Replay.InputProbe;

namespace RazorRun.Desktop.Tests.Replay;

public class ScriptedInputTests
{
    /// <summary>
    /// The steps add up to 2 + 1 + 4 + 1 = 8 frames. The slide covers 40,-20 in four frames from
    /// where the finger already rests, so each frame moves it 10,-5.
    /// </summary>
    private static readonly InputScript HoldSlideRelease = new(
    [
        new InputStep(2),
        new InputStep(1, V(100, 200)),
        new InputStep(4, V(100, 200), V(140, 180)),
        new InputStep(1, Keys: [Key.E]),
    ]);

    [Fact]
    public void Steps_become_a_touch_that_begins_slides_evenly_and_lifts()
    {
        using var host = new HeadlessHost();
        var probe = Install(host);
        int frames = HeadlessRunner.Run(host.Runtime, new ScriptedInput(HoldSlideRelease), null, 1f / 60f);

        Assert.Equal(8, frames);
        Assert.Equal(new[]
        {
            "up",
            "up",
            "Began 100,200 d0,0 press",
            "Moved 110,195 d10,-5",
            "Moved 120,190 d10,-5",
            "Moved 130,185 d10,-5",
            "Moved 140,180 d10,-5",
            "up release E",
        }, probe.Frames);
    }

    [Fact]
    public void A_slide_from_a_lifted_finger_begins_one_step_along()
    {
        using var host = new HeadlessHost();
        var probe = Install(host);
        HeadlessRunner.Run(host.Runtime, new ScriptedInput(new InputScript([new InputStep(2, V(0, 0), V(10, 0))])), null, 1f / 60f);
        // The finger was up before, so there is no held position to slide from: the two frames
        // land at 1/2 and 2/2 of the way, 5 and 10, and 0,0 itself is not reported.
        Assert.Equal(new[] { "Began 5,0 d0,0 press", "Moved 10,0 d5,0" }, probe.Frames);
    }

    [Fact]
    public void The_frame_limit_stops_a_longer_script()
    {
        using var host = new HeadlessHost();
        Assert.Equal(5, HeadlessRunner.Run(host.Runtime, new ScriptedInput(HoldSlideRelease), 5, 1f / 60f));
    }

    [Fact]
    public void Positions_are_scaled_to_a_screen_of_another_size()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var probe = Install(host);
        var script = new InputScript([new InputStep(1, V(1000, 1900))], 1080, 1920);
        HeadlessRunner.Run(host.Runtime, new ScriptedInput(script, host.Runtime.Screen), null, 1f / 60f);
        // The script is written for 1080x1920 and the screen is half that each way, so 1000,1900
        // arrives as 500,950.
        Assert.Equal("Began 500,950 d0,0 press", probe.Frames[0]);
    }

    [Fact]
    public void Feeding_a_frame_allocates_nothing()
    {
        var input = new InputFrame();
        var source = new ScriptedInput(HoldSlideRelease);
        // One unmeasured pass first, so that costs paid only on first use do not count against the
        // measured rounds.
        for (int f = 0; f < HoldSlideRelease.TotalFrames; f++) source.Feed(input, f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 100; round++)
            for (int f = 0; f < HoldSlideRelease.TotalFrames; f++) source.Feed(input, f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
