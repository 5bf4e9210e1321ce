using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Plays the win jingle and the fail sting when the level ends.</summary>
public sealed class LevelSounds : Component
{
    private GamaManagerEvent? _onWin;
    private GamaManagerEvent? _onFail;

    protected override void Awake()
    {
        _onWin = OnWin;
        _onFail = OnFail;
        GameManager.OnWin += _onWin;
        GameManager.OnFail += _onFail;
    }

    // The game manager's events are static and outlive the scene.
    protected override void OnDestroy()
    {
        GameManager.OnWin -= _onWin;
        GameManager.OnFail -= _onFail;
    }

    private static void OnWin() => SoundModule.Play(GameSound.Win);
    private static void OnFail() => SoundModule.Play(GameSound.Fail);
}
