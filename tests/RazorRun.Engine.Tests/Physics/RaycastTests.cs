using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_masked_ray_finds_only_that_layer_with_point_normal_and_distance()
    {
        using var host = PhysicsFixture.Host();
        var blocker = host.Scene.CreateObject("Blocker");
        blocker.Transform.Position = new Vector3(0, 3, 0);
        blocker.AddComponent<BoxCollider>();
        var body = host.Scene.CreateObject("Body");
        body.Layer = Layers.Body;
        var (v, i) = PhysicsFixture.SphereMesh(1f, 16, 24);
        body.AddComponent<MeshCollider>().SetMesh(v, i);
        host.Step();

        var physics = host.Runtime.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 10, 0), new Vector3(0, -2, 0), 20, out var any));
        Assert.Same(blocker, any.Object);

        Assert.True(physics.Raycast(new Vector3(0.05f, 10, 0.03f), new Vector3(0, -2, 0), 20, Layers.Mask("Body"), out var hit));
        Assert.Same(body, hit.Object);
        Assert.Equal(9f, hit.distance, 1);
        Assert.Equal(1f, hit.point.Y, 1);
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitY) > 0.95f);
        Assert.Equal(1f, hit.normal.Length(), 3);

        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 5, Layers.Mask("Body"), out _));
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, Layers.Mask("Water"), out _));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Triggers_are_hit_only_when_queries_hit_triggers(bool queriesHitTriggers, bool expectHit)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Sphere(host.Scene, "Zone", Vector3.Zero, 1f, trigger: true);
        host.Runtime.Physics.QueriesHitTriggers = queriesHitTriggers;
        host.Step();
        Assert.Equal(expectHit, host.Runtime.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out _));
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_skips_it_and_finds_the_next()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Sphere(host.Scene, "Around", Vector3.Zero, 1f, trigger: true);
        PhysicsFixture.Ground(host.Scene, y: -3f);
        host.Step();
        Assert.True(host.Runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Ground", hit.Object.Name);
        Assert.Equal(3f, hit.distance, 2);
    }
}
