using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

/// <summary>
/// Every panel of every shipped canvas, laid out on screens of many shapes: whatever is drawn lies on the screen,
/// buttons do not cover one another, texts within a panel do not run into one another and stay readable. Panels
/// are found in the content (a canvas's children that draw something), so a panel added later is covered too.
/// </summary>
public class ShippedCanvasLayoutTests
{
    // Entry animations of the shipped panels (fly-ins, pops) end within 0.55 s; from then on a panel rests or loops
    // (pulses, swings), so its extents are taken over the frames of the next 1.5 s, longer than any loop.
    private const float Settle = 0.6f, Watch = 1.5f, Frame = 1f / 32f;

    // Small windows must still show words a player can read: a line of at least this many pixels.
    private const float MinGlyphPixels = 8f;

    public static TheoryData<int, int> Screens => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 1280, 400 }, { 400, 700 }, { 200, 700 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_panel_fits_the_screen_with_no_overlaps(int width, int height)
    {
        using var game = new GameHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        game.Host.FrameTime = Frame;
        Assert.True(ContentLoader.Install(game.Runtime, ContentRoot(), typeof(GameAssembly).Assembly));
        var templates = game.Runtime.Service<TemplateLibrary>();
        var canvases = new List<SceneObject>();
        game.Load("Layout", s =>
        {
            foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), "templates"), "*.json"))
            {
                var t = templates.Get(Path.GetFileNameWithoutExtension(file));
                if (t?.GetComponent<Canvas>() != null) canvases.Add(s.Instantiate(t));
            }
        });
        Assert.NotEmpty(canvases);

        var faults = new List<string>();
        int panels = 0;
        foreach (var canvas in canvases)
        {
            var own = PanelsOf(canvas);
            foreach (var panel in own)
            {
                panels++;
                foreach (var other in own) other.SetActive(ReferenceEquals(other, panel));
                Check(game, panel, width, height, faults);
            }
        }
        Assert.True(panels >= 6, $"only {panels} panels found");
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>The children of a canvas that draw something.</summary>
    private static List<SceneObject> PanelsOf(SceneObject canvas)
    {
        var panels = new List<SceneObject>();
        foreach (var child in canvas.Transform.Children)
            if (child.Object.GetComponent<RectTransform>() != null && child.Object.GetComponentInChildren<Graphic>(includeInactive: true) != null)
                panels.Add(child.Object);
        return panels;
    }

    private static void Check(GameHost game, SceneObject panel, int width, int height, List<string> faults)
    {
        for (float t = 0f; t < Settle; t += Frame) game.Step();
        var graphics = new Dictionary<Graphic, Rect>();
        var texts = new Dictionary<Label, Rect>();
        var buttons = new Dictionary<Button, Rect>();
        float smallest = float.PositiveInfinity;
        Label? smallestLabel = null;
        for (float t = 0f; t < Watch; t += Frame)
        {
            game.Step();
            foreach (var g in panel.GetComponentsInChildren<Graphic>())
            {
                if (!g.Enabled || g.RectTransform == null) continue;
                if (g is Label label)
                {
                    if (string.IsNullOrWhiteSpace(label.PlainText) || label.color.a <= 0f) continue;
                    Grow(texts, label, TextExtent.OnScreen(label));
                    float px = TextExtent.GlyphPixels(label);
                    if (px < smallest) { smallest = px; smallestLabel = label; }
                }
                else if (g.color.a > 0f) Grow(graphics, g, g.RectTransform.LaidOutScreenRect());
            }
            foreach (var b in panel.GetComponentsInChildren<Button>())
                if (b.Enabled && b.GetComponent<RectTransform>() is { } rt) Grow(buttons, b, rt.LaidOutScreenRect());
        }

        foreach (var (g, r) in graphics) Inside(g, r, "image", width, height, faults);
        foreach (var (l, r) in texts) Inside(l, r, $"text \"{l.PlainText}\"", width, height, faults);
        foreach (var (b, r) in buttons) Inside(b, r, "button", width, height, faults);
        Apart(buttons, "buttons", faults);
        Apart(texts, "texts", faults);
        if (smallestLabel != null && smallest < MinGlyphPixels)
            faults.Add($"{smallestLabel.Object.Path}: text \"{smallestLabel.PlainText}\" is {smallest:0.#} px tall, below {MinGlyphPixels} px");
    }

    private static void Grow<T>(Dictionary<T, Rect> extents, T key, Rect r) where T : notnull
    {
        if (extents.TryGetValue(key, out var had))
        {
            float x = MathF.Min(had.X, r.X), y = MathF.Min(had.Y, r.Y);
            r = new Rect(x, y, MathF.Max(had.XMax, r.XMax) - x, MathF.Max(had.YMax, r.YMax) - y);
        }
        extents[key] = r;
    }

    // Half a pixel of slack for rounding: a full-screen backdrop is exactly the screen.
    private static void Inside(Component c, Rect r, string what, int width, int height, List<string> faults)
    {
        const float slack = 0.5f;
        if (r.X < -slack || r.Y < -slack || r.XMax > width + slack || r.YMax > height + slack)
            faults.Add($"{c.Object.Path}: {what} at {Show(r)} leaves the {width}x{height} screen");
    }

    private static void Apart<T>(Dictionary<T, Rect> extents, string what, List<string> faults) where T : Component
    {
        var list = extents.ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                var (a, ra) = list[i];
                var (b, rb) = list[j];
                float w = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.X, rb.X);
                float h = MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.Y, rb.Y);
                if (w > 0.5f && h > 0.5f)
                    faults.Add($"{what} overlap: {a.Object.Path} {Show(ra)} and {b.Object.Path} {Show(rb)}");
            }
    }

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0})-({r.XMax:0},{r.YMax:0})";

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RazorRun.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No repository above " + AppContext.BaseDirectory);
    }
}
