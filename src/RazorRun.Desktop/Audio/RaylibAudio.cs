using RazorRun.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RazorRun.Desktop.Audio;

/// <summary>
/// The sound device through raylib. Clips load on first play; each clip has a few voices (the sound and its aliases)
/// so that one-shots layer. Without a device everything is silent after one warning.
/// </summary>
public sealed class RaylibAudio : IAudioOut, IDisposable
{
    // Enough for a burst of the same pop sound without cutting the first off.
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public Sound[] Sounds = Array.Empty<Sound>();
        public bool[] Held = Array.Empty<bool>();
        public int Next;
        public bool Failed;
    }

    private readonly Log _log;
    private readonly Dictionary<AudioClip, Voices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly bool _ownsDevice;
    private readonly bool _ready;
    private bool _disposed;
    private bool _paused;

    public RaylibAudio(Log log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (!IsAudioDeviceReady())
        {
            InitAudioDevice();
            _ownsDevice = true;
        }
        _ready = IsAudioDeviceReady();
        if (!_ready) _log.Warning("[AUDIO] no sound device; playing silently");
    }

    /// <summary>False when there is no sound device and every play is dropped.</summary>
    public bool IsReady => _ready && !_disposed;

    public void Play(AudioClip clip, float volume)
    {
        if (!IsReady || clip == null) return;
        var voices = VoicesFor(clip);
        if (voices.Failed) return;
        var sounds = voices.Sounds;
        // Take a free voice if there is one, else the oldest.
        int pick = voices.Next;
        for (int i = 0; i < sounds.Length; i++)
        {
            int k = (voices.Next + i) % sounds.Length;
            // A voice held for a pause is not free: it goes on where it stopped when the game does.
            if (!IsSoundPlaying(sounds[k]) && !voices.Held[k]) { pick = k; break; }
        }
        voices.Held[pick] = false;
        voices.Next = (pick + 1) % sounds.Length;
        SetSoundVolume(sounds[pick], Math.Clamp(volume, 0f, 1f));
        PlaySound(sounds[pick]);
    }

    /// <summary>Pauses every voice that is playing (true) or resumes the ones it paused (false).</summary>
    public void SetPaused(bool paused)
    {
        if (!IsReady || paused == _paused) return;
        _paused = paused;
        foreach (var v in _clips.Values)
        {
            for (int i = 0; i < v.Sounds.Length; i++)
            {
                if (paused && IsSoundPlaying(v.Sounds[i]))
                {
                    PauseSound(v.Sounds[i]);
                    v.Held[i] = true;
                }
                else if (!paused && v.Held[i])
                {
                    ResumeSound(v.Sounds[i]);
                    v.Held[i] = false;
                }
            }
        }
    }

    private Voices VoicesFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        _clips[clip] = v;
        if (string.IsNullOrEmpty(clip.Path))
        {
            _log.Error($"[AUDIO] Sound '{clip.Name}' has no file; it stays silent.");
            v.Failed = true;
            return v;
        }
        if (!File.Exists(clip.Path))
        {
            _log.Error($"[AUDIO] {clip.Path}: sound file not found; '{clip.Name}' stays silent.");
            v.Failed = true;
            return v;
        }
        var main = LoadSound(clip.Path);
        if (!IsSoundValid(main))
        {
            _log.Error($"[AUDIO] {clip.Path}: not a sound raylib can read; '{clip.Name}' stays silent.");
            v.Failed = true;
            return v;
        }
        v.Sounds = new Sound[VoicesPerClip];
        v.Held = new bool[VoicesPerClip];
        v.Sounds[0] = main;
        for (int i = 1; i < VoicesPerClip; i++) v.Sounds[i] = LoadSoundAlias(main);
        clip.BackendData = v;
        return v;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (clip, v) in _clips)
        {
            if (v.Sounds.Length == 0) continue;
            for (int i = 1; i < v.Sounds.Length; i++) UnloadSoundAlias(v.Sounds[i]);
            UnloadSound(v.Sounds[0]);
            if (ReferenceEquals(clip.BackendData, v)) clip.BackendData = null;
        }
        _clips.Clear();
        if (_ownsDevice && IsAudioDeviceReady()) CloseAudioDevice();
    }
}
