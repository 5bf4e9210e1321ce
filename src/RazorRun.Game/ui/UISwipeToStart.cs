/*
 * Adds up the sideways travel of the first touch each frame, as a share of the screen width times
 * sensitivity, and asks GameManager to begin the level while the sum exceeds distanceToTrigger.
 * Start sets the width and the repeating timer that empties the sum; frames spent over a control
 * or with the settings panel open add nothing.
 */
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Starts the level once the finger has moved far enough sideways within one of the fixed one-second windows.</summary>
public sealed class UISwipeToStart : Component
{
    private const float SettleTime = 0.1f;

    public float distanceToTrigger;
    public float sensitivity;
    private float totalDistanceInTime;
    private int screenWidth;
    private UiInput? _ui;

    protected override void Start()
    {
        screenWidth = Runtime.Screen.Width;
        _ui = Runtime.Service<UiInput>();
        InvokeRepeating(nameof(ResetTimer), 1f, 1f);
    }

    private void ResetTimer() => totalDistanceInTime = 0f;

    protected override void Update()
    {
        var ui = _ui ??= Runtime.Service<UiInput>();
        if (ui.IsPointerOverControl(0) || ui.IsPointerOverControl(-1)) return;
        var canvas = CanvasHandler.instance;
        if (canvas != null && !canvas.IsDestroyed && canvas.settingsPanel != null && canvas.settingsPanel.ActiveInHierarchy) return;

        float a = 0f;
        var input = Input;
        if (input.TouchCount > 0) a = sensitivity * (input.GetTouch(0).DeltaPosition.X / screenWidth);
        // Both directions count: at sensitivity 1 and 1080 pixels wide, 54 right then 54 left make
        // 0.1.
        totalDistanceInTime += MathF.Abs(a);

        if (totalDistanceInTime > distanceToTrigger && Time.TimeSinceLevelLoad > SettleTime)
            GameManager.instance?.LevelInGame();
    }
}
