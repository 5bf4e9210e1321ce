/*
 * Checks which collider a ray reports and with what distance, point and normal. Each test builds a
 * small scene and steps the host once, so that the colliders are in the world before rays are
 * cast. Together they cover layer masks, triggers, rays starting inside a shape, unusable input,
 * several colliders on one object, and one-sided meshes.
 */
using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_masked_ray_finds_only_that_layer_with_point_normal_and_distance()
    {
        using var host = PhysicsFixture.Host();
        // The box lies between the ray's origin and the body, so a ray without a mask stops at it
        // and a masked one must pass through.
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

        // The direction has length 2, yet the distance expected is 9, from y = 10 to the top at y
        // = 1: it is measured in world units, not in multiples of the direction, which would give
        // 4.5. The small offset keeps the ray off the pole, where many triangles meet.
        Assert.True(physics.Raycast(new Vector3(0.05f, 10, 0.03f), new Vector3(0, -2, 0), 20, Layers.Mask("Body"), out var hit));
        Assert.Same(body, hit.Object);
        Assert.Equal(9f, hit.distance, 1);
        Assert.Equal(1f, hit.point.Y, 1);
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitY) > 0.95f);
        Assert.Equal(1f, hit.normal.Length(), 3);

        // Five units from y = 10 end at y = 5, well short of the body; the next ray is long
        // enough, but nothing is on the layer it asks for.
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 5, Layers.Mask("Body"), out _));
        Assert.False(physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, Layers.Mask("Water"), out _));
    }

    /// <summary>
    /// The zone is the one collider in the scene, so the result depends on the flag alone.
    /// </summary>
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

    /// <summary>
    /// The flag is not set here, so a change of its default would show up in this test.
    /// </summary>
    [Fact]
    public void By_default_rays_meet_triggers()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Sphere(host.Scene, "Zone", Vector3.Zero, 1f, trigger: true);
        host.Step();
        Assert.True(host.Runtime.Physics.QueriesHitTriggers);
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Zone", hit.Object.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_skips_it_and_finds_the_next()
    {
        using var host = PhysicsFixture.Host();
        // Rays meet triggers by default, so it is starting inside the sphere that makes the ray
        // skip it, not its being a trigger.
        PhysicsFixture.Sphere(host.Scene, "Around", Vector3.Zero, 1f, trigger: true);
        PhysicsFixture.Ground(host.Scene, y: -3f);
        host.Step();
        Assert.True(host.Runtime.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Ground", hit.Object.Name);
        // Measured from the ray's origin at 0 to the ground's top at -3, not from where the ray
        // leaves the sphere.
        Assert.Equal(3f, hit.distance, 2);
    }

    // A box of 2 across with its top at y = 1, and rays from above it.
    public static TheoryData<string, Vector3, Vector3, float, float> Rays => new()
    {
        { "straight down", new Vector3(0, 5, 0), -Vector3.UnitY, 10f, 4f },
        { "a long direction", new Vector3(0, 5, 0), new Vector3(0, -7, 0), 10f, 4f },
        { "no limit", new Vector3(0, 5, 0), -Vector3.UnitY, float.PositiveInfinity, 4f },
        { "just far enough", new Vector3(0, 5, 0), -Vector3.UnitY, 4.01f, 4f },
        { "slanted", new Vector3(-3, 4, 0), new Vector3(1, -1, 0), 10f, 3f * MathF.Sqrt(2f) },
        { "too short", new Vector3(0, 5, 0), -Vector3.UnitY, 3.9f, -1f },
        { "away", new Vector3(0, 5, 0), Vector3.UnitY, 10f, -1f },
        { "no direction", new Vector3(0, 5, 0), Vector3.Zero, 10f, -1f },
        { "direction NaN", new Vector3(0, 5, 0), new Vector3(0, float.NaN, 0), 10f, -1f },
        { "direction infinite", new Vector3(0, 5, 0), new Vector3(0, float.NegativeInfinity, 0), 10f, -1f },
        { "origin NaN", new Vector3(float.NaN, 5, 0), -Vector3.UnitY, 10f, -1f },
        { "zero distance", new Vector3(0, 5, 0), -Vector3.UnitY, 0f, -1f },
        { "negative distance", new Vector3(0, 5, 0), -Vector3.UnitY, -10f, -1f },
        { "distance NaN", new Vector3(0, 5, 0), -Vector3.UnitY, float.NaN, -1f },
    };

    /// <summary>
    /// The last value of a row is the distance expected, and -1 stands for a miss. The slanted ray
    /// falls 3 while moving 3 sideways, so it lands on the top at x = 0 after 3 times the root of
    /// 2, about 4.24.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_reports_the_true_distance_and_point_or_nothing_for_a_ray_that_is_no_ray(string ray, Vector3 origin, Vector3 direction, float maxDistance, float distance)
    {
        using var host = PhysicsFixture.Host();
        var box = host.Scene.CreateObject("Box");
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        host.Step();

        bool met = host.Runtime.Physics.Raycast(origin, direction, maxDistance, out var hit);
        // The comparison binds tighter than the equality, so this reads as met == (distance >= 0).
        Assert.True(met == distance >= 0f, ray);
        if (!met) return;
        Assert.Same(box, hit.Object);
        Assert.Equal(distance, hit.distance, 3);
        // The direction is normalized because one row gives it a length of 7; without that the
        // expected point would be far off.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.point) < 1e-3f, $"{ray}: met at {hit.point}");
        Assert.Equal(1f, hit.point.Y, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-4f, $"{ray}: normal {hit.normal}");
    }

    [Fact]
    public void A_ray_names_the_collider_it_met_among_several_on_one_object()
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Twins");
        var left = o.AddComponent<SphereCollider>();
        // The two colliders are set 2 to either side of the object's origin, which leaves a gap
        // between them.
        left.center = new Vector3(-2, 0, 0);
        var right = o.AddComponent<BoxCollider>();
        right.center = new Vector3(2, 0, 0);
        // One body carries both colliders, so a hit has to name the shape that was met and not
        // just the object. Being kinematic, it does not fall during the step.
        o.AddComponent<Rigidbody>().isKinematic = true;
        host.Step();

        var physics = host.Runtime.Physics;
        Assert.True(physics.Raycast(new Vector3(-2, 5, 0), -Vector3.UnitY, 10, out var a));
        Assert.Same(left, a.collider);
        Assert.True(physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, 10, out var b));
        Assert.Same(right, b.collider);
        Assert.Same(o.GetComponent<Rigidbody>(), b.Rigidbody);
        // Goes down through the gap: a hit here would mean the two shapes were treated as one
        // solid.
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out _));
    }

    /// <summary>
    /// The surface is wound to face up, so the same place must be met from above and passed through
    /// from below.
    /// </summary>
    [Fact]
    public void A_mesh_is_met_from_its_front_only()
    {
        using var host = PhysicsFixture.Host();
        var (v, i) = PhysicsFixture.WavySurface(8f, 16);
        host.Scene.CreateObject("Skin").AddComponent<MeshCollider>().SetMesh(v, i);
        host.Step();
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0.3f, 3, 0.2f), -Vector3.UnitY, 10, out var hit));
        // The mesh has a corner every 0.5 and is flat between them, so it only comes close to the
        // formula, here about 0.058. Two decimals leave room for that.
        Assert.Equal(PhysicsFixture.Wave(0.3f, 0.2f), hit.point.Y, 2);
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0.3f, -3, 0.2f), Vector3.UnitY, 10, out _));
    }
}
