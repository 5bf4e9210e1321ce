namespace RazorRun.Engine;

/// <summary>The sound device: plays a clip once, layered over whatever already plays.</summary>
public interface IAudioOut
{
    void Play(AudioClip clip, float volume);

    /// <summary>Holds (true) or goes on with (false) the sounds that were playing when the game paused; clips played meanwhile play normally.</summary>
    void SetPaused(bool paused) { }
}
