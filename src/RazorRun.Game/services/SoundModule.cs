using System.Globalization;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Plays clips by number, each on the next of its audio sources in turn, and stays silent while the player has
/// switched sound off.
/// </summary>
public sealed class SoundModule : Component
{
    /// <summary>Store key of the player's sound choice (the sound settings button writes it); missing counts as on.</summary>
    public const string SoundKey = "SoundOn";

    public static SoundModule? Instance;

    public AudioSource[]? sources;
    public AudioClip[]? clips;
    private int sourceCounter;

    // Unscaled time each clip last played, for the sounds that may fire many times in a frame (strand cuts).
    private float[]? _lastPlayed;

    internal int SourceCounter => sourceCounter;

    /// <summary>True unless the player stored 0 under <see cref="SoundKey"/>.</summary>
    public bool SoundOn => Runtime.Store.GetInt(SoundKey, 1) != 0;

    protected override void Awake() => Instance = this;

    /// <summary>Plays one of the game's own sounds on the scene's sound module; a scene without one stays quiet.</summary>
    public static void Play(GameSound sound, float volume = 1f)
    {
        var module = Instance;
        if (module != null && !module.IsDestroyed) module.PlayClip((int)sound, volume);
    }

    /// <summary>Like <see cref="Play(GameSound, float)"/>, but skipped while the same sound played less than <paramref name="minInterval"/> seconds ago.</summary>
    public static void PlayLimited(GameSound sound, float minInterval, float volume = 1f)
    {
        var module = Instance;
        if (module != null && !module.IsDestroyed) module.PlayClipLimited((int)sound, minInterval, volume);
    }

    public void PlayClip(int index) => PlayClip(index, 1f);

    /// <summary>Plays clip <paramref name="index"/> unless it played less than <paramref name="minInterval"/> unscaled seconds ago.</summary>
    public void PlayClipLimited(int index, float minInterval, float volume = 1f)
    {
        int n = clips?.Length ?? 0;
        if ((uint)index < (uint)n)
        {
            if (_lastPlayed == null || _lastPlayed.Length != n)
            {
                _lastPlayed = new float[n];
                Array.Fill(_lastPlayed, float.NegativeInfinity);
            }
            float now = Time.UnscaledTime;
            if (now - _lastPlayed[index] < minInterval) return;
            _lastPlayed[index] = now;
        }
        PlayClip(index, volume);
    }

    private const string NoSourcesMessage = "[SOUND MODULE] No audio sources to play clips on.";
    private int _badIndex;
    private string? _badMessage;

    public void PlayClip(int index, float volume)
    {
        // A bad number or an unwired module is an authoring mistake: say so and leave the rotation where it was.
        // The line is built once per wrong number: a sound asked for on every coin logs a count, not a string each time.
        if (clips == null || (uint)index >= (uint)clips.Length)
        {
            if (_badIndex != index || _badMessage == null)
            {
                _badIndex = index;
                _badMessage = "[SOUND MODULE] No clip " + index.ToString(CultureInfo.InvariantCulture) + " (it has "
                    + (clips?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + ").";
            }
            Log.Error(_badMessage);
            return;
        }
        if (sources == null || sources.Length == 0)
        {
            Log.Error(NoSourcesMessage);
            return;
        }
        if (!SoundOn) return;

        var source = sources[sourceCounter];
        sourceCounter = (sourceCounter + 1) % sources.Length;
        // A missing clip file was reported when the scene loaded; the turn is still used so the rotation stays regular.
        if (source != null && !source.IsDestroyed) source.PlayOneShot(clips[index], volume);
    }
}
