using RazorRun.Desktop.Window;

namespace RazorRun.Desktop.Tests.Window;

public class FrameClockTests
{
    [Theory]
    // fixed frame time, window rate, first frame after a pause, expected (null: the measured wall time)
    [InlineData(0.02f, 60, false, 0.02f)]
    [InlineData(0.02f, 120, true, 0.02f)] // a recording's resumed frame keeps the time its replay will use
    [InlineData(null, 60, true, 1f / 60f)] // a long paused frame does not reach the game
    [InlineData(null, 0, true, 1f / 60f)]
    [InlineData(null, 60, false, null)]
    public void Frames_take_the_fixed_or_the_wall_time_and_a_resume_goes_on_from_one_ordinary_frame(
        float? fixedDt, int targetFps, bool resumed, float? expected)
    {
        var clock = new FrameClock(fixedDt, targetFps);
        Assert.Equal(fixedDt == null, clock.IsMeasured);
        Thread.Sleep(40);
        Assert.True(clock.SinceFrameStart >= 0.04f);
        float dt = clock.Next(resumed);
        if (expected is float e) Assert.Equal(e, dt);
        else Assert.True(dt >= 0.04f, $"measured {dt} s over a 40 ms frame");
    }
}
