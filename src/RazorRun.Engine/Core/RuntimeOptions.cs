namespace RazorRun.Engine;

/// <summary>What a runtime is built with. Anything left empty gets a quiet in-memory stand-in.</summary>
public sealed class RuntimeOptions
{
    public PersistentStore? Store { get; set; }
    public IHaptics? Haptics { get; set; }
    public IAnalytics? Analytics { get; set; }
    public IAudioOut? Audio { get; set; }
    public IEnumerable<ILogSink>? LogSinks { get; set; }
    public int Seed { get; set; } = 1;
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Longest frame the clock simulates, in seconds; see <see cref="Clock.MaxDeltaTime"/>.</summary>
    public float MaxDeltaTime { get; set; } = Clock.DefaultMaxDeltaTime;
}
