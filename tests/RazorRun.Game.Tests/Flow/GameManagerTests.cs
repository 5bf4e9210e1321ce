/*
 * Exercises GameManager's state machine and what hangs on its transitions: events, haptics,
 * confetti, currency, analytics and restarts. Most tests load a single level without a
 * LevelManager, then call the transition methods directly. Those that need level numbers or
 * reports go through FlowScenes.AddBuild and Boot, which start from a scene with a LevelManager.
 * The order inside a transition matters in several tests, so handlers on the static events capture
 * values at the moment they run.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

public class GameManagerTests
{
    /// <summary>
    /// Expects a freshly loaded manager in READY. WIN and FAIL can only be entered from INGAME, so
    /// the level is started first, and the final assert stops a test from running from the wrong
    /// state.
    /// </summary>
    private static void Reach(GameManager gm, GameState state)
    {
        if (state == GameState.READY) return;
        gm.LevelInGame();
        if (state == GameState.WIN) gm.Win();
        if (state == GameState.FAIL) gm.Fail();
        Assert.Equal(state, gm.gameState);
    }

    /// <summary>
    /// The returned list keeps filling as events are raised, so where this is called decides what
    /// is seen: before the level loads it catches the initial OnReady, after it only later
    /// transitions.
    /// </summary>
    private static List<string> RecordEvents()
    {
        var events = new List<string>();
        GameManager.OnReady += () => events.Add("OnReady");
        GameManager.OnStart += () => events.Add("OnStart");
        GameManager.OnWin += () => events.Add("OnWin");
        GameManager.OnFail += () => events.Add("OnFail");
        return events;
    }

    /// <summary>
    /// LevelInGame works only from READY, Win and Fail only from INGAME, and a refused call raises
    /// no event. LevelReady is accepted from all four states and raises OnReady even when the state
    /// is READY already.
    /// </summary>
    [Theory]
    [InlineData(GameState.READY, "LevelInGame", GameState.INGAME, "OnStart")]
    [InlineData(GameState.READY, "Win", GameState.READY, "")]
    [InlineData(GameState.READY, "Fail", GameState.READY, "")]
    [InlineData(GameState.READY, "LevelReady", GameState.READY, "OnReady")]
    [InlineData(GameState.INGAME, "LevelInGame", GameState.INGAME, "")]
    [InlineData(GameState.INGAME, "Win", GameState.WIN, "OnWin")]
    [InlineData(GameState.INGAME, "Fail", GameState.FAIL, "OnFail")]
    [InlineData(GameState.INGAME, "LevelReady", GameState.READY, "OnReady")]
    [InlineData(GameState.WIN, "LevelInGame", GameState.WIN, "")]
    [InlineData(GameState.WIN, "Win", GameState.WIN, "")]
    [InlineData(GameState.WIN, "Fail", GameState.WIN, "")]
    [InlineData(GameState.WIN, "LevelReady", GameState.READY, "OnReady")]
    [InlineData(GameState.FAIL, "LevelInGame", GameState.FAIL, "")]
    [InlineData(GameState.FAIL, "Win", GameState.FAIL, "")]
    [InlineData(GameState.FAIL, "Fail", GameState.FAIL, "")]
    [InlineData(GameState.FAIL, "LevelReady", GameState.READY, "OnReady")]
    public void Transitions_follow_the_table_and_guards(GameState from, string trigger, GameState to, string raised)
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game);
        Reach(gm, from);
        // Recording starts after Reach, so the events of the setup transitions stay out of the
        // comparison.
        var events = RecordEvents();

        switch (trigger)
        {
            case "LevelInGame": gm.LevelInGame(); break;
            case "Win": gm.Win(); break;
            case "Fail": gm.Fail(); break;
            case "LevelReady": gm.LevelReady(); break;
        }

        Assert.Equal(to, gm.gameState);
        Assert.Equal(raised, string.Join(",", events));
    }

    [Fact]
    public void Scene_load_makes_the_level_ready_with_OnReady_and_the_start_hook_raises_nothing()
    {
        using var game = new GameHost();
        // Subscribed before the level is loaded, because OnReady is raised during the load and the
        // frame that follows.
        var events = RecordEvents();
        var gm = FlowScenes.Level(game);
        Assert.Same(gm, GameManager.instance);
        Assert.Equal(GameState.READY, gm.gameState);
        Assert.Equal(new[] { "OnReady" }, events);
    }

    [Fact]
    public void Win_runs_its_handlers_before_confetti_and_the_level_advance_and_happens_once()
    {
        using var game = new GameHost();
        // Created outside the scene, so the prefab itself is not counted and the number of pieces
        // starts at zero.
        var confetti = new SceneObject("Confetti");
        FlowScenes.AddBuild(game, 2, 2, level: s =>
        {
            var gm = s.FindObjectOfType<GameManager>()!;
            gm.confetti = confetti;
            gm.confettiPointList = new List<Transform> { FlowScenes.Point(s, "P1", new Vector3(1, 0, 0)), FlowScenes.Point(s, "P2", new Vector3(2, 0, 0)) };
        });
        FlowScenes.Boot(game);
        game.Step();
        var gm = GameManager.instance!;
        gm.LevelInGame();
        // Drops the haptics of loading and starting the level, leaving those of the win.
        game.Haptics.Clear();

        var seen = new List<string>();
        // Captures the world in the middle of Win: no pieces spawned and the level still 1 prove
        // that handlers run before both steps.
        GameManager.OnWin += () => seen.Add($"confetti={CountConfetti(game.Scene)} level={LevelManager.Instance!.currentLevel}");
        gm.Win();
        // The second call meets the WIN state and is refused. Otherwise there would be four
        // pieces, level 3 and two finish reports.
        gm.Win();

        Assert.Equal(new[] { "confetti=0 level=1" }, seen);
        Assert.Equal(2, CountConfetti(game.Scene));
        Assert.Equal(2, LevelManager.Instance!.currentLevel);
        Assert.True(gm.isGameFinished);
        Assert.Equal(new[] { (int)HapticTypes.Success }, game.Haptics.Played.Select(h => h.Kind));
        Assert.Single(game.Analytics.Events, e => e.Name == RecordingAnalytics.Finished);
    }

    /// <summary>
    /// Matches by name prefix, so spawned copies count even if their names carry a suffix.
    /// </summary>
    private static int CountConfetti(Scene scene)
    {
        var all = new List<SceneObject>();
        scene.GetObjects(all);
        return all.Count(o => o.Name.StartsWith("Confetti"));
    }

    /// <summary>
    /// The first Selection comes from the manager's start hook during loading and the last from the
    /// restart. Fail and LevelReady add nothing between the two MediumImpacts, so seven steps give
    /// five haptics.
    /// </summary>
    [Fact]
    public void Haptics_mark_the_start_hook_the_level_start_the_win_and_the_restart_but_not_the_fail()
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game);
        gm.LevelInGame();
        gm.Fail();
        gm.LevelReady();
        gm.LevelInGame();
        gm.Win();
        gm.RestartLevel();
        Assert.Equal(
            new[] { HapticTypes.Selection, HapticTypes.MediumImpact, HapticTypes.MediumImpact, HapticTypes.Success, HapticTypes.Selection },
            game.Haptics.Played.Select(h => (HapticTypes)h.Kind));
    }

    [Fact]
    public void Start_automatically_starts_before_the_currency_is_loaded()
    {
        using var game = new GameHost();
        game.Store.SetInt(GameManager.CurrencyKey, 100);
        // The -1 shows whether the handler ran at all, since 0 is the value expected from it.
        int totalSeenAtStart = -1;
        GameManager.OnStart += () => totalSeenAtStart = GameManager.instance!.currencyTotal;
        var gm = FlowScenes.Level(game, (_, g) => g.startAutomatically = true);
        Assert.Equal(GameState.INGAME, gm.gameState);
        // The stored 100 is read only after the automatic start, so OnStart handlers still see an
        // empty total.
        Assert.Equal(0, totalSeenAtStart);
        Assert.Equal(100, gm.currencyTotal);
        Assert.Equal(1, gm.currencyMultiplier);
    }

    [Fact]
    public void Won_currency_joins_the_stored_total_after_the_counters_were_shown()
    {
        using var game = new GameHost();
        game.Store.SetInt(GameManager.CurrencyKey, 100);
        var gm = FlowScenes.Level(game);
        gm.AddCurrency(5);
        gm.AddCurrency(5);
        // Currency earned in the level is kept apart from the total until the win, and it can be
        // added before the level has started.
        Assert.Equal((100, 10), (gm.currencyTotal, gm.currencyInLevel));

        gm.LevelInGame();
        gm.Win();
        Assert.Equal(110, game.Store.GetInt(GameManager.CurrencyKey));
        // Banking the 10 does not clear the level's own count, so it can still be read after the
        // win.
        Assert.Equal(10, gm.currencyInLevel);
    }

    [Fact]
    public void A_failed_level_keeps_the_stored_currency_and_reports_the_level_as_not_completed()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 3, 0);
        game.Store.SetInt(LevelManager.LevelKey, 3);
        game.Store.SetInt(GameManager.CurrencyKey, 40);
        FlowScenes.Boot(game);
        game.Step();
        var gm = GameManager.instance!;
        // These 9 must be lost with the fail: the store stays at 40.
        gm.AddCurrency(9);
        gm.LevelInGame();
        gm.Fail();
        Assert.Equal(40, game.Store.GetInt(GameManager.CurrencyKey));
        // The report carries the level number as text, here the stored level 3, with completed
        // false and score 0.
        Assert.Equal(new AnalyticsEvent(RecordingAnalytics.Finished, "3", false, 0f), game.Analytics.Events[^1]);
    }

    /// <summary>
    /// The manager must work in a scene that was loaded directly, where LevelManager.Instance has
    /// nothing to offer: both endings run, yet no event is sent and no level key is written.
    /// </summary>
    [Fact]
    public void Without_a_level_manager_a_fail_sends_no_report_and_a_win_advances_nothing()
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game);
        gm.LevelInGame();
        gm.Fail();
        gm.LevelReady();
        gm.LevelInGame();
        gm.Win();
        Assert.Empty(game.Analytics.Events);
        Assert.False(game.Store.HasKey(LevelManager.LevelKey));
    }

    [Fact]
    public void Reference_length_counts_height_and_tagged_ends_are_found()
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game, (s, g) =>
        {
            // With this set, the character and the end point come from the Player and Finish tags,
            // so neither field is assigned by hand.
            g.autofindStartAndEnd = true;
            FlowScenes.Point(s, "Razor", new Vector3(0, 0, 0), "Player");
            FlowScenes.Point(s, "End", new Vector3(0, 10, 10), "Finish");
        });
        Assert.Equal("Razor", gm.characterTransform!.Object.Name);
        Assert.Equal("End", gm.endPointTransform!.Object.Name);
        // The ends differ by 10 in height and 10 in depth, giving the square root of 200, about
        // 14.14. Ignoring height would give 10.
        Assert.Equal(MathF.Sqrt(200f), gm.MaxLevelDistance, 4);
    }

    [Fact]
    public void Restart_reloads_the_active_scene_without_a_report()
    {
        using var game = new GameHost();
        var first = FlowScenes.Level(game);
        first.RestartLevel();
        // The new scene and its manager are checked after a further frame, and a different
        // instance proves that the level was loaded again rather than reset in place.
        game.Step();
        Assert.NotSame(first, GameManager.instance);
        Assert.Equal("Level", game.Scene.Name);
        Assert.Empty(game.Analytics.Events);
    }

    [Fact]
    public void Run_report_names_the_state_and_the_level_currency()
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game);
        gm.AddCurrency(3);
        gm.LevelInGame();
        gm.Win();
        var outcome = new Dictionary<string, object>();
        // Fill writes into a dictionary the caller supplies. The state goes in as its enum name in
        // text, the currency as an int.
        gm.Fill(outcome);
        Assert.Equal("WIN", outcome["state"]);
        Assert.Equal(3, outcome["currencyInLevel"]);
    }
}
