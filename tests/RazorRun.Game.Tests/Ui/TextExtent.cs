using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Ui;

/// <summary>
/// Where a label's text lies on screen, estimated from what the UI model knows: the label's rectangle, font size,
/// alignment, wrapping and its plain text. The real advances come from the font in the desktop backend, which a
/// headless test does not load, so every glyph is taken as <see cref="GlyphWidthEm"/> of the font size wide: the
/// shipped bold face averages at most 0.66 em a glyph over the canvas's words (the widest, "SOUND ON"), and the
/// drawer adds 0.03 em a glyph for bold, so the estimate is a little wider than the drawn text, never narrower for
/// words like the shipped ones (a run of W or M would beat it). Lines are a font size tall, as the drawer sets them.
/// </summary>
internal static class TextExtent
{
    public const float GlyphWidthEm = 0.7f;

    /// <summary>The text's box on screen in pixels (bottom-left origin, y up).</summary>
    public static Rect OnScreen(Label label)
    {
        var rt = label.RectTransform!;
        var r = rt.LaidOutRect;
        float size = MathF.Max(1f, label.fontSize);
        int lines = CountLines(label.PlainText, size, label.wrap ? r.Width : float.PositiveInfinity, out float widest);
        float height = size * (1f + (lines - 1) * label.lineSpacing);
        float x = label.alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.MiddleLeft or TextAlignment.BottomLeft => r.X,
            TextAlignment.TopRight or TextAlignment.MiddleRight or TextAlignment.BottomRight => r.XMax - widest,
            _ => r.X + (r.Width - widest) * 0.5f,
        };
        float y = label.alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.TopCenter or TextAlignment.TopRight => r.YMax - height,
            TextAlignment.BottomLeft or TextAlignment.BottomCenter or TextAlignment.BottomRight => r.Y,
            _ => r.Y + (r.Height - height) * 0.5f,
        };
        return RectTransform.Bounds(rt.Transform.LocalToWorld, new Rect(x, y, widest, height));
    }

    /// <summary>The drawn height of one line in pixels.</summary>
    public static float GlyphPixels(Label label)
    {
        var m = label.Transform.LocalToWorld;
        return label.fontSize * new Vector2(m.M21, m.M22).Length();
    }


    // Greedy breaks at spaces, as the drawer makes them; a word longer than the line stays whole here.
    private static int CountLines(string text, float size, float width, out float widest)
    {
        float glyph = size * GlyphWidthEm;
        int lines = 0;
        widest = 0f;
        foreach (var paragraph in text.Split('\n'))
        {
            float line = 0f;
            lines++;
            foreach (var word in paragraph.Split(' '))
            {
                float w = word.Length * glyph;
                float withWord = line == 0f ? w : line + glyph + w;
                if (line > 0f && withWord > width)
                {
                    widest = MathF.Max(widest, line);
                    lines++;
                    line = w;
                }
                else line = withWord;
            }
            widest = MathF.Max(widest, line);
        }
        return lines;
    }
}
