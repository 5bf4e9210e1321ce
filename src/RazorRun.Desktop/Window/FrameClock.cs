using System.Diagnostics;

namespace RazorRun.Desktop.Window;

/// <summary>
/// The frame times the window feeds the runtime: a fixed one when given (scripts and recordings, whose replays need
/// the same times as the run), else the wall time from one pass of the loop to the next. Raylib's own frame time
/// leaves out the wait of a sleeping paused window until the frame after, and the last one before a close altogether.
/// </summary>
internal sealed class FrameClock
{
    private readonly float? _fixed;
    private readonly float _ordinary;
    private long _frameStart = Stopwatch.GetTimestamp();

    /// <param name="targetFps">The window's frame rate (0: unlimited, taken as 60), for the first frame after a pause.</param>
    public FrameClock(float? fixedDeltaTime, int targetFps)
    {
        _fixed = fixedDeltaTime;
        _ordinary = 1f / (targetFps > 0 ? targetFps : 60);
    }

    /// <summary>True when frames take the wall time they lasted.</summary>
    public bool IsMeasured => _fixed == null;

    /// <summary>The wall time since the current frame began.</summary>
    public float SinceFrameStart => (float)Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;

    /// <summary>
    /// Ends the frame that ran since the last call and returns the time to tick the next one by. Right after a pause
    /// the last paused frame may have lasted minutes; the game goes on from one ordinary frame.
    /// </summary>
    public float Next(bool resumed)
    {
        long now = Stopwatch.GetTimestamp();
        float measured = (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
        _frameStart = now;
        if (_fixed is float dt) return dt;
        return resumed ? MathF.Min(measured, _ordinary) : measured;
    }
}
