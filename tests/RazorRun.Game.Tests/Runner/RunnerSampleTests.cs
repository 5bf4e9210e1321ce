/*
 * Plays the two sample levels from the real content folder, from load to crash or win. Open
 * installs the content, loads a scene by name and steps one frame; the tests then tap, press keys
 * and step time, and read the outcome from the scene and from the static instances of the
 * managers. Those instances are replaced when a scene loads, so they have to be read again after a
 * level change. Each test ends by checking that no error was logged.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Runner;

/// <summary>The runner sample game as shipped: its two levels, opened by name, played headless.</summary>
public class RunnerSampleTests
{
    /// <summary>
    /// Returns a host that the caller must dispose. The order matters: content is installed before
    /// a scene can be found by name, and DevelopmentTools is set before the scene loads. The single
    /// step gives the scene its first frame, so the tests see it already set up.
    /// </summary>
    private static GameHost Open(string scene)
    {
        var game = new GameHost();
        var root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");
        Assert.True(ContentLoader.Install(game.Runtime, root, typeof(GameAssembly).Assembly));
        game.Runtime.Service<LaunchOptions>().DevelopmentTools = true;
        game.Runtime.LoadScene(scene);
        game.Step();
        return game;
    }

    private static void AssertNoErrors(GameHost game) => Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));

    [Theory]
    // scene, its level in the sample, the palette of its zone, the runner and camera it names
    [InlineData("RunnerSample", 1, 1, typeof(CharacterMovementAccelerated), typeof(CamFollow))]
    [InlineData("RunnerSample2", 2, 0, typeof(CharacterMovementAcceleratedFixed), typeof(FixedCamFollow))]
    public void Each_sample_level_knows_its_number_wears_its_zone_and_sets_up_the_template_pieces(string scene, int level, int zone, Type runner, Type camera)
    {
        using var game = Open(scene);
        // The index is −1 for a scene with no place in the build order, so the level number cannot
        // be derived from it and is checked through SampleLevels instead.
        Assert.Equal(-1, game.Scene.BuildIndex);
        Assert.Equal(level, SampleLevels.instance!.Level);
        Assert.Equal("LEVEL " + level, CanvasHandler.instance!.startLevelText!.Text);

        var zoning = ZoningManager.instance!;
        Assert.Same(zoning.palettes[zone], zoning.activePalette);
        var floors = new List<SceneObject>();
        game.Scene.FindAllWithTag("Ground", floors);
        Assert.NotEmpty(floors);
        // Compares by reference: the floor must wear the palette's own material, not an equal
        // copy.
        foreach (var floor in floors) Assert.Same(zoning.palettes[zone].materials[(int)Materials.GROUND], floor.GetComponent<MeshRenderer>()!.material);
        var sky = game.Scene.FindObjectOfType<Camera>()!;
        Assert.Equal(zoning.palettes[zone].gradients[(int)Gradients.BACKGROUND].Evaluate(0f), sky.backgroundTop);

        var player = game.Scene.FindWithTag("Player")!;
        Assert.IsType(runner, player.GetComponent<LateralRunnerBase>());
        // The level names its camera type as well as its runner type, so the per-frame runner goes
        // with CamFollow and the fixed-step one with FixedCamFollow.
        Assert.NotNull(game.Scene.FindObjectOfType<Camera>()!.Object.GetComponent(camera));
        Assert.Same(player.Transform, GameManager.instance!.characterTransform);
        Assert.NotNull(GameManager.instance.endPointTransform);

        // The editor-only guides are gone before the first frame; the coins are in the registry's group.
        Assert.Null(game.Scene.Find("EditorGuides"));
        var coins = game.Scene.FindObjectsOfType<Coin>();
        Assert.Equal(coins.Count, ReferenceList.instance!.GetList<GroupMember>(Group.COLLECTIBLE)!.Count);
        AssertNoErrors(game);
    }

    [Fact]
    public void The_runner_stands_until_the_tap_then_runs_the_progress_bar_up_and_the_nearest_coin_is_highlighted()
    {
        using var game = Open("RunnerSample");
        var player = game.Scene.FindWithTag("Player")!;
        game.Step(30);
        // Thirty frames without a tap must leave the runner at its start; the tap below is what
        // sets it going.
        Assert.Equal(0f, player.Transform.Position.Z, 3);
        game.Tap(new Vector2(540, 600));
        game.Host.StepSeconds(1.4f);

        Assert.InRange(player.Transform.Position.Z, 9f, 12f);
        Assert.InRange(CanvasHandler.instance!.progressBar!.Value, 0.08f, 0.13f);
        var highlight = player.GetComponent<NearestHighlight>()!;
        var coins = ReferenceList.instance!.GetList<GroupMember>(Group.COLLECTIBLE)!;
        // Finds the nearest coin afresh by sorting the whole group by distance, so the component's
        // choice is checked against an independent result.
        var nearest = coins.OrderBy(c => Vector3.Distance(c.Transform.Position, player.Transform.Position)).First();
        Assert.Same(nearest, highlight.Current);
        Assert.Equal(1.35f, nearest.Transform.LocalScale.X, 3);
        // Another coin must be at its normal size, so the 1.35 enlargement is not shared by the
        // group.
        Assert.Equal(1f, coins.First(c => c != nearest).Transform.LocalScale.X, 3);
        Assert.True(game.Scene.Find("Halo")!.ActiveSelf);
        AssertNoErrors(game);
    }

    /// <summary>
    /// Brings a freshly opened level to the moment of the crash and returns while time is still
    /// slowed, which is the state both callers start from.
    /// </summary>
    private static void RunIntoTheFirstBarrier(GameHost game)
    {
        game.Step(20);
        // Stops at the first frame whose scale has left 1. The limit of 200 frames keeps a missed
        // barrier from looping for ever, and the assertion after the loop turns that case into a
        // clear failure.
        game.Tap(new Vector2(540, 600));
        // Straight on into the first barrier, on the centre line 20 ahead.
        for (int i = 0; i < 200 && game.Runtime.Time.TimeScale == 1f; i++) game.Step();
        Assert.True(game.Runtime.Time.TimeScale < 1f, "no slow motion at the crash");
    }

    [Fact]
    public void A_crash_slows_time_then_fails_the_level_back_at_normal_speed()
    {
        using var game = Open("RunnerSample");
        RunIntoTheFirstBarrier(game);
        var runner = game.Scene.FindWithTag("Player")!;
        float z = runner.Transform.Position.Z;
        // The crash does not fail the level at once: the game still counts as running during the
        // slow motion, and FAIL comes later.
        Assert.Equal(GameState.INGAME, GameManager.instance!.gameState);
        game.Host.StepSeconds(1.5f);
        Assert.Equal(GameState.FAIL, GameManager.instance.gameState);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // Equal to one decimal: the runner must not have run on between the crash and the fail
        // screen.
        Assert.Equal(z, runner.Transform.Position.Z, 1);
        AssertNoErrors(game);
    }

    [Fact]
    public void A_level_left_in_slow_motion_does_not_hand_it_to_the_next()
    {
        using var game = Open("RunnerSample");
        RunIntoTheFirstBarrier(game);
        // Reloads while the scale is still below 1. The runtime, and with it the time scale,
        // outlives the scene, so without a reset the new level would start slowed.
        game.Runtime.LoadScene("RunnerSample");
        game.Step(2);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(GameState.READY, GameManager.instance!.gameState);
        AssertNoErrors(game);
    }

    [Theory]
    // after a win, continue moves on through the sample's own list and round again
    [InlineData("RunnerSample", "RunnerSample2", "LEVEL 2")]
    [InlineData("RunnerSample2", "RunnerSample", "LEVEL 1")]
    public void Continue_after_a_win_opens_the_next_sample_level_and_leaves_the_players_level_alone(string scene, string next, string header)
    {
        using var game = Open(scene);
        game.Step(20);
        game.Tap(new Vector2(540, 600));
        // The tap starts the run and E then wins it at once, which spares the test from playing
        // the level to its end.
        game.Host.PressKey(Key.E);
        game.Step();
        Assert.Equal(GameState.WIN, GameManager.instance!.gameState);
        // Waits until the win panel is up and the time scale is back at 1 before the button is
        // tapped.
        game.Host.StepSeconds(2.5f);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        game.Tap(GameHost.CentreOf(CanvasHandler.instance!.winPanel!.Transform.Find("Card")!.Find("ContinueButton")!.Object));
        game.Step();

        Assert.Equal(next, game.Scene.Name);
        Assert.Equal(header, CanvasHandler.instance!.startLevelText!.Text);
        // A sample win must leave no trace in the player's progress: no saved level and, below, no
        // analytics events.
        Assert.False(game.Store.HasKey(LevelManager.LevelKey));
        Assert.Empty(game.Analytics.Events);
        AssertNoErrors(game);
    }
}
