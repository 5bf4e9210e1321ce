using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Builds the smooth closed surfaces that bodies are made of, as rows of rings with an outward-facing winding.</summary>
public static class BodyGeometry
{
    /// <summary>
    /// A tube along the curve through <paramref name="centre"/> with the radius running through <paramref name="radii"/>
    /// (spread evenly along the length), an elliptic cross-section (<paramref name="crossScale"/>: right, up) and round caps.
    /// </summary>
    public static MeshBuffers Limb(Vector3[] centre, float[] radii, Vector2 crossScale, int rings, int segments)
    {
        var curve = new SplinePath { points = centre.Length >= 2 ? centre : new[] { Vector3.Zero, Vector3.UnitZ } };
        float length = curve.Length;
        rings = Math.Max(rings, 6);
        segments = Math.Max(segments, 4);
        const int capRows = 8;
        int rows = segments + 1 + 2 * capRows;
        var pos = new Vector3[rows * rings];
        var centres = new Vector3[rows];
        int row = 0;

        void Ring(Vector3 c, Vector3 right, Vector3 up, float r)
        {
            centres[row] = c;
            for (int k = 0; k < rings; k++)
            {
                float a = (k + 0.5f) * MathF.Tau / rings;
                pos[row * rings + k] = c + MathF.Cos(a) * r * crossScale.X * right + MathF.Sin(a) * r * crossScale.Y * up;
            }
            row++;
        }

        // Start cap: from the tip back to the full radius, a quarter circle in profile.
        curve.Evaluate(0f, out var p0, out var t0, out var u0);
        var r0 = Vector3.Cross(u0, t0);
        float rad0 = RadiusAt(radii, 0f);
        for (int i = 0; i < capRows; i++)
        {
            float th = i / (float)capRows * MathF.PI * 0.5f;
            Ring(p0 - t0 * rad0 * MathF.Cos(th), r0, u0, MathF.Max(rad0 * MathF.Sin(th), 1e-4f));
        }
        for (int s = 0; s <= segments; s++)
        {
            float d = length * s / segments;
            curve.Evaluate(d, out var p, out var t, out var u);
            Ring(p, Vector3.Cross(u, t), u, RadiusAt(radii, d / MathF.Max(length, 1e-6f)));
        }
        curve.Evaluate(length, out var p1, out var t1, out var u1);
        var r1 = Vector3.Cross(u1, t1);
        float rad1 = RadiusAt(radii, 1f);
        for (int i = capRows - 1; i >= 0; i--)
        {
            float th = i / (float)capRows * MathF.PI * 0.5f;
            Ring(p1 + t1 * rad1 * MathF.Cos(th), r1, u1, MathF.Max(rad1 * MathF.Sin(th), 1e-4f));
        }
        return FromRings(pos, centres, rows, rings);
    }

    /// <summary>An ellipsoid with the semi-axes <paramref name="radii"/>, centred on the origin.</summary>
    public static MeshBuffers Ellipsoid(Vector3 radii, int rings, int rows)
    {
        rings = Math.Max(rings, 6);
        rows = Math.Max(rows, 4);
        var pos = new Vector3[(rows + 1) * rings];
        var centres = new Vector3[rows + 1];
        for (int i = 0; i <= rows; i++)
        {
            // Rows run from the back pole (−z) to the front pole (+z), so a path along z crosses the rings.
            float phi = -MathF.PI * 0.5f + MathF.PI * i / rows;
            float cz = MathF.Sin(phi), cr = MathF.Cos(phi);
            centres[i] = new Vector3(0f, 0f, radii.Z * cz);
            for (int k = 0; k < rings; k++)
            {
                float a = (k + 0.5f) * MathF.Tau / rings;
                pos[i * rings + k] = new Vector3(radii.X * cr * MathF.Cos(a), radii.Y * cr * MathF.Sin(a), radii.Z * cz);
            }
        }
        return FromRings(pos, centres, rows + 1, rings);
    }

    /// <summary>
    /// A rounded slab (width along x, thickness along y, length along z) whose top bends down towards its sides by
    /// <paramref name="bend"/> and has a shallow groove of depth <paramref name="groove"/> along its middle, like a back.
    /// </summary>
    /// <remarks>
    /// <paramref name="mounds"/> raises two soft mounds either side of the groove in the front half, like a chest;
    /// 0 leaves the top smooth.
    /// </remarks>
    public static MeshBuffers Panel(float width, float thickness, float length, float bend, float groove, int rings, int rows,
        float mounds = 0f)
    {
        rings = Math.Max(rings, 8);
        rows = Math.Max(rows, 4);
        float a = width * 0.5f, b = thickness * 0.5f, c = length * 0.5f;
        // Superellipse exponents: a boxy outline across and a flatter top than an ellipse, with round edges.
        const float across = 0.45f, along = 0.35f;
        var pos = new Vector3[(rows + 1) * rings];
        var centres = new Vector3[rows + 1];
        for (int i = 0; i <= rows; i++)
        {
            float phi = -MathF.PI * 0.5f + MathF.PI * i / rows;
            float cz = SignedPow(MathF.Sin(phi), along), cr = SignedPow(MathF.Cos(phi), along);
            centres[i] = new Vector3(0f, 0f, c * cz);
            for (int k = 0; k < rings; k++)
            {
                float ang = (k + 0.5f) * MathF.Tau / rings;
                float x = a * cr * SignedPow(MathF.Cos(ang), across);
                float y = b * cr * SignedPow(MathF.Sin(ang), across);
                float xn = x / a;
                y -= bend * xn * xn;
                if (y > 0f)
                {
                    y -= groove * MathF.Exp(-(x * x) / (0.02f * a * a));
                    if (mounds != 0f) y += mounds * Mounds(x / a, cz) * (y / b);
                }
                pos[i * rings + k] = new Vector3(x, y, c * cz);
            }
        }
        return FromRings(pos, centres, rows + 1, rings);
    }

