using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Content;

/// <summary>The game as shipped: content/ with its start scene, level scenes and canvas, played headless.</summary>
public class ShippedContentTests
{
    private static GameHost Boot(int? storedLevel = null, int? drawnScene = null)
    {
        var game = new GameHost();
        var root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");
        Assert.True(ContentLoader.Install(game.Runtime, root, typeof(GameAssembly).Assembly));
        if (storedLevel is int l) game.Store.SetInt(LevelManager.LevelKey, l);
        if (drawnScene is int d) game.Store.SetInt(LevelManager.FakeLevelKey, d);
        game.Host.LoadScene(0);
        game.Step();
        return game;
    }

    private static void AssertNoErrors(GameHost game) => Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));

    [Fact]
    public void Every_scene_of_the_build_loads_cleanly_and_agrees_with_the_level_manager()
    {
        using var game = Boot();
        var build = game.Runtime.Scenes.BuildOrder;
        var lm = LevelManager.Instance!;
        Assert.Equal(build.Count, lm.introLevelCount + lm.loopingLevelCount + 1);
        for (int i = 1; i < build.Count; i++)
        {
            game.Host.LoadScene(i);
            game.Step(2);
            Assert.Equal(i, game.Scene.BuildIndex);
            Assert.NotNull(GameManager.instance!.characterTransform);
            Assert.NotNull(GameManager.instance.endPointTransform);
            Assert.NotNull(CanvasHandler.instance!.startLevelText);
        }
        AssertNoErrors(game);
    }

    [Fact]
    public void Tap_to_start_win_and_continue_ends_on_level_two()
    {
        using var game = Boot();
        game.Step(20);
        game.Tap(new Vector2(300, 500));
        Assert.Equal(GameState.INGAME, GameManager.instance!.gameState);

        game.Host.PressKey(Key.E);
        game.Step();
        Assert.Equal(GameState.WIN, GameManager.instance.gameState);
        game.Host.StepSeconds(1.2f);
        game.Tap(GameHost.CentreOf(CanvasHandler.instance!.winPanel!.Transform.Find("Card")!.Find("ContinueButton")!.Object));
        game.Step();

        Assert.Equal(2, game.Scene.BuildIndex);
        Assert.Equal("LEVEL 2", CanvasHandler.instance!.startLevelText!.Text);
        Assert.Equal(2, game.Store.GetInt(LevelManager.LevelKey));
        Assert.Equal(new[] { "level_started 1 False 0", "level_finished 1 True 1", "level_started 2 False 0" },
            game.Analytics.Events.Select(e => $"{e.Name} {e.Level} {e.Completed} {e.Score}"));
        AssertNoErrors(game);
    }

    [Fact]
    public void The_stand_in_rider_reaches_the_finish_and_wins_on_its_own()
    {
        using var game = Boot();
        game.Step(20);
        game.Tap(new Vector2(300, 500));
        game.Host.StepSeconds(8f);
        Assert.Equal(GameState.WIN, GameManager.instance!.gameState);
        // The razor stops where it meets the finish trigger, a hand's breadth short of the finish point.
        Assert.InRange(CanvasHandler.instance!.progressBar!.Value, 0.97f, 1f);
        Assert.True(CanvasHandler.instance.winPanel!.ActiveSelf);
    }

    [Fact]
    public void Level_numbers_past_the_last_scene_play_drawn_looping_levels()
    {
        using var game = Boot(storedLevel: 13);
        Assert.InRange(game.Scene.BuildIndex, 4, 12);
        Assert.Equal(game.Scene.BuildIndex, game.Store.GetInt(LevelManager.FakeLevelKey));
        Assert.Equal("LEVEL 13", CanvasHandler.instance!.startLevelText!.Text);
        Assert.Equal("14", CanvasHandler.instance.gameNextLevelNumberTextCustomProgressBar!.Text);
        AssertNoErrors(game);
    }

    // Zones of three levels (the first is two), six palettes, then round again: a looping scene drawn again in a
    // later zone wears that zone's skin, hair, sky and towel.
    [Theory]
    [InlineData(4, 4, 1)]
    [InlineData(16, 4, 5)]
    [InlineData(1, 1, 0)]
    [InlineData(12, 12, 4)]
    [InlineData(19, 12, 0)]
    public void Every_level_wears_the_palette_of_its_zone(int level, int scene, int zone)
    {
        using var game = Boot(storedLevel: level, drawnScene: scene);
        game.Step();
        Assert.Equal(scene, game.Scene.BuildIndex);
        var zoning = ZoningManager.instance!;
        var palette = zoning.palettes[zone];
        Assert.Same(palette, zoning.activePalette);
        Assert.Equal(palette.colors[(int)Colors.SKIN], game.Scene.FindObjectOfType<BodyMesh>()!.skinColor);
        Assert.Equal(palette.colors[(int)Colors.HAIR], game.Scene.FindObjectOfType<HairField>()!.color);
        var camera = game.Scene.FindObjectOfType<Camera>()!;
        Assert.Equal(palette.gradients[(int)Gradients.BACKGROUND].Evaluate(0f), camera.backgroundTop);
        Assert.Equal(palette.gradients[(int)Gradients.BACKGROUND].Evaluate(1f), camera.backgroundBottom);
        var grounds = new List<SceneObject>();
        game.Scene.FindAllWithTag("Ground", grounds);
        foreach (var ground in grounds)
            Assert.Same(palette.materials[(int)Materials.GROUND], ground.GetComponent<MeshRenderer>()!.material);
        AssertNoErrors(game);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_tap_on_the_fail_panel_retries_the_same_level_without_a_report()
    {
        using var game = Boot(storedLevel: 2);
        game.Step(20);
        game.Tap(new Vector2(300, 500));
        game.Host.PressKey(Key.Q);
        game.Step();
        var failed = GameManager.instance!;
        Assert.Equal(GameState.FAIL, failed.gameState);
        game.Host.StepSeconds(0.5f);
        game.Tap(new Vector2(300, 300));
        game.Step();

        Assert.NotSame(failed, GameManager.instance);
        Assert.Equal(2, game.Scene.BuildIndex);
        Assert.Equal(new[] { "level_started 2", "level_finished 2" }, game.Analytics.Events.Select(e => $"{e.Name} {e.Level}"));
    }

    [Theory]
    // where the tap lands on the fail panel, and whether the retry reports a level start
    [InlineData("RetryButton", true)]
    [InlineData("Tip", false)]
    public void One_tap_on_the_fail_panel_retries_once_with_one_haptic(string target, bool reported)
    {
        using var game = Boot(storedLevel: 2);
        game.Step(20);
        game.Tap(new Vector2(300, 500));
        game.Step(30);
        game.Scene.FindObjectOfType<Health>()!.Die();
        game.Host.StepSeconds(0.6f);
        Assert.Equal(GameState.FAIL, GameManager.instance!.gameState);
        // Past the button's own delay, so that both the button and the panel's tap trigger are live.
        game.Host.StepSeconds(1.2f);
        int loads = 0;
        List<int>? haptics = null;
        // The tap's haptics are those before the retry loads the level: the new level greets its start with one of its own.
        game.Runtime.SceneLoaded += _ =>
        {
            loads++;
            haptics ??= game.Haptics.Played.Select(h => h.Kind).ToList();
        };
        game.Haptics.Clear();
        int events = game.Analytics.Events.Count;

        game.Tap(GameHost.CentreOf(CanvasHandler.instance!.failPanel!.Transform.Find("Card")!.Find(target)!.Object));
        game.Step(10);

        Assert.Equal(new[] { (int)HapticTypes.Selection }, haptics);
        Assert.Equal(1, loads);
        Assert.Equal(2, game.Scene.BuildIndex);
        Assert.Equal(reported ? new[] { "level_started 2" } : [], game.Analytics.Events.Skip(events).Select(e => $"{e.Name} {e.Level}"));
    }

    [Fact]
    public void A_running_level_with_a_moving_finger_allocates_nothing_per_frame()
    {
        using var game = Boot();
        // Steering, riding, skin following, camera, progress and panels, without the hair: a shaved strand turning
        // into a free body allocates inside the physics layer (measured by the ride benchmark).
        var hair = game.Scene.FindObjectOfType<HairField>()!;
        for (int i = hair.Transform.ChildCount - 1; i >= 0; i--) hair.Transform.GetChild(i).Object.SetActive(false);
        // Coins too: a pickup spawns its sparkles, icon and popup, which is a one-off, not a per-frame cost.
        foreach (var coin in game.Scene.FindObjectsOfType<Coin>()) coin.Object.SetActive(false);
        // And the pimples: the finger drifts right for two seconds, and a burst ends the ride this test measures.
        foreach (var pimple in game.Scene.FindObjectsOfType<AcneBehaviour>()) pimple.Object.SetActive(false);
        // And the words over the razor: riding past a pimple spawns one (steady frames with a word up are measured with the callouts).
        foreach (var callouts in game.Scene.FindObjectsOfType<ShaverCallouts>()) callouts.Enabled = false;
        game.Step(20);
        game.Tap(new Vector2(300, 500));
        // Warm up past the swipe trigger's first window reset: a repeating call's first repeat allocates once.
        for (int i = 0; i < 90; i++) { game.Host.TouchDown(300 + i % 30, 500); game.Step(); }
        // Two windows of a second: a steady cost shows in both, while the runtime's own one-off work (code it
        // recompiles once a method is hot, which on a loaded machine may land late) shows in the first at most.
        long first = 0, second = 0;
        for (int w = 0; w < 2; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) { game.Host.TouchDown(330 + i % 40, 500); game.Step(); }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (w == 0) first = bytes; else second = bytes;
        }
        Assert.Equal(GameState.INGAME, GameManager.instance!.gameState);
        Assert.True(second == 0, $"{second} B over the second 60 frames ({first} B over the first)");
        Assert.True(first <= 256, $"{first} B over the first 60 frames: more than a one-off");
    }
}
