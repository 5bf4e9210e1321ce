using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>M switches sound off and on: the same stored choice as the sound settings button, whose look follows.</summary>
public sealed class MuteKey : Component
{
    public Key key = Key.M;

    private Action? _onFrame;

    protected override void OnEnable()
    {
        _onFrame ??= OnFrame;
        // Before the frame hooks, so that the key works on the pause panel too.
        Runtime.BeforeUpdate += _onFrame;
    }

    protected override void OnDisable() => Runtime.BeforeUpdate -= _onFrame;

    private void OnFrame()
    {
        if (Input.GetKeyDown(key)) UIPlayerPrefButton.Flip(Scene, SoundModule.SoundKey);
    }
}
