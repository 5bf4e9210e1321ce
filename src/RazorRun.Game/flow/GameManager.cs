using System.Globalization;
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// The state of the level being played (ready, in game, won, failed), its events, the currency collected in it,
/// the win confetti and, for simple-runner levels, the progress handed to the progress bar.
/// </summary>
public sealed class GameManager : Component, IRunReport
{
    public const string CurrencyKey = "Currency";

    public static GameManager? instance;

    public bool debugMode;
    public bool startAutomatically;
    public bool autofindStartAndEnd;
    public GameState gameState;
    public bool isGameFinished;
    public ProgressType progressType;
    public Transform? characterTransform;
    public Transform? endPointTransform;
    private float maxLevelDistance;
    private float? endedAt;
    public SceneObject? confetti;
    public List<Transform>? confettiPointList;
    public SceneObject? cameraConfetti;
    public Transform? cameraConfettiPoint;
    public int currencyTotal;
    public int currencyInLevel;
    public int currencyMultiplier;

    public static event GamaManagerEvent? OnReady;
    public static event GamaManagerEvent? OnStart;
    public static event GamaManagerEvent? OnFail;
    public static event GamaManagerEvent? OnWin;

    /// <summary>The reference length that progress is measured against (0 until the start hook measured it).</summary>
    internal float MaxLevelDistance => maxLevelDistance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        gameState = GameState.READY;
        Essentials.Vibrate(HapticTypes.Selection);

        if (autofindStartAndEnd)
        {
            if (characterTransform == null) characterTransform = Scene.FindWithTag("Player")?.Transform;
            if (endPointTransform == null) endPointTransform = Scene.FindWithTag("Finish")?.Transform;
        }

        // Height counts here but not in the per-frame distance, so a level that climbs starts above 0.
        if (Exists(characterTransform) && Exists(endPointTransform))
            maxLevelDistance = Vector3.Distance(characterTransform!.Position, endPointTransform!.Position);

        if (cameraConfettiPoint == null)
        {
            if (debugMode) Log.Warning("[GAME MANAGER] No confetti transform is set. Using main camera instead, if have child, child of main camera");
            var cameraTransform = Camera.Main(Runtime)?.Transform;
            if (cameraTransform != null)
                cameraConfettiPoint = cameraTransform.ChildCount > 0 ? cameraTransform.GetChild(0) : cameraTransform;
        }

        if (startAutomatically) LevelInGame();

        currencyTotal = Runtime.Store.GetInt(CurrencyKey, 0);
        currencyInLevel = 0;
        currencyMultiplier = 1;
        AddCurrency(0);
    }

    protected override void OnLevelLoaded(int buildIndex) => LevelReady();

    protected override void Update()
    {
        if (progressType != ProgressType.SIMPLERUNNER || !Exists(characterTransform) || !Exists(endPointTransform)) return;
        float d = VectorUtil.DistanceXZ(characterTransform!.Position, endPointTransform!.Position);
        float progress = MathUtil.NormalizeAndClamp(d, 0f, maxLevelDistance, 1f, 0f, 0f, 1f);
        var canvas = CanvasHandler.instance;
        if (Exists(canvas)) canvas!.SetProgress(progress);
    }

    public void LevelReady()
    {
        gameState = GameState.READY;
        OnReady?.Invoke();
        if (debugMode) Log.Info("[GAME MANAGER] Level Ready");
    }

    public void LevelInGame()
    {
        if (gameState != GameState.READY) return;
        gameState = GameState.INGAME;
        OnStart?.Invoke();
        var canvas = CanvasHandler.instance;
        if (Exists(canvas)) canvas!.ShowGameUI();
        Essentials.Vibrate(HapticTypes.MediumImpact);
        if (debugMode) Log.Info("[GAME MANAGER] Level Started");
    }

    public void Win()
    {
        if (gameState != GameState.INGAME) return;
        isGameFinished = true;
        gameState = GameState.WIN;
        endedAt = Time.UnpausedTime;
        OnWin?.Invoke();

        if (confetti != null && confettiPointList != null)
        {
            for (int i = 0; i < confettiPointList.Count; i++)
            {
                var point = confettiPointList[i];
                if (Exists(point)) Scene.Instantiate(confetti, point.Position, Quaternion.Identity);
            }
        }
        if (cameraConfetti != null && Exists(cameraConfettiPoint))
            Scene.Instantiate(cameraConfetti, cameraConfettiPoint!.Position, Quaternion.Identity);

        var levels = LevelManager.Instance;
        if (Exists(levels)) levels!.LevelCompleted();

        AddCurrency(0);
        // The level's earnings join the total only now, after the refresh, so the counters shown on the
        // win panel keep the values of the run while the next level starts from the larger total.
        currencyTotal = Saturated((long)currencyTotal + (long)currencyInLevel * currencyMultiplier);
        Runtime.Store.SetInt(CurrencyKey, currencyTotal);

        var canvas = CanvasHandler.instance;
        if (Exists(canvas)) canvas!.ShowSuccessUI();
        Essentials.Vibrate(HapticTypes.Success);
        if (debugMode) Log.Info("[GAME MANAGER] Level Completed");
    }

    public void Fail()
    {
        if (gameState != GameState.INGAME) return;
        isGameFinished = true;
        gameState = GameState.FAIL;
        endedAt = Time.UnpausedTime;
        OnFail?.Invoke();
        var canvas = CanvasHandler.instance;
        if (Exists(canvas)) canvas!.ShowFailUI();
        if (debugMode) Log.Info("[GAME MANAGER] Level Fail");
        var levels = LevelManager.Instance;
        if (Exists(levels))
            Runtime.Analytics.LevelFinished(false, 0f, levels!.currentLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void AddCurrency(int amount)
    {
        currencyInLevel = Saturated((long)currencyInLevel + amount);
        ShowCurrency(currencyTotal, currencyInLevel);
    }

    public void RestartLevel()
    {
        Essentials.Vibrate(HapticTypes.Selection);
        Runtime.LoadScene(Runtime.ActiveScene.Name);
    }

    public void Fill(IDictionary<string, object> outcome)
    {
        outcome["state"] = gameState.ToString();
        outcome["currencyInLevel"] = currencyInLevel;
        // A finished level's run is as long as the level; frames played after the end panel add nothing to it.
        if (endedAt is float t) outcome["seconds"] = Math.Round((double)t, 6);
    }

    // Counters stop at the ends of the range the store keeps instead of wrapping round.
    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    // The currency counters belong to the collectibles display; a scene without one just shows no counter.
    private static void ShowCurrency(int total, int inLevel)
    {
        var display = UICollectiblesHandler.instance;
        if (display != null && !display.IsDestroyed) display.UpdateCurrency(total, inLevel);
    }

    private static bool Exists(Component? c) => c != null && !c.IsDestroyed;
    private static bool Exists(Transform? t) => t != null && !t.Object.IsDestroyed;
}
