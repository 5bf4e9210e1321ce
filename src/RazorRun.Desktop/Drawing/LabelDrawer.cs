using System.Numerics;
using RazorRun.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace RazorRun.Desktop.Drawing;

/// <summary>
/// Draws a canvas label in the UI font: its glyphs laid out once per text and size (<see cref="LabelLayout"/>), then
/// its shadow, its outline as eight offset copies, and the glyphs in their runs' colours. Owns the font.
/// </summary>
internal sealed unsafe class LabelDrawer : IDisposable
{
    private readonly UiFont _font;

    public LabelDrawer(UiFont font) { _font = font; }

    /// <param name="dest">The label's laid-out rectangle in window pixels.</param>
    /// <param name="unitFallback">Window pixels per canvas unit, for a label laid out with no height.</param>
    public void Draw(Label label, RectTransform rt, Rectangle dest, float unitFallback, float frameAlpha)
    {
        var font = _font;
        var local = rt.LaidOutRect;
        if (label.PlainText.Length == 0) return;
        if (label.BackendData is not LabelLayout layout)
        {
            layout = new LabelLayout();
            label.BackendData = layout;
        }
        if (!layout.IsCurrent(label, local.Width, local.Height, font)) layout.Build(label, local.Width, local.Height, font);
        if (layout.Count == 0) return;

        float unit = local.Height > 0f ? dest.Height / local.Height : unitFallback;
        float unitX = local.Width > 0f ? dest.Width / local.Width : unit;
        var origin = new Vector2(dest.X, dest.Y);
        float alpha = frameAlpha * Math.Clamp(label.color.a, 0f, 1f);

        if (font.IsSdf) BeginShaderMode(font.Shader);
        if (label.shadowColor.a > 0f)
        {
            var off = new Vector2(label.shadowOffset.X * unit, -label.shadowOffset.Y * unit);
            DrawGlyphs(layout, label, origin + off, unitX, unit, CanvasDrawer.ToRaylib(label.shadowColor, alpha), frameAlpha, false);
        }
        if (label.outlineWidth > 0f && label.outlineColor.a > 0f)
        {
            float w = MathF.Max(0.5f, label.outlineWidth * unit);
            var oc = CanvasDrawer.ToRaylib(label.outlineColor, alpha);
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                DrawGlyphs(layout, label, origin + new Vector2(MathF.Cos(ang) * w, MathF.Sin(ang) * w), unitX, unit, oc, frameAlpha, false);
            }
        }
        DrawGlyphs(layout, label, origin, unitX, unit, default, frameAlpha, true);
        if (font.IsSdf) EndShaderMode();
    }

    private void DrawGlyphs(LabelLayout layout, Label label, Vector2 origin, float unitX, float unit, RColor fixedColor, float frameAlpha, bool runColors)
    {
        var font = _font.Font;
        var glyphs = layout.Glyphs;
        for (int i = 0; i < layout.Count; i++)
        {
            ref var g = ref glyphs[i];
            RColor tint = fixedColor;
            if (runColors)
            {
                var run = label.GetRun(g.Run);
                var c = run.HasColor ? run.Color.WithAlpha(run.Color.a * label.color.a) : label.color;
                tint = CanvasDrawer.ToRaylib(c, frameAlpha);
            }
            if (tint.A == 0) continue;
            var rec = font.Recs[g.Glyph];
            var info = font.Glyphs[g.Glyph];
            float px = g.Size * unit;
            float scale = px / font.BaseSize;
            float pad = font.GlyphPadding;
            var dst = new Rectangle(
                origin.X + g.X * unitX + (info.OffsetX - pad) * scale,
                origin.Y + g.Y * unit + (info.OffsetY - pad) * scale,
                (rec.Width + 2f * pad) * scale,
                (rec.Height + 2f * pad) * scale);
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
            DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            if (g.Bold)
            {
                // Heavier strokes from the same face: the glyph again, a hair to the right.
                dst.X += MathF.Max(0.6f, px * 0.03f);
                DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
        }
    }

    public void Dispose() => _font.Unload();
}
