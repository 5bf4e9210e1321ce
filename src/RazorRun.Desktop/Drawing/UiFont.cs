using System.Text;
using RazorRun.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RazorRun.Desktop.Drawing;

/// <summary>
/// The canvas font: the shipped face rendered as a signed distance field with a small shader, so text stays sharp
/// at every size; a plain bitmap atlas (or raylib's built-in font) when that is not possible.
/// </summary>
internal sealed unsafe class UiFont
{
    public const int BaseSize = 64;

    // Distance to the glyph edge sits in alpha with the edge at one half; fwidth keeps the edge ramp about a pixel wide.
    private const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d), 0.0001) * 0.7;
            float a = smoothstep(0.5 - w, 0.5 + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    public Font Font;
    public Shader Shader;
    public bool IsSdf;
    public bool OwnsFont;
    private readonly int[] _latin = new int[256];

    public static UiFont Load(string? path, Log log)
    {
        var f = new UiFont();
        if (path != null && File.Exists(path))
        {
            if (!f.TryLoadSdf(path, log))
            {
                f.Font = LoadFontEx(path, BaseSize, null, 0);
                f.OwnsFont = IsFontValid(f.Font);
                if (!f.OwnsFont) log.Error($"[UI] {path}: the font could not be read; using the built-in font.");
            }
        }
        else
        {
            log.Error($"[UI] {path ?? "content/fonts/Quicksand-Bold.ttf"}: font file not found; using the built-in font.");
        }
        if (!f.OwnsFont) f.Font = GetFontDefault();
        if (f.OwnsFont) SetTextureFilter(f.Font.Texture, TextureFilter.Bilinear);
        for (int c = 0; c < 256; c++) f._latin[c] = GetGlyphIndex(f.Font, c);
        return f;
    }

    private bool TryLoadSdf(string path, Log log)
    {
        byte[] data = File.ReadAllBytes(path);
        // Printable ASCII and Latin-1, enough for the game's words and names.
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Sdf);
        if (glyphs == null) return false;

        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, 0, 1);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = 0,
            Glyphs = glyphs,
            Recs = recs,
            Texture = LoadTextureFromImage(atlas),
        };
        UnloadImage(atlas);

        var fs = Encoding.UTF8.GetBytes(SdfFragment + "\0");
        Shader shader;
        fixed (byte* p = fs) shader = LoadShaderFromMemory(null, (sbyte*)p);
        if (!IsShaderValid(shader) || !IsTextureValid(font.Texture))
        {
            log.Warning("[UI] The distance-field text shader did not build; drawing text from a bitmap atlas.");
            UnloadFont(font);
            return false;
        }
        Font = font;
        Shader = shader;
        IsSdf = true;
        OwnsFont = true;
        return true;
    }

    public int GlyphIndex(int codepoint) => (uint)codepoint < 256u ? _latin[codepoint] : GetGlyphIndex(Font, codepoint);

    /// <summary>Advance of a glyph at <paramref name="size"/> pixels (or canvas units).</summary>
    public float Advance(int glyph, float size)
    {
        var g = Font.Glyphs[glyph];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
        return adv * size / Font.BaseSize;
    }

    public void Unload()
    {
        if (IsSdf) UnloadShader(Shader);
        if (OwnsFont) UnloadFont(Font);
    }
}
