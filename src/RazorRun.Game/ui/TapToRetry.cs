using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Reloads the level on a tap anywhere, a short moment after its panel was shown.</summary>
public sealed class TapToRetry : Component
{
    public bool canBeClicked;

    protected override void Start()
    {
        GestureHandler.OnTap += Click;
        Invoke(nameof(CanBeClicked), 0.2f);
    }

    protected override void OnDestroy() => GestureHandler.OnTap -= Click;

    private void CanBeClicked() => canBeClicked = true;

    private void Click()
    {
        if (canBeClicked) Essentials.RestartLevel();
    }
}
