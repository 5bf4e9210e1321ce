using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Reloads the level on a tap anywhere but on a button, a short moment after its panel was shown.</summary>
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

    // A tap on a live button of the panel (RETRY) is that button's: retrying here too would reload twice, with two
    // haptics and a report that depends on which load came last.
    private void Click()
    {
        if (canBeClicked && !Runtime.Service<UiInput>().IsPointerOverButton(0)) Essentials.RestartLevel();
    }
}
