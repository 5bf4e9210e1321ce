using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// The rings a limb or an ellipsoid is lofted through, as <see cref="BodyGeometry"/> places them (each ring the
/// ellipse its mesh's vertices sit on), for a <see cref="RingHullCollider"/> that follows the body's true curve.
/// </summary>
public static class BodyRings
{
    /// <summary>A row of rings: ring i is <c>Centres[i] + cos t · AxesA[i] + sin t · AxesB[i]</c>.</summary>
    public readonly record struct Rings(Vector3[] Centres, Vector3[] AxesA, Vector3[] AxesB);

    /// <summary>The rings of <see cref="BodyGeometry.Limb"/> with <paramref name="segments"/> steps along it, caps included.</summary>
    public static Rings Limb(Vector3[] centre, float[] radii, Vector2 crossScale, int segments)
    {
        var curve = new SplinePath { points = centre.Length >= 2 ? centre : new[] { Vector3.Zero, Vector3.UnitZ } };
        float length = curve.Length;
        segments = Math.Max(segments, 4);
        const int capRows = 8;
        int rows = segments + 1 + 2 * capRows;
        var c = new Vector3[rows];
        var a = new Vector3[rows];
        var b = new Vector3[rows];
        int row = 0;

        void Ring(Vector3 at, Vector3 right, Vector3 up, float r)
        {
            c[row] = at;
            a[row] = r * crossScale.X * right;
            b[row] = r * crossScale.Y * up;
            row++;
        }

        curve.Evaluate(0f, out var p0, out var t0, out var u0);
        var r0 = Vector3.Cross(u0, t0);
        float rad0 = BodyGeometry.RadiusAt(radii, 0f);
        for (int i = 0; i < capRows; i++)
        {
            float th = i / (float)capRows * MathF.PI * 0.5f;
            Ring(p0 - t0 * rad0 * MathF.Cos(th), r0, u0, MathF.Max(rad0 * MathF.Sin(th), 1e-4f));
        }
        for (int s = 0; s <= segments; s++)
        {
            float d = length * s / segments;
            curve.Evaluate(d, out var p, out var t, out var u);
            Ring(p, Vector3.Cross(u, t), u, BodyGeometry.RadiusAt(radii, d / MathF.Max(length, 1e-6f)));
        }
        curve.Evaluate(length, out var p1, out var t1, out var u1);
        var r1 = Vector3.Cross(u1, t1);
        float rad1 = BodyGeometry.RadiusAt(radii, 1f);
        for (int i = capRows - 1; i >= 0; i--)
        {
            float th = i / (float)capRows * MathF.PI * 0.5f;
            Ring(p1 + t1 * rad1 * MathF.Cos(th), r1, u1, MathF.Max(rad1 * MathF.Sin(th), 1e-4f));
        }
        return new Rings(c, a, b);
    }

    /// <summary>The rings of <see cref="BodyGeometry.Ellipsoid"/> with <paramref name="rows"/> steps from pole to pole.</summary>
    public static Rings Ellipsoid(Vector3 radii, int rows)
    {
        rows = Math.Max(rows, 4);
        var c = new Vector3[rows + 1];
        var a = new Vector3[rows + 1];
        var b = new Vector3[rows + 1];
        for (int i = 0; i <= rows; i++)
        {
            float phi = -MathF.PI * 0.5f + MathF.PI * i / rows;
            float cz = MathF.Sin(phi), cr = MathF.Cos(phi);
            c[i] = new Vector3(0f, 0f, radii.Z * cz);
            a[i] = new Vector3(radii.X * cr, 0f, 0f);
            b[i] = new Vector3(0f, radii.Y * cr, 0f);
        }
        return new Rings(c, a, b);
    }
}
