using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// An on/off settings button: keeps the choice in the store under its own key (missing counts as on), shows it with
/// a label and a cross, and flips it when pressed.
/// </summary>
public sealed class UIPlayerPrefButton : Component
{
    public string playerPref = "";
    public Image? cross;
    public bool isOpen;
    public string textEnabled = "";
    public string textDisabled = "";
    public Label? settingsText;
    public SettingType settingType = SettingType.SOUND;

    private Button? _button;
    private Action? _onClick;

    protected override void Start()
    {
        CheckPlayerPref();
        _button = GetComponent<Button>();
        if (_button == null)
        {
            Log.Error("[SETTINGS] '" + Object.Path + "' has no button to listen to.");
            return;
        }
        _onClick ??= Click;
        _button.onClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button != null && _onClick != null) _button.onClick.RemoveListener(_onClick);
    }

    public void Click()
    {
        if (!HasKey()) return;
        Runtime.Store.SetInt(playerPref, isOpen ? 0 : 1);
        // A settings change must survive the game being killed right after the press.
        Runtime.Store.Save();
        CheckPlayerPref();
        // After the new choice is applied: switching vibration off gives no tick, switching sound on is heard.
        Essentials.Vibrate(HapticTypes.Selection);
        SoundModule.Play(GameSound.ButtonClick);
    }

    public void CheckPlayerPref()
    {
        if (!HasKey()) return;
        isOpen = Runtime.Store.GetInt(playerPref, 1) != 0;
        if (cross != null && !cross.IsDestroyed) cross.Object.SetActive(!isOpen);
        if (settingsText != null && !settingsText.IsDestroyed) settingsText.Text = isOpen ? textEnabled : textDisabled;
        if (settingType != SettingType.VIBRATION) return;
        var handler = VibrationHandler.instance;
        if (handler == null || handler.IsDestroyed)
        {
            Log.Error("[SETTINGS] '" + Object.Path + "' switches vibration but the scene has no VibrationHandler.");
            return;
        }
        handler.CheckPreferenceChange();
    }

    private bool HasKey()
    {
        if (!string.IsNullOrEmpty(playerPref)) return true;
        Log.Error("[SETTINGS] '" + Object.Path + "': playerPref is empty, so the choice has nowhere to be stored.");
        return false;
    }
}
