using RazorRun.Engine;

namespace RazorRun.Desktop.Session;

/// <summary>Steps a runtime without a window at a fixed frame time, fed by a script or by nothing.</summary>
internal static class HeadlessRunner
{
    public const int DefaultFrames = 600;
    public const float DefaultDt = 1f / 60f;

    /// <summary>Frames still played once the level has ended, so that what the end starts (panels, reports) has begun.</summary>
    public const int FramesAfterEnd = 10;

    /// <summary>
    /// Runs until the script runs out or <paramref name="maxFrames"/> frames have run; with neither, runs
    /// <see cref="DefaultFrames"/> frames and says so on <paramref name="notes"/>. With <paramref name="ended"/>, also
    /// stops <see cref="FramesAfterEnd"/> frames after it first says yes. A game that asks to quit ends the run after
    /// that frame, and so does a scene that fails to load (<see cref="Runtime.LastLoadError"/>): what the run was
    /// asked to play is not there. Returns the frames run.
    /// </summary>
    public static int Run(Runtime runtime, IInputSource? script, int? maxFrames, float dt, TextWriter? notes = null, Func<bool>? ended = null)
    {
        int limit = maxFrames ?? int.MaxValue;
        if (script == null && maxFrames == null)
        {
            limit = DefaultFrames;
            notes?.WriteLine($"razorrun: no --input or --frames given; running {DefaultFrames} frames");
        }

        int frame = 0;
        var failedBefore = runtime.LastLoadError;
        while (frame < limit)
        {
            if (runtime.LastLoadError != failedBefore) break;
            if (script != null && !script.Feed(runtime.Input, frame)) break;
            runtime.Tick(dt);
            frame++;
            if (runtime.QuitRequested) break;
            if (ended != null && ended()) limit = Math.Min(limit, frame + FramesAfterEnd);
        }
        return frame;
    }
}
