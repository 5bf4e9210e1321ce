namespace RazorRun.Game;

/// <summary>Which player setting a settings button controls.</summary>
public enum SettingType
{
    SOUND = 0,
    VIBRATION = 1,
}
