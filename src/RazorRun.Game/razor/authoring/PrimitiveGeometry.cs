using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Small smooth shapes for props, the razor and hair: rounded boxes (spheres and capsules too), domes, strands.</summary>
public static class PrimitiveGeometry
{
    /// <summary>
    /// A box of <paramref name="size"/> with edges rounded by <paramref name="radius"/>: a subdivided cube pushed out
    /// from an inner box. Size equal to 2 × radius on every axis is a sphere; on two axes, a capsule.
    /// </summary>
    public static MeshBuffers RoundedBox(Vector3 size, float radius, int divisions)
    {
        int n = Math.Max(divisions, 1);
        var half = size * 0.5f;
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z))));
        var inner = half - new Vector3(radius);
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in axes)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            u = Vector3.Cross(v, normal);
            int start = b.VertexCount;
            for (int j = 0; j <= n; j++)
            {
                for (int i = 0; i <= n; i++)
                {
                    // A point on the cube of half size 1, spread so rounded corners get as many rows as flat faces.
                    var c = normal + u * (2f * i / n - 1f) + v * (2f * j / n - 1f);
                    var p = c * half;
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    var nn = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : normal;
                    b.Add(clamped + nn * radius, nn);
                }
            }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a = start + j * (n + 1) + i;
                    int a1 = a + 1, c = a + n + 1, d = c + 1;
                    b.Triangle(a, a1, d);
                    b.Triangle(a, d, c);
                }
        }
        b.FaceOutwards(Vector3.Zero);
        return MeshBuffers.From(b);
    }

    /// <summary>
    /// A round bump on the ground plane: <paramref name="profile"/> gives the height at a radius fraction 0 (middle) … 1 (rim).
    /// Every call with the same rings and segments has the same topology, so shapes of one bump can be blended.
    /// </summary>
    public static MeshBuffers Dome(float radius, int rings, int segments, Func<float, float> profile)
    {
        rings = Math.Max(rings, 2);
        segments = Math.Max(segments, 3);
        var b = new MeshBuilder();
        b.Add(new Vector3(0f, profile(0f), 0f));
        for (int r = 1; r <= rings; r++)
        {
            float f = r / (float)rings;
            for (int k = 0; k < segments; k++)
            {
                float a = k * MathF.Tau / segments;
                b.Add(new Vector3(MathF.Cos(a) * radius * f, profile(f), MathF.Sin(a) * radius * f));
            }
        }
        for (int k = 0; k < segments; k++)
        {
            int k1 = (k + 1) % segments;
            b.Triangle(0, 1 + k1, 1 + k);
        }
        for (int r = 1; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                int a = 1 + (r - 1) * segments + k, a1 = 1 + (r - 1) * segments + k1;
                int c = 1 + r * segments + k, d = 1 + r * segments + k1;
                b.Triangle(a, a1, d);
                b.Triangle(a, d, c);
            }
        b.ComputeNormals();
        if (b.NormalAt(0).Y < 0f)
        {
            b.FlipAll();
            b.ComputeNormals();
        }
        return MeshBuffers.From(b);
    }

    /// <summary>
    /// One hair strand of unit length standing on the origin along +y, unit radius at the root tapering to
    /// <paramref name="tipRadius"/>, with a slight bend towards +z; scaled per strand (thickness, length, thickness).
    /// </summary>
    public static MeshBuffers Strand(int sides, int rows, float tipRadius, float bend)
    {
        sides = Math.Max(sides, 3);
        rows = Math.Max(rows, 1);
        var b = new MeshBuilder();
        for (int r = 0; r <= rows; r++)
        {
            float t = r / (float)rows;
            float rad = 1f + (tipRadius - 1f) * t;
            var c = new Vector3(0f, t, bend * t * t);
            for (int k = 0; k < sides; k++)
            {
                float a = k * MathF.Tau / sides;
                b.Add(c + new Vector3(MathF.Cos(a) * rad, 0f, MathF.Sin(a) * rad));
            }
        }
        int tip = b.Add(new Vector3(0f, 1.02f, bend));
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                int a = r * sides + k, a1 = r * sides + k1, c = (r + 1) * sides + k, d = (r + 1) * sides + k1;
                b.Triangle(a, d, a1);
                b.Triangle(a, c, d);
            }
        for (int k = 0; k < sides; k++)
        {
            int k1 = (k + 1) % sides;
            b.Triangle(rows * sides + k, tip, rows * sides + k1);
        }
        // Outward from the strand's own (bent) axis.
        b.FaceOutwards(p => new Vector3(p.X, 0f, p.Z - bend * p.Y * p.Y));
        b.ComputeNormals();
        return MeshBuffers.From(b);
    }

    /// <summary>
    /// The strand of <see cref="Strand"/> as a ribbon for a camera-facing material (<see cref="Material.ribbon"/>):
    /// <paramref name="rows"/> rows of two triangles between pairs of edge vertices at ±radius across the axis, then
    /// the point; each normal runs along the axis. With no rows it is one triangle from the root to the point, its
    /// root widened to cover what the tapered strand covers. A field of thousands costs the GPU a fraction of round
    /// strands: a thin strand costs by its triangles there, not by its pixels.
    /// </summary>
    public static MeshBuffers StrandRibbon(int rows, float tipRadius, float bend)
    {
        rows = Math.Max(rows, 0);
        var b = new MeshBuilder();
        var point = new Vector3(0f, 1.02f, bend);
        if (rows == 0)
        {
            var axis = Vector3.Normalize(point);
            float root = 1f + tipRadius;
            b.Add(new Vector3(-root, 0f, 0f), axis);
            b.Add(new Vector3(root, 0f, 0f), axis);
            b.Add(point, axis);
            b.Triangle(0, 1, 2);
            return MeshBuffers.From(b);
        }
        for (int r = 0; r <= rows; r++)
        {
            float t = r / (float)rows;
            float rad = 1f + (tipRadius - 1f) * t;
            var axis = Vector3.Normalize(new Vector3(0f, 1f, 2f * bend * t));
            b.Add(new Vector3(-rad, t, bend * t * t), axis);
            b.Add(new Vector3(rad, t, bend * t * t), axis);
        }
        int tip = b.Add(point, Vector3.Normalize(new Vector3(0f, 1f, 2f * bend)));
        // Wound so that, once the ribbon is turned to the eye, its front faces the eye.
        for (int r = 0; r < rows; r++)
        {
            int l0 = r * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            b.Triangle(l0, r0, l1);
            b.Triangle(r0, r1, l1);
        }
        b.Triangle(rows * 2, rows * 2 + 1, tip);
        return MeshBuffers.From(b);
    }
}
