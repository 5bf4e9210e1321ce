/*
 * Covers how a level number becomes a scene, how wins and debug jumps move that number, and which
 * of those changes reach the store. Most tests go through Booted, which fills the store and then
 * boots; the rest set up the host themselves because they need launch options, odd counts or a
 * store on disk. Assertions then compare the live LevelManager, the loaded scene's build index,
 * the stored keys and the recorded analytics. LevelCompleted changes the numbers only, so tests
 * that want the next scene also call LoadScene and step a frame.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>
/// Build index 0 is the scene that holds the manager. Intro scenes follow from 1 to intro, then
/// looping scenes from intro + 1 to intro + looping, so with 2 and 3 the looping range is 3 to 5.
/// </summary>
public class LevelManagerTests
{
    /// <summary>
    /// Boots a build with the given counts. A null stored value leaves its key unset, as on a first
    /// launch, and setUp can alter the manager's fields. The caller owns the returned host and must
    /// dispose it, which also clears the static managers.
    /// </summary>
    private static GameHost Booted(int intro, int looping, int? storedLevel = null, int? storedFake = null, Action<LevelManager>? setUp = null)
    {
        var game = new GameHost();
        FlowScenes.AddBuild(game, intro, looping, setUp);
        if (storedLevel is int l) game.Store.SetInt(LevelManager.LevelKey, l);
        if (storedFake is int f) game.Store.SetInt(LevelManager.FakeLevelKey, f);
        FlowScenes.Boot(game);
        return game;
    }

    /// <summary>
    /// With 2 intro and 3 looping scenes, level 5 is the last to map onto its own index. Level 6
    /// replays the stored draw 4, but draws anew when nothing is stored or when the stored 9 is
    /// outside 3 to 5. Without looping scenes, level 5 falls back to the last intro scene, 2.
    /// </summary>
    [Theory]
    // intro, looping, stored level, stored fakel, scene index (0 = one drawn from the looping scenes)
    [InlineData(2, 3, null, null, 1)]
    [InlineData(2, 3, 2, null, 2)]
    [InlineData(2, 3, 5, null, 5)]
    [InlineData(2, 3, 6, 4, 4)]
    [InlineData(2, 3, 40, 3, 3)]
    [InlineData(2, 3, 6, null, 0)]
    [InlineData(2, 3, 6, 9, 0)]
    [InlineData(2, 1, 7, null, 3)]
    [InlineData(2, 0, 5, null, 2)]
    [InlineData(0, 2, 4, null, 0)]
    public void Level_numbers_map_onto_intro_and_looping_scenes(int intro, int looping, int? level, int? fake, int expected)
    {
        using var game = Booted(intro, looping, level, fake);
        int index = game.Scene.BuildIndex;
        if (expected == 0)
        {
            Assert.InRange(index, intro + 1, intro + looping);
            // The random scene must also be the stored one, since a later launch at this level
            // reads the stored draw to return to the same scene.
            Assert.Equal(index, game.Store.GetInt(LevelManager.FakeLevelKey));
        }
        else
        {
            Assert.Equal(expected, index);
        }
        // Analytics carry the level number and not the scene index: level 40 played in scene 3 is
        // reported as 40.
        Assert.Equal((level ?? 1).ToString(), game.Analytics.Events.Single().Level);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Winning_reports_the_level_then_stores_the_next_number_and_a_looping_scene()
    {
        using var game = Booted(2, 3);
        Assert.Equal(new AnalyticsEvent(RecordingAnalytics.Started, "1", false, 0f), game.Analytics.Events[0]);
        LevelManager.Instance!.LevelCompleted();
        Assert.Equal(new AnalyticsEvent(RecordingAnalytics.Finished, "1", true, 1f), game.Analytics.Events[1]);
        Assert.Equal(2, game.Store.GetInt(LevelManager.LevelKey));
        // A win draws a looping scene even though level 2 is still an intro level and does not use
        // it yet.
        Assert.InRange(game.Store.GetInt(LevelManager.FakeLevelKey), 3, 5);
        // Completing a level leaves the current scene loaded; moving on takes a separate LoadScene
        // call.
        Assert.Equal(1, game.Scene.BuildIndex);
        // The next level is read while the win shows.
        Assert.Equal(game.Runtime.Scenes.NameAt(2), game.Runtime.ReadAheadScene);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_draw_never_repeats_the_previous_draw_and_always_ends(int looping)
    {
        using var game = Booted(2, looping);
        var lm = LevelManager.Instance!;
        var drawn = new HashSet<int>();
        int previous = lm.fakeLevel;
        for (int i = 0; i < 200; i++)
        {
            lm.LevelCompleted();
            Assert.InRange(lm.fakeLevel, 3, 2 + looping);
            // A lone looping scene can only follow itself, so repeats are allowed there and the
            // test just needs each call to return.
            if (looping > 1) Assert.NotEqual(previous, lm.fakeLevel);
            previous = lm.fakeLevel;
            drawn.Add(lm.fakeLevel);
        }
        // With two scenes the draws have to alternate. With three, 200 draws make it next to
        // impossible to miss one, unless the draw leaves a scene out.
        Assert.Equal(looping, drawn.Count);
    }

    [Theory]
    [InlineData(3, -10, 1)]
    [InlineData(3, 1, 4)]
    [InlineData(1, -1, 1)]
    [InlineData(2, 0, 2)]
    public void Hack_change_level_moves_the_number_but_never_below_one(int start, int amount, int expected)
    {
        // Five intro scenes give each expected level its own scene, so the number and the build
        // index can be compared directly. Starting at 3, a change of -10 would give -7 and is held
        // at 1.
        using var game = Booted(5, 0, start);
        int fake = LevelManager.Instance!.fakeLevel;
        LevelManager.Instance.HackChangeLevel(amount);
        game.Step();
        Assert.Equal(expected, LevelManager.Instance.currentLevel);
        Assert.Equal(expected, game.Store.GetInt(LevelManager.LevelKey));
        Assert.Equal(expected, game.Scene.BuildIndex);
        // A jump moves the level number without making a new draw.
        Assert.Equal(fake, LevelManager.Instance.fakeLevel);
    }

    [Theory]
    // how the test level is chosen, the level asked for (9 is past the build's five level scenes)
    [InlineData("switch", 4)]
    [InlineData("switch", 9)]
    [InlineData("command line", 4)]
    [InlineData("command line", 9)]
    public void A_test_level_is_played_in_memory_only_even_past_the_last_scene_and_after_a_win(string chosenBy, int level)
    {
        using var game = new GameHost();
        // TestLevel is filled in for both variants but counts only when startTestLevel is on; in
        // the command line variant the launch option supplies the level.
        FlowScenes.AddBuild(game, 2, 3, lm =>
        {
            lm.startTestLevel = chosenBy == "switch";
            lm.TestLevel = level;
        });
        // The stored 2 differs from both test levels, so any write made during the test would show
        // up below.
        game.Store.SetInt(LevelManager.LevelKey, 2);
        if (chosenBy == "command line") game.Runtime.Service<LaunchOptions>().StartLevel = level;
        FlowScenes.Boot(game);
        var lm = LevelManager.Instance!;
        Assert.Equal(level, lm.currentLevel);
        // Level 4 narrows the range to exactly 4, while level 9 is past the last scene and may
        // land on any looping scene from 3 to 5.
        Assert.InRange(game.Scene.BuildIndex, level > 5 ? 3 : level, level > 5 ? 5 : level);

        lm.LevelCompleted();
        lm.LoadScene();
        game.Step();
        lm.HackChangeLevel(1);
        game.Step();

        // The win and the jump each add one, so 4 becomes 6 and 9 becomes 11 in memory, while the
        // store stays at 2 and gains no draw.
        Assert.Equal(level + 2, lm.currentLevel);
        Assert.InRange(lm.fakeLevel, 3, 5);
        Assert.Equal(2, game.Store.GetInt(LevelManager.LevelKey));
        Assert.False(game.Store.HasKey(LevelManager.FakeLevelKey));
    }

    [Theory]
    // asked level, scene played, number shown
    [InlineData(3, 3, 3)]
    [InlineData(9, 0, 9)]
    [InlineData(0, 2, 2)]
    public void A_level_asked_for_at_launch_is_played_without_storing_it(int asked, int scene, int level)
    {
        using var game = new GameHost();
        // The switch asks for level 1, a third value beside the stored 2 and the launch option, so
        // the result tells which source won. An asked level of 0 is refused with an error and the
        // stored level is played, not the test level.
        FlowScenes.AddBuild(game, 2, 3, lm => { lm.startTestLevel = true; lm.TestLevel = 1; });
        game.Store.SetInt(LevelManager.LevelKey, 2);
        game.Runtime.Service<LaunchOptions>().StartLevel = asked;
        FlowScenes.Boot(game);
        if (scene == 0) Assert.InRange(game.Scene.BuildIndex, 3, 5);
        else Assert.Equal(scene, game.Scene.BuildIndex);
        Assert.Equal(level, LevelManager.Instance!.currentLevel);
        Assert.Equal(2, game.Store.GetInt(LevelManager.LevelKey));
        Assert.Equal(asked < 1, game.Host.LogSink.Contains("--level", LogLevel.Error));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        using var game = Booted(2, 0);
        var first = LevelManager.Instance!;
        // Loading scene 0 again creates a second manager beside the one kept from the boot; the
        // step gives it time to go.
        game.Host.LoadScene(0);
        game.Step();
        Assert.Same(first, LevelManager.Instance);
        Assert.Single(game.Scene.FindObjectsOfType<LevelManager>());
        Assert.False(first.IsDestroyed);
    }

    /// <summary>
    /// Intro scenes are fitted first and looping scenes get what remains: 2 and 3 over 4 scenes
    /// become 2 and 2, while 4 and 1 over 3 scenes become 3 and 0.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 2, 2)]
    [InlineData(4, 1, 3, 3, 0)]
    public void Counts_that_disagree_with_the_build_are_reported_and_fitted_to_it(int intro, int looping, int levelScenes, int fittedIntro, int fittedLooping)
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, levelScenes, 0, lm => { lm.introLevelCount = intro; lm.loopingLevelCount = looping; });
        FlowScenes.Boot(game);
        Assert.Contains(game.Host.LogSink.Messages(LogLevel.Error), m => m.Contains("[LEVEL MANAGER]") && m.Contains("introLevelCount"));
        Assert.Equal((fittedIntro, fittedLooping), (LevelManager.Instance!.introLevelCount, LevelManager.Instance.loopingLevelCount));
    }

    [Fact]
    public void Run_report_names_the_level()
    {
        using var game = Booted(2, 0, 2);
        var outcome = new Dictionary<string, object>();
        LevelManager.Instance!.Fill(outcome);
        Assert.Equal(2, outcome["level"]);
    }

    [Fact]
    public void A_win_reaches_the_disk_at_the_end_of_its_frame()
    {
        var dir = Directory.CreateTempSubdirectory("razorrun-flow-");
        try
        {
            var path = Path.Combine(dir.FullName, "store.json");
            // A store backed by a real file is needed here, because the test reads the result back
            // through a second store on the same path.
            var game = new GameHost(new RuntimeOptions { Store = new PersistentStore(path) });
            FlowScenes.AddBuild(game, 2, 2);
            game.Store.SetInt(GameManager.CurrencyKey, 5);
            FlowScenes.Boot(game);
            game.Step();
            var gm = GameManager.instance!;
            gm.LevelInGame();
            gm.AddCurrency(7);
            gm.Win();
            // The win itself happens between frames; this step completes the frame at whose end
            // the store is written.
            game.Step();

            // Reopened without shutting the first runtime down, as after a kill.
            var reopened = new PersistentStore(path);
            Assert.Equal(2, reopened.GetInt(LevelManager.LevelKey));
            Assert.InRange(reopened.GetInt(LevelManager.FakeLevelKey), 3, 4);
            // The 5 stored before the boot plus the 7 earned in the level.
            Assert.Equal(12, reopened.GetInt(GameManager.CurrencyKey));
            // Disposed only after the checks, so that nothing written at shutdown can make them
            // pass.
            game.Dispose();
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
