namespace RazorRun.Engine;

/// <summary>The sound device: plays a clip once, layered over whatever already plays.</summary>
public interface IAudioOut
{
    void Play(AudioClip clip, float volume);
}
