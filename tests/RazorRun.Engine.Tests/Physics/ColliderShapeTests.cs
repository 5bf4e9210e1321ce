using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class ColliderShapeTests
{
    private static readonly Vector3 At = new(5, 1, -2);

    // How far the shape reaches from its centre along each axis, each side, as rays cast at the centre from far away meet it.
    private static (Vector3 Plus, Vector3 Minus) Reach(HeadlessHost host, Vector3 centre)
    {
        var physics = host.Runtime.Physics;
        Span<float> plus = stackalloc float[3], minus = stackalloc float[3];
        for (int k = 0; k < 3; k++)
        {
            var axis = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            Assert.True(physics.Raycast(centre + 50f * axis, -axis, 100f, out var p), $"nothing met from +{"XYZ"[k]}");
            Assert.True(physics.Raycast(centre - 50f * axis, axis, 100f, out var m), $"nothing met from -{"XYZ"[k]}");
            plus[k] = Vector3.Dot(p.point - centre, axis);
            minus[k] = Vector3.Dot(centre - m.point, axis);
        }
        return (new Vector3(plus[0], plus[1], plus[2]), new Vector3(minus[0], minus[1], minus[2]));
    }

    private static void AssertReach(Vector3 expected, (Vector3 Plus, Vector3 Minus) reach, string what)
    {
        Assert.True(Vector3.Distance(expected, reach.Plus) < 2e-3f && Vector3.Distance(expected, reach.Minus) < 2e-3f,
            $"{what}: reaches {reach.Plus} and {reach.Minus} from its centre, not {expected}");
    }

    private static SceneObject Placed(HeadlessHost host, Vector3 scale)
    {
        var o = host.Scene.CreateObject("Shape");
        o.Transform.Position = At;
        o.Transform.LocalScale = scale;
        return o;
    }

    // direction, radius, height, object scale, and how far the capsule reaches along X, Y and Z from its centre.
    public static TheoryData<int, float, float, Vector3, Vector3> Capsules => new()
    {
        { 1, 0.5f, 2f, Vector3.One, new Vector3(0.5f, 1f, 0.5f) },
        { 0, 0.5f, 3f, Vector3.One, new Vector3(1.5f, 0.5f, 0.5f) },
        { 2, 0.25f, 3f, Vector3.One, new Vector3(0.25f, 0.25f, 1.5f) },
        // A direction that is no axis stands upright.
        { 5, 0.5f, 3f, Vector3.One, new Vector3(0.5f, 1.5f, 0.5f) },
        { -1, 0.5f, 3f, Vector3.One, new Vector3(0.5f, 1.5f, 0.5f) },
        { 5, 0.5f, 3f, new Vector3(1, 2, 3), new Vector3(1.5f, 3f, 1.5f) },
        { -1, 0.5f, 3f, new Vector3(3, 2, 1), new Vector3(1.5f, 3f, 1.5f) },
        // The length scales with its own axis, the radius with the larger of the other two.
        { 0, 0.5f, 3f, new Vector3(2, 1, 3), new Vector3(3f, 1.5f, 1.5f) },
        { 1, 0.5f, 2f, new Vector3(3, 2, 1), new Vector3(1.5f, 2f, 1.5f) },
        { 1, 0.5f, 2f, new Vector3(1, 2, 3), new Vector3(1.5f, 2f, 1.5f) },
        { 2, 0.5f, 3f, new Vector3(1, 3, 2), new Vector3(1.5f, 1.5f, 3f) },
        { 2, 0.5f, 3f, new Vector3(3, 1, 2), new Vector3(1.5f, 1.5f, 3f) },
        { 0, 0.5f, 3f, new Vector3(2, 3, 1), new Vector3(3f, 1.5f, 1.5f) },
        // Mirrored scale and radius count by size.
        { 1, -0.5f, 2f, new Vector3(-1, 1, 1), new Vector3(0.5f, 1f, 0.5f) },
        { 1, 0.5f, -2f, new Vector3(1, -1, 1), new Vector3(0.5f, 1f, 0.5f) },
        // Shorter than its two caps: a ball.
        { 1, 1f, 1f, Vector3.One, new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Capsules))]
    public void A_capsule_lies_along_its_direction_at_its_scaled_size_around_its_scaled_centre(int direction, float radius, float height, Vector3 scale, Vector3 reach)
    {
        using var host = PhysicsFixture.Host();
        var o = Placed(host, scale);
        var c = o.AddComponent<CapsuleCollider>();
        c.direction = direction;
        c.radius = radius;
        c.height = height;
        c.center = new Vector3(0.5f, -0.25f, 1f);
        host.Step();
        AssertReach(reach, Reach(host, At + c.center * scale), $"direction {direction}, scale {scale}");
    }

    // size, object scale, and half of what the box measures along X, Y and Z.
    public static TheoryData<Vector3, Vector3, Vector3> Boxes => new()
    {
        { new Vector3(1, 2, 3), Vector3.One, new Vector3(0.5f, 1f, 1.5f) },
        { new Vector3(1, 2, 3), new Vector3(2, -1, 0.5f), new Vector3(1f, 1f, 0.75f) },
        { new Vector3(-2, 1, 1), Vector3.One, new Vector3(1f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_has_its_scaled_size_around_its_scaled_centre(Vector3 size, Vector3 scale, Vector3 reach)
    {
        using var host = PhysicsFixture.Host();
        var o = Placed(host, scale);
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(1f, 0.5f, -1f);
        host.Step();
        AssertReach(reach, Reach(host, At + box.center * scale), $"box {size}, scale {scale}");
    }

    [Theory]
    [InlineData(0.5f, 1f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, -3f, 2f, 1.5f)]
    [InlineData(0.5f, -3f, 1f, 2f, 1.5f)]
    [InlineData(0.5f, 1f, 2f, -3f, 1.5f)]
    [InlineData(-0.5f, 1f, 1f, 1f, 0.5f)]
    public void A_sphere_takes_the_largest_scale_around_its_scaled_centre(float radius, float sx, float sy, float sz, float reach)
    {
        using var host = PhysicsFixture.Host();
        var scale = new Vector3(sx, sy, sz);
        var o = Placed(host, scale);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.center = new Vector3(-1f, 0.5f, 0.25f);
        host.Step();
        AssertReach(new Vector3(reach), Reach(host, At + sphere.center * scale), $"radius {radius}, scale {scale}");
    }

    // A capsule changed at run time is met at its new shape once the object next moves.
    [Theory]
    [InlineData("radius", 0f, 0f, 0f, 1f, 1.5f, 1f)]
    [InlineData("height", 0f, 0f, 0f, 0.5f, 2f, 0.5f)]
    [InlineData("direction", 0f, 0f, 0f, 1.5f, 0.5f, 0.5f)]
    [InlineData("centre", 0f, 1f, 0f, 0.5f, 1.5f, 0.5f)]
    public void A_capsule_changed_at_run_time_is_met_at_its_new_shape(string change, float cx, float cy, float cz, float x, float y, float z)
    {
        using var host = PhysicsFixture.Host();
        var o = Placed(host, Vector3.One);
        var c = o.AddComponent<CapsuleCollider>();
        c.height = 3f;
        host.Step();
        AssertReach(new Vector3(0.5f, 1.5f, 0.5f), Reach(host, At), "as made");

        switch (change)
        {
            case "radius": c.radius = 1f; break;
            case "height": c.height = 4f; break;
            case "direction": c.direction = 0; break;
            case "centre": c.center = new Vector3(cx, cy, cz); break;
        }
        o.Transform.Position = At + Vector3.UnitX;
        host.Step();
        var centre = At + Vector3.UnitX + c.center;
        AssertReach(new Vector3(x, y, z), Reach(host, centre), change);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("centre")]
    public void A_box_changed_at_run_time_is_met_at_its_new_shape(string change)
    {
        using var host = PhysicsFixture.Host();
        var o = Placed(host, Vector3.One);
        var box = o.AddComponent<BoxCollider>();
        host.Step();
        AssertReach(new Vector3(0.5f), Reach(host, At), "as made");

        if (change == "size") box.size = new Vector3(3, 1, 2);
        else box.center = new Vector3(0, 2, 0);
        o.Transform.Position = At + Vector3.UnitZ;
        host.Step();
        AssertReach(change == "size" ? new Vector3(1.5f, 0.5f, 1f) : new Vector3(0.5f), Reach(host, At + Vector3.UnitZ + box.center), change);
    }

    // A collapsed size (set from code; scene files refuse it) must not stop the world: the shape becomes a speck.
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("capsule along X")]
    [InlineData("flat scale")]
    public void A_collider_of_no_size_is_a_speck_and_the_world_steps_on(string shape)
    {
        using var host = PhysicsFixture.Host();
        var o = Placed(host, shape == "flat scale" ? new Vector3(1, 0, 1) : Vector3.One);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>().size = Vector3.Zero; break;
            case "sphere": o.AddComponent<SphereCollider>().radius = 0f; break;
            case "capsule":
            case "capsule along X":
                var c = o.AddComponent<CapsuleCollider>();
                c.radius = 0f;
                c.height = 0f;
                c.direction = shape == "capsule" ? 1 : 0;
                break;
            case "flat scale": o.AddComponent<BoxCollider>(); break;
        }
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 2, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        PhysicsFixture.Ground(host.Scene);
        host.Step(40);

        Assert.Equal(0, host.Runtime.Log.ErrorCount);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(host.Runtime.Physics.Raycast(At + new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit), "the speck is not there");
        Assert.Same(o, hit.Object);
        Assert.True(Vector3.Distance(At, hit.point) < 1e-3f, $"the speck was met at {hit.point}");
    }

    // The tunnelling guard puts a small body back on a surface it passed at this distance from its centre, and
    // checks only bodies thinner than the guard thickness: a wrong figure sinks such a body into what it hit or
    // leaves a thin one unguarded.
    public static TheoryData<string, Vector3, float> GuardRadii => new()
    {
        { "sphere", new Vector3(1, 3, 2), 0.3f },
        { "sphere", new Vector3(-3, 1, 2), 0.3f },
        { "box", Vector3.One, 0.05f },
        { "box", new Vector3(0.3f, 4, 1), 0.1f },
        { "capsule Y", new Vector3(3, 9, 1), 0.3f },
        { "capsule Y", new Vector3(1, 9, 3), 0.3f },
        { "capsule X", new Vector3(9, 2, 3), 0.3f },
        { "capsule X", new Vector3(9, 3, 2), 0.3f },
        { "capsule Z", new Vector3(2, 3, 9), 0.3f },
        { "capsule Z", new Vector3(3, 2, 9), 0.3f },
        { "capsule no axis", new Vector3(3, 9, 1), 0.3f },
        { "capsule mirrored", new Vector3(-3, 9, 1), 0.3f },
    };

    [Theory]
    [MemberData(nameof(GuardRadii))]
    public void A_small_body_is_guarded_at_half_its_thinnest_scaled_extent(string shape, Vector3 scale, float radius)
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.Configure(new PhysicsSettings { GuardThickness = 0.5f });
        var o = Placed(host, scale);
        switch (shape)
        {
            case "sphere": o.AddComponent<SphereCollider>().radius = 0.1f; break;
            case "box": o.AddComponent<BoxCollider>().size = new Vector3(1f, 0.1f, 0.2f); break;
            default:
                var c = o.AddComponent<CapsuleCollider>();
                c.radius = shape == "capsule mirrored" ? -0.1f : 0.1f;
                c.height = 0.5f;
                c.direction = shape switch { "capsule X" => 0, "capsule Z" => 2, "capsule no axis" => 4, _ => 1 };
                break;
        }
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        host.Step();
        Assert.Equal(radius, rb.Body!.GuardRadius, 4);

        // Made thicker than the guard thickness, it is left to the solver's own detection.
        o.Transform.LocalScale = 10f * scale;
        host.Step();
        Assert.Equal(0f, rb.Body.GuardRadius);
    }
}
