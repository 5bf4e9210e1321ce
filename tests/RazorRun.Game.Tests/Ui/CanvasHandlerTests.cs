/*
 * Exercises the level canvas in scenes run by a GameHost: progress bars, level texts, panel
 * switching, debug and settings toggles, and the Continue button. Most tests call Level, which
 * loads a scene with a game manager and a canvas handler, then drive either object directly and
 * read the widgets back. Tests that need the level manager register builds with
 * FlowScenes.AddBuild, start with Boot and reach the objects through their static instances. A
 * scene change requested by Continue or HackChangeLevel needs a Step before its result can be
 * asserted.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;
using RazorRun.Game.Tests.Flow;

namespace RazorRun.Game.Tests.Ui;

public class CanvasHandlerTests
{
    /// <summary>
    /// The handler is created inside the scene callback and captured in a local, so it can be
    /// returned beside the manager. The optional build action runs after the handler exists, while
    /// the scene is still being set up, which lets a test set manager fields before the first
    /// frame.
    /// </summary>
    private static (GameManager Gm, CanvasHandler Canvas) Level(GameHost game, Action<Scene, GameManager>? build = null)
    {
        CanvasHandler canvas = null!;
        var gm = FlowScenes.Level(game, (s, g) =>
        {
            canvas = UiScenes.Handler(s);
            build?.Invoke(s, g);
        });
        return (gm, canvas);
    }

    /// <summary>
    /// The highest amount so far wins: 0.2, 0.5, 0.1 leaves 0.5 on both bars. A negative first
    /// amount leaves them at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.4f, 0.3f }, 0.4f)]
    [InlineData(new[] { 0.4f, 0.4f }, 0.4f)]
    [InlineData(new[] { 0.2f, 0.5f, 0.1f }, 0.5f)]
    [InlineData(new[] { -0.5f }, 0f)]
    public void Progress_bars_only_move_forward(float[] amounts, float shown)
    {
        using var game = new GameHost();
        var (_, canvas) = Level(game);
        foreach (var a in amounts) canvas.SetProgress(a);
        Assert.Equal(shown, canvas.progressBar!.Value, 5);
        Assert.Equal(shown, canvas.customProgressBar!.FillAmount, 5);
    }

    /// <summary>
    /// The two distances are measured differently. The start distance is the full 3D one, sqrt(10²
    /// + 10²) ≈ 14.14, while the remaining distance is taken along z alone, so the end point's
    /// height of 10 keeps the first value above zero.
    /// </summary>
    [Fact]
    public void Simple_runner_progress_is_measured_against_the_3d_start_distance_and_never_falls_back()
    {
        using var game = new GameHost();
        Transform razor = null!;
        var (gm, canvas) = Level(game, (s, g) =>
        {
            g.progressType = ProgressType.SIMPLERUNNER;
            g.characterTransform = razor = FlowScenes.Point(s, "Razor", new Vector3(0, 0, 0));
            g.endPointTransform = FlowScenes.Point(s, "End", new Vector3(0, 10, 10));
        });
        game.Step();
        // 10 units remain along z: 1 - 10 / 14.14 ≈ 0.293, not 0.
        Assert.Equal(1f - 10f / MathF.Sqrt(200f), canvas.progressBar!.Value, 3);

        razor.Position = new Vector3(0, 0, 5);
        game.Step();
        // Half the z distance is left: 1 - 5 / 14.14 ≈ 0.646.
        Assert.Equal(1f - 5f / MathF.Sqrt(200f), canvas.progressBar.Value, 3);

        // Moving behind the start would give a negative amount (30 units remain), so both the
        // clamp and the forward-only rule are under test; 0.646 has to stay.
        razor.Position = new Vector3(0, 0, -20);
        game.Step();
        Assert.Equal(1f - 5f / MathF.Sqrt(200f), canvas.customProgressBar!.FillAmount, 3);
    }

    [Theory]
    [InlineData(ProgressType.PATHRUNNER)]
    [InlineData(ProgressType.OTHER)]
    public void Other_progress_kinds_feed_no_progress(ProgressType kind)
    {
        using var game = new GameHost();
        var (_, canvas) = Level(game, (s, g) =>
        {
            g.progressType = kind;
            g.characterTransform = FlowScenes.Point(s, "Razor", new Vector3(0, 0, 9));
            g.endPointTransform = FlowScenes.Point(s, "End", new Vector3(0, 0, 10));
        });
        game.Step(3);
        Assert.Equal(0f, canvas.progressBar!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_info_writes_headers_numbers_and_the_optional_next_number(bool withNext)
    {
        using var game = new GameHost();
        CanvasHandler canvas = null!;
        // Calls FlowScenes.Level directly because the local helper has no way to pass withNext on
        // to UiScenes.Handler.
        FlowScenes.Level(game, (s, _) => canvas = UiScenes.Handler(s, withNext));
        canvas.UpdateLevelInfo(12);
        Assert.Equal("LEVEL 12", canvas.startLevelText!.Text);
        Assert.Equal("LEVEL 12", canvas.gameLevelText!.Text);
        Assert.Equal("12", canvas.gameLevelNumberText!.Text);
        Assert.Equal("12", canvas.gameLevelNumberTextCustomProgressBar!.Text);
        if (withNext) Assert.Equal("13", canvas.gameNextLevelNumberTextCustomProgressBar!.Text);
    }

    [Fact]
    public void Each_loaded_level_gets_its_number_in_the_header()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 3, 0, level: s => UiScenes.Handler(s));
        // The stored level has to be written before Boot, which opens the level it names.
        game.Store.SetInt(LevelManager.LevelKey, 2);
        FlowScenes.Boot(game);
        Assert.Equal("LEVEL 2", CanvasHandler.instance!.startLevelText!.Text);
        // The argument is an offset: 1 moves from level 2 to level 3. The handler is read again
        // through its static instance afterwards, since the new scene brings its own.
        LevelManager.Instance!.HackChangeLevel(1);
        game.Step();
        Assert.Equal("LEVEL 3", CanvasHandler.instance!.gameLevelText!.Text);
    }

    [Fact]
    public void The_state_machine_switches_the_panels()
    {
        using var game = new GameHost();
        var (gm, canvas) = Level(game);
        gm.LevelInGame();
        Assert.Equal((false, true), (canvas.startPanel!.ActiveSelf, canvas.gamePanel!.ActiveSelf));
        gm.Win();
        Assert.Equal((false, true), (canvas.gamePanel.ActiveSelf, canvas.winPanel!.ActiveSelf));

        // Win has already ended the first level, so the failure path starts from a freshly loaded
        // scene with new panels.
        var (gm2, canvas2) = Level(game);
        gm2.LevelInGame();
        gm2.Fail();
        Assert.Equal((false, true, false), (canvas2.gamePanel!.ActiveSelf, canvas2.failPanel!.ActiveSelf, canvas2.winPanel!.ActiveSelf));
    }

    [Fact]
    public void Debug_toggle_is_remembered_by_the_next_scene()
    {
        using var game = new GameHost();
        var (_, canvas) = Level(game);
        canvas.ToggleDebug();
        Assert.Equal((true, true, 1), (canvas.debugPanel!.ActiveSelf, canvas.debugMode, game.Store.GetInt(CanvasHandler.DebugPanelKey)));

        // Loading a second level on the same host keeps the store, so the new handler finds the 1
        // written by the first and opens its panel without a toggle.
        var (_, next) = Level(game);
        Assert.Equal((true, true), (next.debugPanel!.ActiveSelf, next.debugMode));
        next.ToggleDebug();
        Assert.Equal((false, false, 0), (next.debugPanel.ActiveSelf, next.debugMode, game.Store.GetInt(CanvasHandler.DebugPanelKey)));
    }

    [Fact]
    public void Debug_toggle_without_a_panel_stores_nothing()
    {
        using var game = new GameHost();
        var (_, canvas) = Level(game);
        canvas.debugPanel = null;
        canvas.ToggleDebug();
        // Checking for the key, not its value, tells "nothing stored" apart from a stored 0, which
        // is what switching the panel off writes.
        Assert.False(game.Store.HasKey(CanvasHandler.DebugPanelKey));
        Assert.False(canvas.debugMode);
    }

    [Fact]
    public void Settings_button_toggles_its_panel_and_vibrates_each_time()
    {
        using var game = new GameHost();
        var (_, canvas) = Level(game);
        // Drops vibrations played while the level was starting, so the two selections counted
        // below come from the two button presses.
        game.Haptics.Clear();
        canvas.SettingsMenu();
        Assert.True(canvas.settingsPanel!.ActiveSelf);
        canvas.SettingsMenu();
        Assert.False(canvas.settingsPanel.ActiveSelf);
        Assert.Equal(new[] { HapticTypes.Selection, HapticTypes.Selection }, game.Haptics.Played.Select(h => (HapticTypes)h.Kind));
    }

    [Fact]
    public void Continue_loads_the_current_level_through_the_level_manager()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 3, 0, level: s => UiScenes.Handler(s));
        FlowScenes.Boot(game);
        game.Step();
        GameManager.instance!.LevelInGame();
        GameManager.instance.Win();
        CanvasHandler.instance!.Continue();
        game.Step();
        Assert.Equal(2, game.Scene.BuildIndex);
        // Comparing the whole ordered list also rules out a repeated start or finish event, such
        // as one caused by the level loading twice.
        Assert.Equal(new[] { "level_started 1", "level_finished 1", "level_started 2" }, game.Analytics.Events.Select(e => e.Name + " " + e.Level));
    }

    [Fact]
    public void Continue_without_a_level_manager_reloads_the_scene_and_warns_in_debug_mode()
    {
        using var game = new GameHost();
        var (gm, canvas) = Level(game);
        // The warning is expected with debug mode on, so the flag is set before Continue.
        canvas.debugMode = true;
        canvas.Continue();
        game.Step();
        // A different manager under the same scene name shows that the scene was really reloaded
        // and not just left running.
        Assert.NotSame(gm, GameManager.instance);
        Assert.Equal("Level", game.Scene.Name);
        Assert.Empty(game.Analytics.Events);
        Assert.True(game.Host.LogSink.Contains("No level manager, reloading the current level", LogLevel.Warning));
    }

    [Fact]
    public void Camera_confetti_falls_back_to_the_main_cameras_first_child()
    {
        using var game = new GameHost();
        Transform child = null!;
        // The test assigns no confetti point itself. The camera, its main-camera tag and its child
        // are put in place during scene setup, so they exist when the manager looks for a
        // fallback.
        var gm = FlowScenes.Level(game, (s, _) =>
        {
            var cam = s.CreateObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            child = s.CreateObject("Front", cam.Transform).Transform;
        });
        Assert.Same(child, gm.cameraConfettiPoint);
    }
}
