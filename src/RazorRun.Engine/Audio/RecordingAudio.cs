namespace RazorRun.Engine;

/// <summary>Keeps every clip played, for tests and the headless runner.</summary>
public sealed class RecordingAudio : IAudioOut
{
    private readonly List<(AudioClip Clip, float Volume)> _played = new();
    public IReadOnlyList<(AudioClip Clip, float Volume)> Played => _played;
    public void Play(AudioClip clip, float volume) => _played.Add((clip, volume));

    /// <summary>True while the runtime holds the sounds for a pause.</summary>
    public bool IsPaused { get; private set; }

    public void SetPaused(bool paused) => IsPaused = paused;
    public void Clear() => _played.Clear();
}