    // Two round mounds at two fifths of the half-width either side, centred three tenths of the way to the front end.
    private static float Mounds(float xn, float zn)
    {
        float dx = MathF.Abs(xn) - 0.42f, dz = zn - 0.3f;
        return MathF.Exp(-(dx * dx) / 0.06f - (dz * dz) / 0.09f);
    }

    private static float SignedPow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);

    /// <summary>Radius at fraction <paramref name="f"/> of the length, through the authored radii with smooth steps between them.</summary>
    public static float RadiusAt(float[] radii, float f)
    {
        if (radii == null || radii.Length == 0) return 0.5f;
        if (radii.Length == 1) return radii[0];
        float x = Math.Clamp(f, 0f, 1f) * (radii.Length - 1);
        int i = Math.Min((int)x, radii.Length - 2);
        float t = x - i;
        t = t * t * (3f - 2f * t);
        return radii[i] + (radii[i + 1] - radii[i]) * t;
    }

    // Ring vertices sit half a step off the axes, so the line along the top of a body (where paths run) is the
    // middle of faces and not an edge: a ray straight down an edge between two triangles can slip through them.
    // Quads between neighbouring rings; each ring closes on itself. The winding is chosen so faces look away from the row centres.
    private static MeshBuffers FromRings(Vector3[] pos, Vector3[] centres, int rows, int rings)
    {
        var idx = new int[(rows - 1) * rings * 6];
        int w = 0;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int k = 0; k < rings; k++)
            {
                int k1 = (k + 1) % rings;
                int a = r * rings + k, b = r * rings + k1, c = (r + 1) * rings + k1, d = (r + 1) * rings + k;
                idx[w++] = a; idx[w++] = b; idx[w++] = c;
                idx[w++] = a; idx[w++] = c; idx[w++] = d;
            }
        }
        double outward = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var pa = pos[idx[i]];
            var face = Vector3.Cross(pos[idx[i + 1]] - pa, pos[idx[i + 2]] - pa);
            outward += Vector3.Dot(face, pa - centres[idx[i] / rings]);
        }
        if (outward < 0)
            for (int i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        var mesh = new MeshBuffers { positions = pos, indices = idx };
        mesh.ComputeNormals();
        return mesh;
    }

    /// <summary>Paints the vertices a skin colour with soft blotches of <paramref name="variation"/> and a warmer tint in places.</summary>
    public static void PaintSkin(MeshBuffers mesh, Vector4 skin, Vector4 blush, float variation, float blotchSize, int seed)
    {
        var colors = new Vector4[mesh.positions.Length];
        var rng = new RandomSource(seed);
        var o1 = new Vector3(rng.Range(-50f, 50f), rng.Range(-50f, 50f), rng.Range(-50f, 50f));
        var o2 = new Vector3(rng.Range(-50f, 50f), rng.Range(-50f, 50f), rng.Range(-50f, 50f));
        float inv = 1f / MathF.Max(blotchSize, 1e-3f);
        for (int i = 0; i < colors.Length; i++)
        {
            var p = mesh.positions[i] * inv;
            float shade = ValueNoise(p + o1) * 2f - 1f;
            float warm = MathF.Max(0f, ValueNoise(p * 0.6f + o2) - 0.55f) * 2.2f;
            var c = Vector4.Lerp(skin, blush, Math.Clamp(warm, 0f, 1f));
            float k = 1f + shade * variation;
            colors[i] = new Vector4(Math.Clamp(c.X * k, 0f, 1f), Math.Clamp(c.Y * k, 0f, 1f), Math.Clamp(c.Z * k, 0f, 1f), 1f);
        }
        mesh.colors = colors;
    }

    private static float ValueNoise(Vector3 p)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - x0), fy = Smooth(p.Y - y0), fz = Smooth(p.Z - z0);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float c00 = Lerp(Hash(x0, y0, z0), Hash(x0 + 1, y0, z0), fx);
        float c10 = Lerp(Hash(x0, y0 + 1, z0), Hash(x0 + 1, y0 + 1, z0), fx);
        float c01 = Lerp(Hash(x0, y0, z0 + 1), Hash(x0 + 1, y0, z0 + 1), fx);
        float c11 = Lerp(Hash(x0, y0 + 1, z0 + 1), Hash(x0 + 1, y0 + 1, z0 + 1), fx);
        return Lerp(Lerp(c00, c10, fy), Lerp(c01, c11, fy), fz);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Hash(int x, int y, int z)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
