/*
 * Drives UI buttons through a headless host and checks when a click is raised, what it runs and
 * how a held button looks. Each test builds its own UiFixture, puts a button at the canvas centre,
 * feeds touches at a point on or off it, and steps frames so the engine handles them. Results are
 * read from counters raised in onClick listeners, from the calls DebugTarget records, and from the
 * host's log sink.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// At the fixture's default 1080 × 1920, the centred button covers 440..640 × 910..1010, so
    /// this point is its middle, while (100, 100) is on the screen but clear of it.
    /// </summary>
    private static readonly Vector2 Inside = new(540, 960);
    private static readonly Vector2 Outside = new(100, 100);

    [Theory]
    [InlineData("tap", 1)]
    [InlineData("release elsewhere", 0)]
    [InlineData("press elsewhere, release on it", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("component disabled", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("group lets presses through", 0)]
    [InlineData("covered by a later panel", 0)]
    [InlineData("covered by a label that ignores presses", 1)]
    public void A_click_needs_press_and_release_over_the_same_live_button(string situation, int expectedClicks)
    {
        using var ui = new UiFixture();
        // The holder stretches over the whole canvas, so a button centred in it lands on the same
        // pixels as one placed directly under the canvas, while the holder's group can still
        // govern it.
        var holder = ui.Element("holder", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = holder.Object.AddComponent<CanvasGroup>();
        var button = ui.CenterButton(holder.Object);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Vector2 down = Inside, up = Inside;
        switch (situation)
        {
            case "release elsewhere": up = Outside; break;
            case "press elsewhere, release on it": down = Outside; break;
            case "not interactable": button.interactable = false; break;
            case "component disabled": button.Enabled = false; break;
            case "group not interactable": group.interactable = false; break;
            case "group lets presses through": group.blocksRaycasts = false; break;
            case "covered by a later panel":
                // The panel is created after the holder and fills the canvas, so it lies over the
                // button and its image takes the press.
                ui.Element("panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
                break;
            case "covered by a label that ignores presses":
                ui.Element("caption", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object.AddComponent<Label>().text = "Go";
                break;
        }

        // Press, move and release each get a frame of their own. The second TouchDown moves the
        // finger that is already down, so "release elsewhere" presses at (540, 960), slides to
        // (100, 100) and lifts there, giving 0 clicks.
        ui.Host.TouchDown(down);
        ui.Host.Step();
        ui.Host.TouchDown(up);
        ui.Host.Step();
        ui.Host.TouchUp();
        ui.Host.Step();

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void Held_button_shows_pressed_only_while_the_pointer_is_over_it()
    {
        using var ui = new UiFixture();
        var button = ui.CenterButton();
        ui.Host.TouchDown(Inside);
        ui.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedScale, button.CurrentScale);
        ui.Host.TouchDown(Outside);
        ui.Host.Step();
        Assert.False(button.IsPressed);
    }

    internal sealed class DebugTarget : Component
    {
        public readonly List<string> Calls = new();
        public void HackChangeLevel(int amount) => Calls.Add("level" + amount);
        public void ToggleDebug() => Calls.Add("toggle");
        public void Say(string word) => Calls.Add(word);
    }

    [Fact]
    public void Authored_calls_run_by_name_with_their_argument_and_an_unknown_method_is_logged()
    {
        using var ui = new UiFixture();
        var manager = ui.Host.Scene.CreateObject("LevelManager");
        var first = manager.AddComponent<CanvasGroup>();
        var target = manager.AddComponent<DebugTarget>();
        var button = ui.CenterButton();
        // The argument kind is not set on this call, yet the method must still receive 1 and
        // record "level1".
        button.calls.Add(new ButtonCall { target = target, method = "HackChangeLevel", intArgument = 1 });
        button.calls.Add(new ButtonCall { target = target, method = "HackChangeLevel", argument = ButtonArgument.Int, intArgument = -1 });
        // The unknown name sits in the middle of the list so that "toggle" and "hi" prove the
        // calls after it still run.
        button.calls.Add(new ButtonCall { target = target, method = "NoSuchMethod" });
        // A scene file's reference to an object lands on its first component; the method is found on a sibling.
        button.calls.Add(new ButtonCall { target = first, method = "ToggleDebug" });
        button.calls.Add(new ButtonCall { target = target, method = "Say", stringArgument = "hi" });
        int listener = 0;
        button.onClick.AddListener(() => listener++);

        ui.Host.Tap(Inside);

        Assert.Equal(new[] { "level1", "level-1", "toggle", "hi" }, target.Calls);
        Assert.Equal(1, listener);
        Assert.True(ui.Host.LogSink.Contains("NoSuchMethod", LogLevel.Error));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var ui = new UiFixture();
        var button = ui.CenterButton();
        int after = 0;
        // The throwing listener is added first, so the second one's count shows that the exception
        // did not cut the round short.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        ui.Host.Tap(Inside);
        Assert.Equal(1, after);
        Assert.True(ui.Host.LogSink.Contains("boom", LogLevel.Error));
    }
}
