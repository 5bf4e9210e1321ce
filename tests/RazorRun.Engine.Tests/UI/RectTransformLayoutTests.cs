/*
 * Pins down the arithmetic that turns anchors, pivot, position and size in canvas units into
 * screen pixels, and back. Most cases use a 540 × 960 or 1080 × 1920 screen against a 1080 × 1920
 * reference, giving a scale of 0.5 or 1, so expected numbers can be worked out by hand. Elements
 * come from UiFixture, and results are compared through AssertRect or the two tolerant vector
 * comparers, since the sums are done in floats.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.UI;

public class RectTransformLayoutTests
{
    // screen, anchors, pivot, anchored position, size delta -> screen rect in pixels (y up).
    [Theory]
    [InlineData(1080, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 860f, 490f, 200f, 100f)]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)]
    [InlineData(540, 960, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1920f, 1080f)]
    [InlineData(1080, 1920, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 20f, 1840f, 100f, 50f)]
    [InlineData(540, 960, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 10f, 920f, 50f, 25f)]
    [InlineData(1920, 1080, 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 20f, 1000f, 100f, 50f)]
    [InlineData(1080, 1920, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 40f, -100f, 80f, 50f, 40f, 980f, 80f)]
    [InlineData(540, 960, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 40f, -100f, 80f, 25f, 20f, 490f, 40f)]
    [InlineData(1080, 1920, 0.5f, 0.5f, 0.5f, 0.5f, 1f, 0f, 0f, 0f, 200f, 100f, 340f, 960f, 200f, 100f)]
    public void Element_lands_on_the_expected_pixels(int w, int h, float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float width, float height)
    {
        using var ui = new UiFixture(w, h);
        // The top-left row at 1080 × 1920 puts the pivot at (20, 1920 - 30) = (20, 1890), and the
        // 50-high element hangs below it, so y is 1840. In the bottom-stretched row the size delta
        // of -100 is added to the anchor span, giving a width of 1080 - 100 = 980 that starts at x
        // = 50.
        var rt = ui.Element("e", new(minX, minY), new(maxX, maxY), new(posX, posY), new(sizeX, sizeY), new(pivotX, pivotY));
        AssertRect(new Rect(x, y, width, height), rt.GetScreenRect());
    }

    /// <summary>
    /// The ratios blend as powers, not as a plain average: widthRatio^(1 - match) ×
    /// heightRatio^match. For 1920 × 1080 they are 1.7778 and 0.5625, and an even match gives the
    /// root of their product, which is 1, where an average would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    public void Scale_factor_blends_width_and_height_ratios(int w, int h, float match, float expected) =>
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(1080, 1920), match, w, h), 4);

    // Expand: the whole reference rectangle fits, the screen's extra room widens the canvas on its longer side.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920f)]
    [InlineData(1280, 400, 0.208333f, 6144f, 1920f)]
    [InlineData(200, 700, 0.185185f, 1080f, 3780f)]
    [InlineData(400, 700, 0.364583f, 1097.14f, 1920f)]
    public void Expand_fits_the_reference_rectangle_and_widens_the_canvas_on_the_longer_side(int w, int h, float scale, float canvasW, float canvasH)
    {
        using var ui = new UiFixture(w, h);
        var canvas = ui.Canvas;
        canvas.scaleMode = CanvasScaleMode.Expand;
        // A match of 1 would follow height alone and give 0.364583 at 200 × 700. The expected
        // 0.185185 shows that Expand disregards it and takes the smaller ratio, 200 / 1080, which
        // makes the canvas 700 / 0.185185 = 3780 high.
        canvas.matchWidthOrHeight = 1f;
        var panel = ui.Element("panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ui.Host.Step();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, panel.Width, 1);
        Assert.Equal(canvasH, panel.Height, 1);
        AssertRect(new Rect(0, 0, w, h), panel.GetScreenRect());
    }

    [Fact]
    public void Local_scale_acts_around_the_pivot_and_children_follow_the_parent()
    {
        using var ui = new UiFixture();
        var panel = ui.Element("panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), pivot: Vector2.Zero);
        var child = ui.Element("child", Vector2.Zero, Vector2.One, Vector2.Zero, new(-20, -20), parent: panel.Object);
        // The pivot is the panel's lower left corner, at (540, 960), so doubling the scale leaves
        // that corner in place. The child is 180 × 80 with a margin of 10 on each side, which
        // doubles to 360 × 160 with a margin of 20, starting at (560, 980).
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        AssertRect(new Rect(540, 960, 400, 200), panel.GetScreenRect());
        AssertRect(new Rect(560, 980, 360, 160), child.GetScreenRect());
    }

    [Fact]
    public void Anchored_position_and_transform_stay_in_step_whichever_one_code_moves()
    {
        using var ui = new UiFixture(540, 960);
        var rt = ui.Element("e", new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 0), new(10, 10));
        ui.Host.Step();
        // The scale is 0.5, so 100 canvas units to the right of centre are 50 pixels.
        Assert.Equal(new Vector3(270 + 50, 480, 0), rt.Transform.Position, new Vec3Close());

        // Game code moving the object in world space (pixels): the anchored position follows.
        rt.Transform.Position = new Vector3(270, 480 + 100, 0);
        // The reverse conversion divides by the scale: 100 pixels above the centre become 200
        // units.
        Assert.Equal(new Vector2(0, 200), rt.AnchoredPosition);

        rt.AnchoredPosition = new Vector2(-100, 0);
        Assert.Equal(new Vector3(270 - 50, 480, 0), rt.Transform.Position, new Vec3Close());
    }

    [Fact]
    public void Spawning_a_template_at_a_screen_point_keeps_that_point()
    {
        using var ui = new UiFixture(540, 960);
        var template = SceneObject.CreateTemplate("word");
        var trt = template.AddComponent<RectTransform>();
        // This position differs from the spawn point on purpose: the copy must land at the point
        // passed to Instantiate, not where the template was.
        trt.anchoredPosition = new Vector2(300, 300);
        var copy = ui.Host.Scene.Instantiate(template, new Vector3(100, 200, 0), Quaternion.Identity, ui.Canvas.Transform);
        var rt = copy.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(100, 200), rt.GetScreenRect().Center, new Vec2Close());
        Assert.Equal(WorldToCanvas.ScreenToAnchoredPosition(rt, new Vector2(100, 200)), rt.AnchoredPosition, new Vec2Close());
    }

    [Fact]
    public void Screen_points_and_anchored_positions_convert_both_ways()
    {
        using var ui = new UiFixture(540, 960);
        var rt = ui.Element("e", new(0f, 1f), new(0f, 1f), Vector2.Zero, new(10, 10));
        var anchored = WorldToCanvas.ScreenToAnchoredPosition(rt, new Vector2(54, 900));
        // The anchor is the screen's top left corner, (0, 960). The offset of (54, -60) pixels
        // divided by the 0.5 scale gives (108, -120).
        Assert.Equal(new Vector2(108, -120), anchored, new Vec2Close());
        Assert.Equal(new Vector2(54, 900), WorldToCanvas.AnchoredPositionToScreen(rt, anchored), new Vec2Close());
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// Treats points less than 0.001 apart as equal. The hash is constant because values that
    /// compare equal must share one, and nearby floats would otherwise hash differently.
    /// </summary>
    private sealed class Vec2Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class Vec3Close : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
