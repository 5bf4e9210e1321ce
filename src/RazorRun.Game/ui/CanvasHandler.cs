using System.Globalization;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Switches the level's screen panels (start, in game, win, fail, settings, debug), keeps the progress bars,
/// writes the level header and handles the continue button.
/// </summary>
public sealed partial class CanvasHandler : Component
{
    public const string DebugPanelKey = "DebugPanel";

    public static CanvasHandler? instance;

    public SceneObject? startPanel;
    public SceneObject? gamePanel;
    public SceneObject? winPanel;
    public SceneObject? failPanel;
    public SceneObject? settingsPanel;
    public SceneObject? debugPanel;

    /// <summary>The settings panel's button that opens the debug panel; hidden outside development runs.</summary>
    public SceneObject? debugButton;
    public Slider? progressBar;
    public UIStageProgressBar? stageBar;
    public Image? customProgressBar;
    public Label? startLevelText;
    public Label? gameLevelText;
    public Label? gameLevelNumberText;
    public Label? gameLevelNumberTextCustomProgressBar;
    public Label? gameNextLevelNumberTextCustomProgressBar;
    public bool debugMode;

    protected override void Awake()
    {
        instance = this;
        // Scene files cannot name an image's kind ("type" there names the component), and the bar only shows its
        // fill on a filled image.
        if (customProgressBar != null) customProgressBar.type = ImageType.Filled;
    }

    protected override void Start()
    {
        // A player's run offers no debug panel, whatever an earlier development run left in the store.
        if (!DevelopmentTools.On(Runtime))
        {
            debugButton?.SetActive(false);
            return;
        }
        if (Runtime.Store.GetInt(DebugPanelKey, 0) != 1) return;
        debugPanel?.SetActive(true);
        debugMode = true;
    }

    public void ShowGameUI()
    {
        startPanel?.SetActive(false);
        gamePanel?.SetActive(true);
    }

    public void ShowSuccessUI()
    {
        gamePanel?.SetActive(false);
        winPanel?.SetActive(true);
    }

    public void ShowFailUI()
    {
        gamePanel?.SetActive(false);
        failPanel?.SetActive(true);
    }

    /// <summary>Moves the progress bars forward to <paramref name="amount"/>; a value not above the shown one changes nothing.</summary>
    public void SetProgress(float amount)
    {
        if (progressBar != null && amount > progressBar.Value) progressBar.Value = amount;
        if (customProgressBar != null && amount > customProgressBar.FillAmount) customProgressBar.FillAmount = amount;
    }

    /// <summary>Writes the level number into the headers of the start and game panels.</summary>
    public void UpdateLevelInfo(int levelNumber)
    {
        string n = levelNumber.ToString(CultureInfo.InvariantCulture);
        string header = "LEVEL " + n;
        if (startLevelText != null) startLevelText.Text = header;
        if (gameLevelText != null) gameLevelText.Text = header;
        if (gameLevelNumberText != null) gameLevelNumberText.Text = n;
        if (gameLevelNumberTextCustomProgressBar != null) gameLevelNumberTextCustomProgressBar.Text = n;
        if (gameNextLevelNumberTextCustomProgressBar != null)
            gameNextLevelNumberTextCustomProgressBar.Text = (levelNumber + 1).ToString(CultureInfo.InvariantCulture);
        ShowZoneProgress(levelNumber);
    }

    // The stage bar shows the levels of the player's current zone (the run of levels that share a palette) and
    // how many of them are done. A scene without zoning has no zones to show.
    private void ShowZoneProgress(int levelNumber)
    {
        if (stageBar == null || stageBar.IsDestroyed) return;
        var zoning = ZoningManager.instance;
        if (zoning == null || zoning.IsDestroyed || zoning.levelsPerPalette < 1 || levelNumber < 1)
        {
            stageBar.Object.SetActive(false);
            return;
        }
        int perZone = zoning.levelsPerPalette;
        // Zone z holds levels z × perZone up to the next zone's first; there is no level 0, so zone 0 is one short.
        int first = Math.Max(1, levelNumber / perZone * perZone);
        int next = (levelNumber / perZone + 1) * perZone;
        stageBar.ShowStages(next - first, levelNumber - first);
        stageBar.Object.SetActive(true);
    }

    public void SettingsMenu()
    {
        settingsPanel?.SetActive(!settingsPanel.ActiveSelf);
        Essentials.Vibrate(HapticTypes.Selection);
    }

    public void ToggleDebug()
    {
        if (debugPanel == null || !DevelopmentTools.On(Runtime)) return;
        bool on = !debugPanel.ActiveSelf;
        debugPanel.SetActive(on);
        Runtime.Store.SetInt(DebugPanelKey, on ? 1 : 0);
        debugMode = on;
    }

    /// <summary>
    /// After a win loads the next level, after a fail the same one: the player's levels, or a sample game's (see
    /// <see cref="SampleLevels"/>); with neither, reloads the scene.
    /// </summary>
    public void Continue()
    {
        Essentials.Vibrate(HapticTypes.Selection);
        var sample = SampleLevels.instance;
        if (sample != null && !sample.IsDestroyed && sample.Object.Scene == Object.Scene)
        {
            sample.LoadScene();
            return;
        }
        var levels = LevelManager.Instance;
        if (levels != null && !levels.IsDestroyed)
        {
            levels.LoadScene();
            return;
        }
        if (debugMode) Log.Warning("[CANVAS HANDLER] No level manager, reloading the current level");
        Essentials.RestartLevel();
    }
}
