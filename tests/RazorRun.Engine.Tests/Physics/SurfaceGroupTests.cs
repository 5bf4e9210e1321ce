using System.Numerics;
using Jitter2.LinearMath;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Physics;

public class SurfaceGroupTests
{
    // The guard's ray cast against one surface, and the nearest hit of its shapes each tested alone.
    private static (bool Hit, float Lambda, JVector Normal) Guarded(HeadlessHost host, JVector from, JVector dir, float length) =>
        host.Runtime.Physics.Guard.Surfaces.Raycast(0, from, dir, length, out var n, out float at) ? (true, at, n) : (false, length, JVector.Zero);

    private static (bool Hit, float Lambda, JVector Normal) OneByOne(Collider c, JVector from, JVector dir, float length)
    {
        (bool, float, JVector) best = (false, length, JVector.Zero);
        foreach (var s in c.Shapes)
            if (s.RayCast(from, dir, out var n, out float at) && at > 0f && at < best.Item2) best = (true, at, n);
        return best;
    }

    [Theory]
    [InlineData("wavy floor", 0f)]
    [InlineData("ball", 0f)]
    [InlineData("ball moved", 1.5f)]
    public void A_surface_of_many_triangles_meets_a_ray_where_its_triangles_one_by_one_do(string what, float moveBy)
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Surface");
        var (v, idx) = what == "wavy floor" ? PhysicsFixture.WavySurface(6f, 24) : PhysicsFixture.SphereMesh(1.5f, 16, 24);
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetMesh(v, idx);
        host.Step();
        if (moveBy != 0f)
        {
            o.Transform.Position = new Vector3(moveBy, 0.5f, -moveBy);
            host.Step();
        }
        Assert.True(mesh.Shapes.Count >= GuardSurfaces.GroupFrom, "the surface is too small to be grouped");

        var rng = new Random(7);
        int hits = 0;
        for (int i = 0; i < 400; i++)
        {
            var from = new JVector(Range(rng, 4f), Range(rng, 3f) + 0.5f, Range(rng, 4f));
            var to = new JVector(Range(rng, 4f), Range(rng, 3f) - 0.5f, Range(rng, 4f));
            var d = to - from;
            float length = d.Length();
            d *= 1f / length;
            var grouped = Guarded(host, from, d, length);
            var single = OneByOne(mesh, from, d, length);
            Assert.Equal(single.Hit, grouped.Hit);
            if (!single.Hit) continue;
            hits++;
            Assert.Equal(single.Lambda, grouped.Lambda, 5);
            Assert.True((single.Normal - grouped.Normal).Length() < 1e-3f, $"ray {i}: normal {grouped.Normal} instead of {single.Normal}");
        }
        Assert.InRange(hits, 40, 400);
    }

    private static float Range(Random rng, float half) => (float)(rng.NextDouble() * 2 - 1) * half;
}
