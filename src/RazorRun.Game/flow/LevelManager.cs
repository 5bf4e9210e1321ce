using System.Globalization;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Counts the player's levels without end, maps each number onto the build's intro and looping scenes, loads them,
/// keeps the number across runs and reports every level's start and end. Lives in the start scene and outlives it.
/// </summary>
public sealed class LevelManager : Component, IRunReport
{
    public const string LevelKey = "level";
    public const string FakeLevelKey = "fakel";

    public static LevelManager? Instance;

    public int currentLevel;
    private int levelCount;
    /// <summary>Level scenes played once, in build order, right after the start scene (build indices 1 to this).</summary>
    public int introLevelCount;
    /// <summary>Level scenes after the intro ones, drawn in turn once the intro levels are done; must end the build list.</summary>
    public int loopingLevelCount;
    public int fakeLevel;
    public bool startTestLevel;
    public int TestLevel;
    // A level chosen for testing (the command line or the development switch) is played in memory only: the
    // player's own level and looping draw stay as they were stored.
    private bool inMemoryOnly;
    // The build index whose load still owes its level_started report: sent when that scene has loaded, never for a
    // scene that failed to.
    private int startReportFor = -1;

    protected override void Awake()
    {
        var registered = Instance;
        if (registered != null && registered != this && !registered.IsDestroyed)
        {
            // The start scene was loaded again: the manager that is already running stays the only one.
            Destroy(Object);
            return;
        }
        Instance = this;
        Scene.KeepAcrossLoads(Object);
        levelCount = introLevelCount + loopingLevelCount + 1;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        CheckBuildAgreement();

        var store = Runtime.Store;
        currentLevel = store.GetInt(LevelKey, 1);
        if (currentLevel < 1)
        {
            Log.Error($"[LEVEL MANAGER] {store.FilePath ?? "store"}: \"{LevelKey}\" holds {currentLevel}; starting from level 1.");
            currentLevel = 1;
        }
        fakeLevel = store.GetInt(FakeLevelKey, -1);

        // The command line wins over the scene's development switch: it is the more deliberate of the two.
        if (Runtime.TryGetService<LaunchOptions>(out var launch) && launch.StartLevel is int asked)
        {
            // Played in memory only, like the test level; a number past the last scene uses the stored draw, or draws one.
            if (asked >= 1)
            {
                currentLevel = asked;
                inMemoryOnly = true;
            }
            else Log.Error($"[LEVEL MANAGER] --level {asked}: levels start at 1; playing the stored level {currentLevel}.");
        }
        else if (startTestLevel)
        {
            currentLevel = TestLevel;
            fakeLevel = TestLevel;
            inMemoryOnly = true;
        }
        LoadScene();
    }

    protected override void OnLevelLoaded(int buildIndex)
    {
        if (Instance != this) return;
        if (buildIndex == startReportFor)
        {
            startReportFor = -1;
            Runtime.Analytics.LevelStarted(currentLevel.ToString(CultureInfo.InvariantCulture));
        }
        var canvas = CanvasHandler.instance;
        if (canvas != null && !canvas.IsDestroyed) canvas.UpdateLevelInfo(currentLevel);
    }

    /// <summary>Loads the scene of the current level number and reports the level as started once it has loaded.</summary>
    public void LoadScene()
    {
        int index = SceneIndexForLevel();
        if (index < 1)
        {
            Log.Error($"[LEVEL MANAGER] The build has no level scenes (introLevelCount {introLevelCount}, loopingLevelCount {loopingLevelCount}).");
            return;
        }
        startReportFor = index;
        Runtime.LoadScene(index);
        // Outside a frame the load has happened (and reported) or failed by now; either way nothing is owed.
        if (!Runtime.IsLoadPending) startReportFor = -1;
    }

    public void LevelUp() => LoadScene();

    /// <summary>The level just played was won: report it, advance and store the number, draw the next looping scene.</summary>
    public void LevelCompleted()
    {
        Runtime.Analytics.LevelFinished(true, 1f, currentLevel.ToString(CultureInfo.InvariantCulture));
        // The count stops at the largest number the store keeps rather than wrapping round to a negative one.
        if (currentLevel < int.MaxValue) currentLevel++;
        Keep(LevelKey, currentLevel);
        DrawLoopingLevel();
        // The next level is known from here on: read it while the win panel shows, so that its body is built by the
        // time the player moves on.
        int next = SceneIndexForLevel();
        if (next >= 1) Runtime.ReadAhead(next);
    }

    /// <summary>Development jump by <paramref name="amount"/> levels, never below level 1 nor past the largest number.</summary>
    public void HackChangeLevel(int amount)
    {
        currentLevel = (int)Math.Clamp((long)currentLevel + amount, 1, int.MaxValue);
        Keep(LevelKey, currentLevel);
        LoadScene();
    }

    public void Fill(IDictionary<string, object> outcome) => outcome["level"] = currentLevel;

    private int SceneIndexForLevel()
    {
        if (currentLevel < levelCount) return currentLevel;
        // Without looping scenes the game keeps replaying the last intro level.
        if (loopingLevelCount <= 0) return introLevelCount;
        // No draw yet (or one from a build with more scenes): draw now rather than ask for a scene that is not there.
        if (!IsLoopingIndex(fakeLevel)) DrawLoopingLevel();
        return fakeLevel;
    }

    private bool IsLoopingIndex(int index) => index > introLevelCount && index < levelCount;

    private void DrawLoopingLevel()
    {
        if (loopingLevelCount <= 0) return;
        int first = introLevelCount + 1;
        if (loopingLevelCount == 1)
        {
            // A single looping scene has nothing else to alternate with.
            fakeLevel = first;
        }
        else if (IsLoopingIndex(fakeLevel))
        {
            // One draw among the other looping scenes, skipping over the previous one: never a repeat, and never
            // more than one draw, whatever the random source returns.
            int previous = fakeLevel;
            fakeLevel = Random.Range(first, levelCount - 1);
            if (fakeLevel >= previous) fakeLevel++;
        }
        else fakeLevel = Random.Range(first, levelCount);
        Keep(FakeLevelKey, fakeLevel);
    }

    private void Keep(string key, int value)
    {
        if (!inMemoryOnly) Runtime.Store.SetInt(key, value);
    }

    private void CheckBuildAgreement()
    {
        int built = Runtime.Scenes.SceneCount;
        if (introLevelCount < 0 || loopingLevelCount < 0)
        {
            Log.Error($"[LEVEL MANAGER] introLevelCount {introLevelCount} and loopingLevelCount {loopingLevelCount} must not be negative; using 0.");
            introLevelCount = Math.Max(0, introLevelCount);
            loopingLevelCount = Math.Max(0, loopingLevelCount);
        }
        int wanted = introLevelCount + loopingLevelCount + 1;
        if (wanted != built)
        {
            Log.Error($"[LEVEL MANAGER] introLevelCount {introLevelCount} + loopingLevelCount {loopingLevelCount} + the start scene make {wanted} scenes, but the build lists {built}.");
            if (wanted > built)
            {
                // Play only what the build has: looping scenes go first, then intro scenes.
                int levels = Math.Max(0, built - 1);
                introLevelCount = Math.Min(introLevelCount, levels);
                loopingLevelCount = levels - introLevelCount;
            }
        }
        levelCount = introLevelCount + loopingLevelCount + 1;
    }
}
