using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Starts the level on a press anywhere that is not on a control, once the scene has settled.</summary>
public sealed class TapToStart : Component
{
    // A press that arrives with the scene (held over from the previous screen) must not start the level.
    private const float SettleTime = 0.1f;

    public SceneObject? SettingsMenu;

    protected override void Update()
    {
        var input = Input;
        bool pressed = input.PointerPressed || (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began);
        if (!pressed) return;
        bool over = Runtime.Service<UiInput>().IsPointerOverControl(0);
        if (Time.TimeSinceLevelLoad > SettleTime && !over && !IsShown(SettingsMenu))
            GameManager.instance?.LevelInGame();
    }

    private static bool IsShown(SceneObject? panel) => panel != null && !panel.IsDestroyed && panel.ActiveInHierarchy;
}
