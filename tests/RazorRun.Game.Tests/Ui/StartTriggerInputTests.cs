using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;
using RazorRun.Game.Tests.Flow;

namespace RazorRun.Game.Tests.Ui;

/// <summary>
/// What starts a level from the start screen: a fresh press by mouse or finger, never a finger that was already down
/// when the scene came, and a swipe only off the controls; with or without the optional settings panel and canvas handler.
/// </summary>
public class StartTriggerInputTests
{
    private static readonly Vector2 ButtonAt = new(300, 600);
    private static readonly Vector2 OpenSpace = new(-300, -600);

    // A level scene with a game manager and a bare canvas holding one button; no canvas handler, no settings panel.
    private static GameManager Level(GameHost game, Action<SceneObject> add) => FlowScenes.Level(game, (s, _) =>
    {
        var canvas = UiScenes.Canvas(s);
        UiScenes.Button(canvas, "SettingsButton", ButtonAt);
        add(canvas);
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fresh_press_by_finger_alone_or_mouse_alone_starts_the_level(bool finger)
    {
        using var game = UiFixture.Host();
        game.Host.FrameTime = 1f / 60f;
        var gm = Level(game, c => c.AddComponent<TapToStart>());
        game.Step(12);
        var at = UiScenes.Screen(OpenSpace);
        if (finger) game.Runtime.Input.SetFinger(0, true, at);
        else game.Runtime.Input.SetPointer(true, at);
        game.Step(3);
        Assert.Equal(GameState.INGAME, gm.gameState);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_finger_already_down_when_the_scene_arrives_never_starts_it_the_next_press_does()
    {
        using var game = UiFixture.Host();
        game.Host.FrameTime = 1f / 60f;
        var at = UiScenes.Screen(OpenSpace);
        game.Runtime.Input.SetFinger(0, true, at);
        var gm = Level(game, c => c.AddComponent<TapToStart>());
        // Held, then moved about, well past the settling time.
        for (int i = 0; i < 40; i++)
        {
            game.Runtime.Input.SetFinger(0, true, at + new Vector2(i < 20 ? 0f : 3f * i, 0f));
            game.Step();
        }
        Assert.Equal(GameState.READY, gm.gameState);

        game.Runtime.Input.SetFinger(0, false, default);
        game.Step();
        game.Runtime.Input.SetFinger(0, true, at);
        game.Step();
        Assert.Equal(GameState.INGAME, gm.gameState);
    }

    /// <summary>A finger (the mouse resting in open space) sweeping 180 pixels sideways around <paramref name="centre"/>; true when the level started.</summary>
    private static bool Swipe(Vector2 centre)
    {
        using var game = UiFixture.Host();
        game.Host.FrameTime = 1f / 60f;
        var gm = Level(game, c =>
        {
            var swipe = c.AddComponent<UISwipeToStart>();
            swipe.sensitivity = 1f;
            swipe.distanceToTrigger = 0.1f;
        });
        game.Step(12);
        game.Runtime.Input.SetPointer(false, UiScenes.Screen(OpenSpace));
        var from = UiScenes.Screen(centre) - new Vector2(90f, 0f);
        for (int i = 0; i <= 9; i++)
        {
            game.Runtime.Input.SetFinger(0, true, from + new Vector2(20f * i, 0f));
            game.Step();
        }
        game.Runtime.Input.SetFinger(0, false, default);
        game.Step(3);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
        return gm.gameState == GameState.INGAME;
    }

    [Fact]
    public void A_swipe_starts_the_level_in_open_space_without_a_canvas_handler_but_not_along_a_control()
    {
        Assert.True(Swipe(OpenSpace));
        Assert.False(Swipe(ButtonAt));
    }
}
