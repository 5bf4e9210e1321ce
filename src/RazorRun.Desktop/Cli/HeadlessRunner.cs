using RazorRun.Engine;

namespace RazorRun.Desktop.Cli;

/// <summary>Steps a runtime without a window at a fixed frame time, fed by a script or by nothing.</summary>
internal static class HeadlessRunner
{
    public const int DefaultFrames = 600;
    public const float DefaultDt = 1f / 60f;

    /// <summary>
    /// Runs until the script runs out or <paramref name="maxFrames"/> frames have run; with neither, runs
    /// <see cref="DefaultFrames"/> frames and says so on <paramref name="notes"/>. Returns the frames run.
    /// </summary>
    public static int Run(Runtime runtime, IInputSource? script, int? maxFrames, float dt, TextWriter? notes = null)
    {
        int limit = maxFrames ?? int.MaxValue;
        if (script == null && maxFrames == null)
        {
            limit = DefaultFrames;
            notes?.WriteLine($"razorrun: no --input or --frames given; running {DefaultFrames} frames");
        }

        int frame = 0;
        while (frame < limit)
        {
            if (script != null && !script.Feed(runtime.Input, frame)) break;
            runtime.Tick(dt);
            frame++;
        }
        return frame;
    }
}
