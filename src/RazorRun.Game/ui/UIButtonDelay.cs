using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Enables the (authored disabled) button on its object after a delay, so a press meant for the previous screen cannot hit it.</summary>
public sealed class UIButtonDelay : Component
{
    public float time;

    protected override void Start() => Invoke(nameof(Activate), time);

    private void Activate()
    {
        var button = GetComponent<Button>();
        if (button != null) button.Enabled = true;
    }
}
