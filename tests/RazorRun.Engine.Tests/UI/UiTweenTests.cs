/*
 * Checks that UI tweens land exactly on their end values and go away with the object they animate.
 * Tweens are started directly on components and advance as the host steps frames.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Anchored_move_and_fades_reach_their_end_and_the_transform_follows()
    {
        using var ui = new UiFixture(540, 960);
        var rt = ui.Element("message", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -1200), new(100, 100));
        var group = rt.Object.AddComponent<CanvasGroup>();
        var label = rt.Object.AddComponent<Label>();
        // At 0.05 s a frame, 5 steps reach the middle of the 0.5 s tweens, and 6 more make 0.55 s,
        // just past their end.
        ui.Host.FrameTime = 0.05f;

        rt.DoAnchorPos(new Vector2(0, -200), 0.5f);
        group.DoFade(0f, 0.5f);
        label.DoColor(new Color(1, 0, 0, 0.5f), 0.5f);

        ui.Host.Step(5);
        var mid = rt.AnchoredPosition;
        Assert.InRange(mid.Y, -1100f, -300f);
        ui.Host.Step(6);

        Assert.Equal(new Vector2(0, -200), rt.AnchoredPosition);
        // The scale is 0.5 on this screen, so -200 units put the element 100 pixels below the
        // centre at 480.
        Assert.Equal(480f - 100f, rt.Transform.Position.Y, 3);
        Assert.Equal(0f, group.alpha, 5);
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.color);
    }

    [Fact]
    public void Destroying_the_element_ends_its_tweens_quietly()
    {
        using var ui = new UiFixture();
        var rt = ui.Element("e", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var image = rt.Object.AddComponent<Image>();
        rt.DoAnchorPos(new Vector2(100, 0), 1f);
        image.DoFade(0f, 1f);
        ui.Host.Step();
        // One frame has run, so both tweens are under way when their target goes.
        ui.Host.Scene.Destroy(rt.Object);
        ui.Host.Step(3);
        Assert.Equal(0, ui.Host.Runtime.Tweens.Count);
        Assert.Equal(0, ui.Host.Runtime.Log.ErrorCount);
    }
}
