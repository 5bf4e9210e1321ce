namespace RazorRun.Engine;

/// <summary>A place sounds play from; one-shots layer over each other.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool mute;

    /// <summary>Plays <paramref name="audioClip"/> once at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? audioClip, float volumeScale = 1f)
    {
        if (audioClip == null || mute) return;
        Runtime.Audio.Play(audioClip, Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    public void Play() => PlayOneShot(clip);
}
