using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// A runtime without a window, for tests, scripted replays and benchmarks: memory store and recording services
/// by default, frames stepped with a fixed delta, touches and keys fed by hand, development tools on.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        LogSink = new CapturingLogSink();
        var sinks = new List<ILogSink> { LogSink };
        if (options.LogSinks != null) sinks.AddRange(options.LogSinks);
        options.LogSinks = sinks;
        options.Haptics ??= new RecordingHaptics();
        options.Analytics ??= new RecordingAnalytics();
        options.Audio ??= new RecordingAudio();
        Runtime = new Runtime(options);
        // Tests and scripts drive levels with the development keys.
        Runtime.Service<LaunchOptions>().DevelopmentTools = true;
    }

    public Runtime Runtime { get; }
    public CapturingLogSink LogSink { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    public Scene Scene => Runtime.ActiveScene;
    public PersistentStore Store => Runtime.Store;
    public RecordingHaptics? Haptics => Runtime.Haptics as RecordingHaptics;
    public RecordingAnalytics? Analytics => Runtime.Analytics as RecordingAnalytics;
    public RecordingAudio? Audio => Runtime.Audio as RecordingAudio;
    public InputFrame Input => Runtime.Input;

    /// <summary>Registers a scene built in code and loads it at once (hooks up to level-loaded run; start hooks run in the first frame).</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.LoadScene(name);
        return Runtime.ActiveScene;
    }

    public Scene LoadScene(int buildIndex)
    {
        Runtime.LoadScene(buildIndex);
        return Runtime.ActiveScene;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(FrameTime);
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Puts the first finger (and the pointer) down at a pixel, y up from the bottom.</summary>
    public void TouchDown(Vector2 position)
    {
        Runtime.Input.SetFinger(0, true, position);
        Runtime.Input.SetPointer(true, position);
    }

    public void TouchDown(float x, float y) => TouchDown(new Vector2(x, y));

    public void TouchUp()
    {
        Runtime.Input.SetFinger(0, false, default);
        Runtime.Input.SetPointer(false, Runtime.Input.PointerPosition);
    }

    /// <summary>A press and release spread over two frames.</summary>
    public void Tap(Vector2 position)
    {
        TouchDown(position);
        Step();
        TouchUp();
        Step();
    }

    public void PressKey(Key key) => Runtime.Input.TapKey(key);

    public void Dispose()
    {
        Runtime.Shutdown();
        Runtime.Dispose();
    }
}
