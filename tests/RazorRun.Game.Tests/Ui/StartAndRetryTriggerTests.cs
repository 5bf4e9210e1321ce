/*
 * Plays touches on a start screen, fail panel and win panel, and checks when they start the level,
 * reload it or press a delayed button. StartScreen builds the level scene and lets each test add
 * the component it examines before any frame runs. Touch points are given in canvas coordinates
 * and turned into screen pixels by UiScenes.Screen. Timing is counted in frames at 60 a second, so
 * the number of steps before a touch is part of each case.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;
using RazorRun.Game.Tests.Flow;

namespace RazorRun.Game.Tests.Ui;

public class StartAndRetryTriggerTests
{
    private static readonly Vector2 ButtonAt = new(300, 600);
    private static readonly Vector2 OpenSpace = new(-300, -600);

    private static (GameManager Gm, CanvasHandler Canvas) StartScreen(GameHost game, Action<CanvasHandler>? add = null)
    {
        // Filled inside the scene callback, which has to run before the tuple is returned.
        CanvasHandler canvas = null!;
        var gm = FlowScenes.Level(game, (s, _) =>
        {
            canvas = UiScenes.Handler(s);
            UiScenes.Button(canvas.startPanel!, "SettingsButton", ButtonAt);
            add?.Invoke(canvas);
        });
        return (gm, canvas);
    }

    [Theory]
    // frame of the press (the scene loaded at frame 0, 60 frames a second), where, settings shown, started
    [InlineData(3, "open", false, false)]
    [InlineData(12, "open", false, true)]
    [InlineData(12, "button", false, false)]
    [InlineData(12, "open", true, false)]
    public void A_press_starts_the_level_only_after_the_scene_settled_off_the_controls_and_without_settings(int frame, string where, bool settings, bool started)
    {
        using var game = new GameHost();
        var (gm, canvas) = StartScreen(game, c => c.startPanel!.AddComponent<TapToStart>().SettingsMenu = c.settingsPanel);
        canvas.settingsPanel!.SetActive(settings);
        // Stops one frame short, so the touch is first seen in the given frame: 3 is 0.05 s after
        // loading, 12 is 0.2 s.
        game.Step(frame - 1);

        game.Host.TouchDown(UiScenes.Screen(where == "button" ? ButtonAt : OpenSpace));
        // The early press is held from frame 3 until well past frame 12 and still must not start
        // the level, so a press that came too soon does not count later.
        game.Step(20);
        game.Host.TouchUp();
        game.Step(5);

        Assert.Equal(started ? GameState.INGAME : GameState.READY, gm.gameState);
    }

    /// <summary>Touch down at frame <paramref name="from"/> and move <paramref name="dx"/> pixels every frame for <paramref name="frames"/> frames; true when the level started.</summary>
    private static bool Swipe(float distance, params (int From, int Frames, float Dx)[] strokes)
    {
        using var game = new GameHost(new RuntimeOptions { ScreenWidth = 1000 });
        var (gm, _) = StartScreen(game, c =>
        {
            var swipe = c.startPanel!.AddComponent<UISwipeToStart>();
            swipe.sensitivity = 1f;
            swipe.distanceToTrigger = distance;
        });
        // The number of the next frame to run. A stroke takes one frame for the touch, one for
        // each move and one for the release, so (20, 10, 31) uses frames 20 to 31 and leaves 32. A
        // later stroke must not begin before that number.
        int frame = 1;
        foreach (var (from, frames, dx) in strokes)
        {
            game.Step(from - frame);
            var p = UiScenes.Screen(OpenSpace);
            game.Host.TouchDown(p);
            game.Step();
            for (int i = 1; i <= frames; i++)
            {
                game.Host.TouchDown(p + new Vector2(dx * i, 0));
                game.Step();
            }
            game.Host.TouchUp();
            game.Step();
            frame = from + frames + 2;
        }
        game.Step(3);
        return gm.gameState == GameState.INGAME;
    }

    [Fact]
    public void Enough_sideways_motion_inside_one_window_starts_the_level()
    {
        // Ten moves of 31 pixels make 310 on a screen 1000 wide, or 0.31, just past the threshold.
        Assert.True(Swipe(0.3f, (20, 10, 31f)));
    }

    [Fact]
    public void Motion_on_both_sides_of_a_window_reset_does_not_add_up()
    {
        // The windows reset one second after the start hook (frame 1), at frame 61.
        Assert.False(Swipe(0.3f, (44, 16, 10f), (62, 16, 10f)));
        // Each stroke covers 160 pixels, 0.16 of the width. Here both finish moving by frame 54,
        // inside one window, and add up to 0.32. In the case above the reset falls between them,
        // leaving 0.16 on each side.
        Assert.True(Swipe(0.3f, (20, 16, 10f), (38, 16, 10f)));
    }

    [Fact]
    public void With_a_zero_threshold_any_sideways_motion_starts_but_a_still_finger_does_not()
    {
        Assert.False(Swipe(0f, (20, 10, 0f)));
        Assert.True(Swipe(0f, (20, 2, 1f)));
    }

    [Fact]
    public void While_the_settings_are_shown_a_swipe_gathers_nothing()
    {
        using var game = new GameHost(new RuntimeOptions { ScreenWidth = 1000 });
        var (gm, canvas) = StartScreen(game, c =>
        {
            var swipe = c.startPanel!.AddComponent<UISwipeToStart>();
            swipe.sensitivity = 1f;
            swipe.distanceToTrigger = 0.3f;
        });
        game.Step(10);
        canvas.settingsPanel!.SetActive(true);
        var p = UiScenes.Screen(OpenSpace);
        // The finger travels 450 pixels, 0.45 of the width and enough to start, and stays down
        // after the panel closes. Nothing gathered meanwhile may take effect then.
        for (int i = 0; i < 10; i++) { game.Host.TouchDown(p + new Vector2(50 * i, 0)); game.Step(); }
        canvas.settingsPanel.SetActive(false);
        game.Step(2);
        Assert.Equal(GameState.READY, gm.gameState);
    }

    private static void TapGesture(GameHost game)
    {
        var p = UiScenes.Screen(OpenSpace);
        game.Host.TouchDown(p);
        game.Step(2);
        game.Host.TouchUp();
        game.Step();
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.3f, true)]
    public void The_retry_trigger_reloads_only_after_its_delay(float wait, bool reloaded)
    {
        using var game = new GameHost();
        var (gm, _) = StartScreen(game, c =>
        {
            c.failPanel!.AddComponent<TapToRetry>();
            var input = c.Scene.CreateObject("Input");
            input.AddComponent<InputHandler>();
            var g = input.AddComponent<GestureHandler>();
            // TapGesture holds still for two frames, about 0.03 s, which is within both tap limits
            // and below the swipe minimums.
            g.designedScreen = new Vector2(1080, 1920);
            g.minTimeForSwipe = 0.05f;
            g.maxTimeForSwipe = 0.5f;
            g.minDistanceForSwipe = 100f;
            g.maxDistanceForTap = 20f;
            g.maxTimeForTap = 0.3f;
        });
        gm.LevelInGame();
        gm.Fail();
        game.Step();
        game.Host.StepSeconds(wait);
        TapGesture(game);
        game.Step();
        // A reload builds a new scene with a new manager, so a changed instance is the sign of it.
        Assert.Equal(reloaded, !ReferenceEquals(gm, GameManager.instance));
        Assert.Empty(game.Analytics.Events);
    }

    [Fact]
    public void A_delayed_button_can_be_pressed_only_after_its_time()
    {
        using var game = new GameHost();
        Button button = null!;
        int clicks = 0;
        StartScreen(game, c =>
        {
            button = UiScenes.Button(c.winPanel!, "Continue", Vector2.Zero);
            button.Enabled = false;
            button.Object.AddComponent<UIButtonDelay>().time = 1f;
        });
        button.onClick.AddListener(() => clicks++);
        // Two seconds exceed the button's delay of one, yet it stays disabled: the time counts
        // from the win, not from loading the scene.
        game.Host.StepSeconds(2f);
        Assert.False(button.Enabled);

        GameManager.instance!.LevelInGame();
        GameManager.instance.Win();
        game.Host.StepSeconds(0.5f);
        game.Host.Tap(UiScenes.Screen(Vector2.Zero));
        Assert.Equal(0, clicks);

        // Brings the time since the win to at least 1.1 s, just past the delay.
        game.Host.StepSeconds(0.6f);
        Assert.True(button.Enabled);
        game.Host.Tap(UiScenes.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);
    }
}
