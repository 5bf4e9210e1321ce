using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Applies the player's vibration choice by switching the haptics library on or off as a whole.</summary>
public sealed class VibrationHandler : Component
{
    /// <summary>Store key of the vibration choice; missing counts as on.</summary>
    public const string VibrateKey = "VibrateOn";

    public static VibrationHandler? instance;

    public bool allowedToVibrate;

    protected override void Awake() => instance = this;

    protected override void Start() => CheckPreferenceChange();

    public void CheckPreferenceChange()
    {
        allowedToVibrate = Runtime.Store.GetInt(VibrateKey, 1) != 0;
        Runtime.Haptics.Active = allowedToVibrate;
    }
}
