using System.Numerics;
using Jitter2.Collision.Shapes;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Physics;

public class TriangleMeshCacheTests
{
    // A square of two triangles facing up, as its own arrays each time.
    private static (Vector3[] Vertices, int[] Indices) Square(float size) =>
        (new[] { new Vector3(-size, 0, -size), new Vector3(size, 0, -size), new Vector3(size, 0, size), new Vector3(-size, 0, size) },
         new[] { 0, 2, 1, 0, 3, 2 });

    private static (SceneObject Floor, TriangleMesh Mesh) Floor(HeadlessHost host, string name, float size, float scale = 1f, float x = 0f)
    {
        var o = host.Scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0, 0);
        o.Transform.LocalScale = new Vector3(scale);
        var (v, i) = Square(size);
        var c = o.AddComponent<MeshCollider>();
        c.SetMesh(v, i);
        host.Step();
        return (o, ((TriangleShape)c.Shapes[0]).Mesh);
    }

    [Fact]
    public void Colliders_of_the_same_triangles_share_one_mesh_and_collide_as_before()
    {
        using var host = PhysicsFixture.Host();
        var (_, a) = Floor(host, "A", 2f);
        var (_, b) = Floor(host, "B", 2f, x: 10f);
        Assert.Same(a, b);
        // Each floor still stops what falls on it, with shapes of its own.
        foreach (var x in new[] { 0f, 10f })
        {
            Assert.True(host.Runtime.Physics.Raycast(new Vector3(x + 0.5f, 3, -0.3f), -Vector3.UnitY, 10, out var hit), $"nothing under x {x}");
            Assert.Equal(0f, hit.point.Y, 3);
        }
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(2f, 2f)]
    public void Other_triangles_or_another_scale_get_a_mesh_of_their_own(float size, float scale)
    {
        using var host = PhysicsFixture.Host();
        var (_, a) = Floor(host, "A", 2f);
        var (_, b) = Floor(host, "B", size, scale, x: 10f);
        Assert.NotSame(a, b);
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(10f + 2.5f, 3, -0.3f), -Vector3.UnitY, 10, out _));
    }
}
