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
}
