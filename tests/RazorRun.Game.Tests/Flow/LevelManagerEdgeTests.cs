/*
 * Boots the game with awkward inputs (stored numbers, launch options, scene counts) and checks
 * which scene the level manager settles on and what it stores or logs. Each test makes its own
 * GameHost, registers a build, fills the store and options, and only then boots, because booting
 * picks the first scene.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>The level manager at the edges of its inputs: the first level asked for, stale draws, odd counts, reloads.</summary>
public class LevelManagerEdgeTests
{
    [Fact]
    public void Level_one_asked_for_at_launch_is_played_over_a_later_stored_level()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 3, 0);
        game.Store.SetInt(LevelManager.LevelKey, 3);
        // A fresh store would also give level 1, so the stored 3 is what shows that the launch
        // option decided.
        game.Runtime.Service<LaunchOptions>().StartLevel = 1;
        FlowScenes.Boot(game);
        Assert.Equal(1, game.Scene.BuildIndex);
        Assert.Equal(1, LevelManager.Instance!.currentLevel);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Theory]
    // A stored draw that names an intro scene or lies one past the build is stale: a looping scene is drawn instead.
    [InlineData(2)]
    [InlineData(6)]
    public void A_stored_draw_outside_the_looping_scenes_is_drawn_again(int staleFake)
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 2, 3);
        // Level 8 lies past the five level scenes, so the scene has to come from a draw; level 5
        // or lower would map straight to its own index.
        game.Store.SetInt(LevelManager.LevelKey, 8);
        game.Store.SetInt(LevelManager.FakeLevelKey, staleFake);
        FlowScenes.Boot(game);
        Assert.InRange(game.Scene.BuildIndex, 3, 5);
        Assert.Equal(game.Scene.BuildIndex, game.Store.GetInt(LevelManager.FakeLevelKey));
    }

    [Fact]
    public void Wins_in_a_build_without_looping_scenes_store_no_draw_and_replay_the_last_intro_level()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 2, 0);
        FlowScenes.Boot(game);
        // Three wins raise the stored number from 1 to 4. Only scenes 1 and 2 exist, so levels 3
        // and 4 both fall back to scene 2.
        for (int i = 0; i < 3; i++)
        {
            GameManager.instance!.LevelInGame();
            GameManager.instance.Win();
            LevelManager.Instance!.LoadScene();
            game.Step();
        }
        Assert.Equal(4, game.Store.GetInt(LevelManager.LevelKey));
        Assert.Equal(-1, game.Store.GetInt(LevelManager.FakeLevelKey, -1));
        Assert.Equal(2, game.Scene.BuildIndex);
    }

    [Theory]
    [InlineData(-1, 2, 0, 2)]
    [InlineData(2, -3, 2, 0)]
    public void A_negative_count_is_reported_and_taken_as_none(int intro, int looping, int fittedIntro, int fittedLooping)
    {
        using var game = new GameHost();
        // The build holds just as many scenes as the fitted counts add up to, so the negative
        // number is the only thing wrong.
        FlowScenes.AddBuild(game, fittedIntro + fittedLooping, 0, lm => { lm.introLevelCount = intro; lm.loopingLevelCount = looping; });
        FlowScenes.Boot(game);
        Assert.Contains(game.Host.LogSink.Messages(LogLevel.Error), m => m.Contains("must not be negative"));
        Assert.Equal((fittedIntro, fittedLooping), (LevelManager.Instance!.introLevelCount, LevelManager.Instance.loopingLevelCount));
        Assert.InRange(game.Scene.BuildIndex, 1, 2);
    }

    [Fact]
    public void Restarting_the_first_level_reports_its_start_once()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 2, 0);
        FlowScenes.Boot(game);
        Assert.Equal(1, game.Scene.BuildIndex);
        for (int i = 0; i < 2; i++)
        {
            GameManager.instance!.RestartLevel();
            game.Step();
        }
        Assert.Equal(1, game.Scene.BuildIndex);
        // Level 1 is entered three times here, by the boot and two restarts, yet one event is
        // recorded.
        Assert.Single(game.Analytics.Events);
    }

    [Fact]
    public void Level_buttons_in_a_level_opened_on_its_own_only_warn()
    {
        using var game = new GameHost();
        // This scene is opened without the boot scene, so the link finds no manager to pass its
        // calls to.
        FlowScenes.Level(game, (s, _) => s.CreateObject("Debug").AddComponent<LevelManagerLink>());
        var link = game.Scene.FindObjectOfType<LevelManagerLink>()!;
        link.HackChangeLevel(1);
        link.LevelUp();
        Assert.Equal("Level", game.Scene.Name);
        Assert.True(game.Host.LogSink.Contains("no level manager", LogLevel.Warning));
    }
}
