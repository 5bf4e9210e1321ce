/*
 * Checks what the UI reports beneath a pointer, and how group, image and slider values combine or
 * are clamped. The pointer tests set raw mouse or finger state on the host, step one frame so it
 * is taken in, then query UiInput by pointer id, where -1 asks for the hovering mouse and 0 for
 * the first finger or the held mouse. The group and fill tests read their values directly without
 * stepping, while the slider test steps and lays out before measuring.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.UI;

public class PointerAndGroupTests
{
    // pointer: "mouse" hovers without a button, "touch" puts finger 0 down without moving the mouse, "held" holds the mouse.
    [Theory]
    [InlineData("mouse", 540f, 960f, -1, true)]
    [InlineData("mouse", 540f, 960f, 0, false)]
    [InlineData("mouse", 10f, 10f, -1, false)]
    [InlineData("touch", 540f, 960f, 0, true)]
    [InlineData("touch", 10f, 10f, 0, false)]
    [InlineData("touch", 540f, 960f, 1, false)]
    [InlineData("held", 540f, 960f, 0, true)]
    public void Pointer_over_control_checks_the_pointer_asked_for(string pointer, float x, float y, int pointerId, bool expected)
    {
        using var ui = new UiFixture();
        ui.CenterButton();
        var p = new Vector2(x, y);
        switch (pointer)
        {
            case "mouse": ui.Host.Input.SetPointer(false, p); break;
            // The mouse is parked at (5000, 5000), off the 1080 × 1920 screen, so a hit can only
            // come from the finger. Asking for pointer 1 then finds nothing, as just finger 0 is
            // down.
            case "touch": ui.Host.Input.SetFinger(0, true, p); ui.Host.Input.SetPointer(false, new Vector2(5000, 5000)); break;
            case "held": ui.Host.Input.SetPointer(true, p); break;
        }
        ui.Host.Step();
        Assert.Equal(expected, ui.Input.IsPointerOverControl(pointerId));
    }

    [Theory]
    // where the pointer is, and whether the button takes presses
    [InlineData("on the button", true, true)]
    [InlineData("on the button", false, false)]
    [InlineData("on the backdrop", true, false)]
    public void Pointer_over_button_counts_only_a_live_button_not_any_image(string where, bool interactable, bool expected)
    {
        using var ui = new UiFixture();
        // The backdrop fills the canvas and is created before the button, so the button lies on
        // top. There is thus a control under the finger in each row, and only IsPointerOverButton
        // tells the rows apart.
        var backdrop = ui.Element("backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.Object.AddComponent<Image>();
        ui.CenterButton().interactable = interactable;
        ui.Host.Input.SetFinger(0, true, where == "on the button" ? new Vector2(540, 960) : new Vector2(100, 100));
        ui.Host.Step();
        Assert.True(ui.Input.IsPointerOverControl(0));
        Assert.Equal(expected, ui.Input.IsPointerOverButton(0));
    }

    [Theory]
    [InlineData("plain", true)]
    [InlineData("transparent image", true)]
    [InlineData("group faded out", false)]
    [InlineData("group lets presses through", false)]
    [InlineData("not a raycast target", false)]
    [InlineData("object hidden", false)]
    [InlineData("canvas hidden", false)]
    public void What_counts_as_a_control_under_the_pointer(string situation, bool expected)
    {
        using var ui = new UiFixture();
        var panel = ui.Element("panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        var image = panel.Object.AddComponent<Image>();
        var group = panel.Object.AddComponent<CanvasGroup>();
        switch (situation)
        {
            // Clear colour alone leaves the image a target for the pointer, whereas a group alpha
            // of 0 in the next case takes it away.
            case "transparent image": image.color = Color.Clear; break;
            case "group faded out": group.alpha = 0f; break;
            case "group lets presses through": group.blocksRaycasts = false; break;
            case "not a raycast target": image.raycastTarget = false; break;
            case "object hidden": panel.Object.SetActive(false); break;
            case "canvas hidden": ui.Canvas.Object.SetActive(false); break;
        }
        ui.Host.Input.SetPointer(false, new Vector2(540, 960));
        ui.Host.Step();
        Assert.Equal(expected, ui.Input.IsPointerOverControl(-1));
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_a_disabled_group_counts_for_nothing()
    {
        using var ui = new UiFixture();
        var outer = ui.Element("outer", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var middle = ui.Element("middle", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, parent: outer.Object);
        var inner = ui.Element("inner", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, parent: middle.Object);
        outer.Object.AddComponent<CanvasGroup>().alpha = 0.5f;
        var mid = middle.Object.AddComponent<CanvasGroup>();
        mid.alpha = 0.5f;
        inner.Object.AddComponent<CanvasGroup>().interactable = false;

        CanvasGroup.Evaluate(inner.Object, out float alpha, out bool interactable, out bool blocks);
        // The inner group's alpha is left at its default, so the product is 0.5 × 0.5 × 1 = 0.25.
        // One non-interactable group is enough to turn the result off, and blocks stays true
        // because no group cleared it.
        Assert.Equal(0.25f, alpha, 5);
        Assert.False(interactable);
        Assert.True(blocks);

        // With the middle group disabled its factor drops out, leaving 0.5 from the outer group.
        mid.Enabled = false;
        CanvasGroup.Evaluate(inner.Object, out alpha, out _, out _);
        Assert.Equal(0.5f, alpha, 5);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float written, float read)
    {
        // Here fillAmount takes the raw value and the clamping shows on reading through
        // FillAmount: 1.7 reads as 1, and NaN reads as 0.
        var image = new Image { type = ImageType.Filled, fillAmount = written };
        Assert.Equal(read, image.FillAmount);
        Assert.Equal(read, image.VisibleFraction);
        // Writing through FillAmount stores the clamped value, so fillAmount itself then holds 1
        // after 1.7 was written.
        image.FillAmount = written;
        Assert.Equal(read, image.fillAmount);
        // An image not set to Filled shows in full whatever its fill amount, so even 0.4 gives a
        // visible fraction of 1.
        Assert.Equal(1f, new Image { fillAmount = written }.VisibleFraction);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, 0f)]
    public void Slider_stretches_its_fill_to_the_clamped_value(float value, float fraction)
    {
        using var ui = new UiFixture();
        var bar = ui.Element("bar", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(800, 40));
        var fill = ui.Element("fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, parent: bar.Object);
        var slider = bar.Object.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.value = value;
        ui.Host.Step();
        ui.Host.Runtime.Service<UiWorld>().Layout();
        // The bar is 800 wide and centred on 1080, so its left edge is 540 - 400 = 140. A value of
        // 0.25 gives a fill 200 wide, 3 is held to the full 800 and -2 to 0, and the left edge
        // stays at 140 throughout.
        Assert.Equal(800f * fraction, fill.GetScreenRect().Width, 3);
        Assert.Equal(140f, fill.GetScreenRect().X, 3);
        Assert.Equal(fraction, slider.NormalizedValue, 5);
    }
}
