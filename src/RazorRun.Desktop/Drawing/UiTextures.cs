/*
 * Paints three white textures on the CPU, the shape held in alpha alone, and uploads them to the
 * GPU. Create calls Make once per texture, and Make asks a coverage function for the alpha of each
 * pixel. Raylib needs its window open for both upload and release, so Create comes after opening
 * it and Unload before closing it.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RazorRun.Desktop.Drawing;

/// <summary>The shapes canvases draw without image files: a white square, an anti-aliased disc (also the source of rounded corners) and a star.</summary>
internal sealed class UiTextures
{
    public const int DiscSize = 256;

    public Texture2D White;
    public Texture2D Disc;
    public Texture2D Star;

    public static UiTextures Create()
    {
        var t = new UiTextures
        {
            White = Make(4, 4, static (_, _, _) => 1f),
            Disc = Make(DiscSize, DiscSize, DiscCoverage),
            Star = Make(DiscSize, DiscSize, StarCoverage),
        };
        return t;
    }

    public void Unload()
    {
        UnloadTexture(White);
        UnloadTexture(Disc);
        UnloadTexture(Star);
    }

    private static unsafe Texture2D Make(int w, int h, Func<float, float, int, float> coverage)
    {
        var img = GenImageColor(w, h, new Color(255, 255, 255, 0));
        byte* px = (byte*)img.Data;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = Math.Clamp(coverage(x + 0.5f, y + 0.5f, w), 0f, 1f);
                // Four bytes a pixel, row by row: pixel (3, 2) of a 256-wide image starts at byte
                // (2 × 256 + 3) × 4 = 2060.
                byte* p = px + (y * w + x) * 4;
                // Transparent texels stay white too, so bilinear filtering brings no dark fringe
                // to the edges.
                p[0] = 255; p[1] = 255; p[2] = 255; p[3] = (byte)MathF.Round(a * 255f);
            }
        var tex = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // Coverage of a pixel by the disc inscribed in the texture: a one-texel ramp at the rim.
    private static float DiscCoverage(float x, float y, int size)
    {
        float r = size * 0.5f;
        float d = MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r));
        // At size 256 this is 127.5 − d: full up to 126.5 from the centre, nothing from 127.5.
        // Make clamps the rest.
        return r - 1f - d + 0.5f;
    }

    private static readonly Vector2[] StarPoints = BuildStar();

    private static Vector2[] BuildStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float radius = i % 2 == 0 ? 0.5f : 0.2f;
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = new Vector2(0.5f + radius * MathF.Cos(ang), 0.52f + radius * MathF.Sin(ang));
        }
        return pts;
    }

    // 4 × 4 samples per pixel against the star outline.
    private static float StarCoverage(float x, float y, int size)
    {
        int inside = 0;
        for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
            {
                // Make passes pixel centres, so −0.5 goes back to the corner; samples sit at
                // 0.125, 0.375, 0.625 and 0.875.
                var p = new Vector2((x - 0.5f + (sx + 0.5f) / 4f) / size, (y - 0.5f + (sy + 0.5f) / 4f) / size);
                if (InPolygon(StarPoints, p)) inside++;
            }
        return inside / 16f;
    }

    private static bool InPolygon(Vector2[] poly, Vector2 p)
    {
        bool c = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Even-odd rule: each edge crossed to the right of p flips c. A level edge fails the
            // first test, so the division never meets zero.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X) c = !c;
        }
        return c;
    }
}
