using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// An on/off settings button: keeps the choice in the store under its own key (missing counts as on), shows it with
/// a label and a cross, and flips it when pressed. Several buttons may show one key (the settings and pause panels,
/// the mute key): a flip from any of them refreshes them all.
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
    private bool _started;

    protected override void Start()
    {
        _started = true;
        CheckPlayerPref();
        _button = GetComponent<Button>();
        if (_button == null)
        {
            Log.Error("[SETTINGS] UIPlayerPrefButton: no Button on the object; presses do nothing.");
            return;
        }
        _onClick ??= Click;
        _button.onClick.AddListener(_onClick);
    }

    // A button shown again may have missed a flip made elsewhere while its panel was hidden.
    protected override void OnEnable()
    {
        if (_started) CheckPlayerPref();
    }

    protected override void OnDestroy()
    {
        if (_button != null && _onClick != null) _button.onClick.RemoveListener(_onClick);
    }

    public void Click()
    {
        if (!HasKey()) return;
        Flip(Scene, playerPref);
    }

    /// <summary>
    /// Flips the on/off choice stored under <paramref name="key"/> (missing counts as on), saves it and refreshes
    /// every button of the scene that shows it, hidden ones too; then the press feedback.
    /// </summary>
    public static void Flip(Scene scene, string key)
    {
        var store = scene.Runtime.Store;
        store.SetInt(key, store.GetInt(key, 1) != 0 ? 0 : 1);
        // A settings change must survive the game being killed right after the press.
        store.Save();
        // Only on a press, never per frame.
        var buttons = scene.FindObjectsOfType<UIPlayerPrefButton>(includeInactive: true);
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].playerPref == key && !buttons[i].IsDestroyed) buttons[i].CheckPlayerPref();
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
            Log.Error("[SETTINGS] UIPlayerPrefButton: switches vibration but there is no VibrationHandler in the scene.");
            return;
        }
        handler.CheckPreferenceChange();
    }

    private bool HasKey()
    {
        if (!string.IsNullOrEmpty(playerPref)) return true;
        Log.Error("[SETTINGS] UIPlayerPrefButton.playerPref: not set; the choice has nowhere to be stored.");
        return false;
    }
}
