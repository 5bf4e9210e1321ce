using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class SurfaceRaycastTests
{
    public static TheoryData<string> Bodies => new() { "limb", "ellipsoid", "chest", "tilted limb" };

    private static TriangleSurface Surface(string kind)
    {
        var mesh = kind switch
        {
            "ellipsoid" => BodyGeometry.Ellipsoid(new Vector3(1.5f, 0.8f, 2.5f), 40, 60),
            "chest" => BodyGeometry.Panel(3f, 0.8f, 6f, 0.15f, 0.03f, 40, 60, 0.12f),
            _ => BodyGeometry.Limb(new[] { Vector3.Zero, new Vector3(0.3f, 0.2f, 5f), new Vector3(0f, 0f, 10f) }, new[] { 0.6f, 0.4f, 0.5f }, Vector2.One, 40, 80),
        };
        var world = kind == "tilted limb"
            ? Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(1f, 0.5f, -2f)
            : Matrix4x4.Identity;
        return new TriangleSurface(mesh, world);
    }

    // The nearest front-facing hit over every triangle, in order: what a cast straight down must agree with.
    private static int EveryTriangle(TriangleSurface s, Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        distance = maxDistance;
        int found = -1;
        for (int t = 0; t < s.TriangleCount; t++)
        {
            s.Triangle(t, out var a, out var b, out var c);
            var e1 = b - a;
            var e2 = c - a;
            var pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (det < 1e-12f) continue;
            float inv = 1f / det;
            var tv = origin - a;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(dir, qv) * inv;
            if (v < 0f || u + v > 1f) continue;
            float d = Vector3.Dot(e2, qv) * inv;
            if (d <= 0f || d >= distance) continue;
            distance = d;
            found = t;
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_cast_straight_down_or_up_meets_what_a_search_of_every_triangle_meets(string kind)
    {
        var s = Surface(kind);
        var rng = new RandomSource(3);
        int hits = 0;
        for (int n = 0; n < 3000; n++)
        {
            Vector3 at;
            // Random spots, the triangles' corners and the middles of their edges (where rounding decides).
            s.Triangle(n % s.TriangleCount, out var a, out var b, out _);
            at = (n % 3) switch { 0 => a, 1 => (a + b) * 0.5f, _ => new Vector3(rng.Range(-3f, 4f), 0f, rng.Range(-4f, 12f)) };
            foreach (var dir in new[] { -Vector3.UnitY, Vector3.UnitY })
            {
                var origin = new Vector3(at.X, dir.Y < 0 ? 5f : -5f, at.Z);
                int want = EveryTriangle(s, origin, dir, 12f, out float distance);
                bool hit = s.Raycast(origin, dir * 2f, 12f, out var point, out _);
                Assert.Equal(want >= 0, hit);
                if (!hit) continue;
                hits++;
                Assert.Equal(origin + dir * distance, point);
            }
        }
        Assert.True(hits > 1000, $"only {hits} casts met the body");
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_slanted_cast_meets_what_a_search_of_every_triangle_meets_and_a_zero_direction_meets_nothing(string kind)
    {
        var s = Surface(kind);
        var rng = new RandomSource(5);
        int hits = 0;
        for (int n = 0; n < 600; n++)
        {
            // Aimed from a few units off at a spot near the skin, from every side.
            s.Triangle(rng.Range(0, s.TriangleCount), out var a, out _, out _);
            var dir = Vector3.Normalize(new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f)));
            var origin = a + new Vector3(rng.Range(-0.2f, 0.2f), rng.Range(-0.2f, 0.2f), rng.Range(-0.2f, 0.2f)) - dir * rng.Range(3f, 6f);
            int want = EveryTriangle(s, origin, dir, 30f, out float distance);
            bool hit = s.Raycast(origin, dir * 3f, 30f, out var point, out var normal);
            Assert.Equal(want >= 0, hit);
            if (!hit) continue;
            hits++;
            Assert.True(Vector3.Distance(origin + dir * distance, point) < 1e-4f);
            // Met from outside: the skin there faces back along the cast.
            Assert.True(Vector3.Dot(normal, dir) < 0.2f, $"normal {normal} along the cast {dir}");
        }
        Assert.True(hits > 200, $"only {hits} casts met the body");
        Assert.False(s.Raycast(new Vector3(0f, 5f, 1f), Vector3.Zero, 30f, out _, out _));
    }

    // A sloping sheet over [0, 2] × [0, 3] of n × n quads facing up: y = 0.1 x + 0.05 z.
    private static TriangleSurface Sheet(int n)
    {
        var m = new MeshBuffers { positions = new Vector3[(n + 1) * (n + 1)], indices = new int[n * n * 6] };
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float x = 2f * i / n, z = 3f * j / n;
                m.positions[j * (n + 1) + i] = new Vector3(x, 0.1f * x + 0.05f * z, z);
            }
        int w = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                (m.indices[w], m.indices[w + 1], m.indices[w + 2]) = (a, c, b);
                (m.indices[w + 3], m.indices[w + 4], m.indices[w + 5]) = (b, c, d);
                w += 6;
            }
        return new TriangleSurface(m, Matrix4x4.Identity);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(40)]
    public void A_cast_straight_down_meets_a_sheet_everywhere_over_it_to_its_very_edges_and_nowhere_beside_it(int n)
    {
        var sheet = Sheet(n);
        // Every corner, edge and middle of the quads, and a finer lattice between them; on the sheet's own rim, where
        // rounding decides, as a search of every triangle finds it.
        for (float z = 0f; z <= 3.0001f; z += 3f / (4 * n))
            for (float x = 0f; x <= 2.0001f; x += 2f / (4 * n))
            {
                var at = new Vector3(Math.Clamp(x, 1e-3f, 2f - 1e-3f), 5f, Math.Clamp(z, 1e-3f, 3f - 1e-3f));
                Assert.True(sheet.Raycast(at, -Vector3.UnitY, 10f, out var hit, out var normal), $"no skin under {at}");
                Assert.True(MathF.Abs(0.1f * at.X + 0.05f * at.Z - hit.Y) < 1e-5f, $"met at {hit} under {at}");
                Assert.True(normal.Y > 0.99f);
                var rim = new Vector3(MathF.Min(x, 2f), 5f, MathF.Min(z, 3f));
                Assert.Equal(EveryTriangle(sheet, rim, -Vector3.UnitY, 10f, out _) >= 0, sheet.Raycast(rim, -Vector3.UnitY, 10f, out _, out _));
            }
        foreach (var beside in new[] { new Vector3(-0.01f, 5f, 1f), new Vector3(2.01f, 5f, 1f), new Vector3(1f, 5f, -0.01f), new Vector3(1f, 5f, 3.01f), new Vector3(-3f, 5f, 9f) })
            Assert.False(sheet.Raycast(beside, -Vector3.UnitY, 10f, out _, out _), $"skin beside the sheet at {beside}");
        // From below, the sheet's back is not met.
        Assert.False(sheet.Raycast(new Vector3(1f, -5f, 1f), Vector3.UnitY, 10f, out _, out _));
    }
}
