using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>The authored rigid body and collider values reach the simulation, when set and when changed later.</summary>
public class BodySettingsTests
{
    private static (HeadlessHost Host, SceneObject Ball, Rigidbody Rb) FloatingBall()
    {
        var host = PhysicsFixture.Host();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        host.Step();
        return (host, ball, rb);
    }

    // Over one second, velocity shrinks by e^(−drag) and spin by e^(−angularDrag); damping that is not a positive
    // number damps nothing. Values set at once, or changed on a moving body (applied at the next API call on it).
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.5f, 2f, false)]
    [InlineData(2f, 0.5f, false)]
    [InlineData(1f, 3f, true)]
    [InlineData(-1f, float.NaN, false)]
    [InlineData(float.PositiveInfinity, -2f, true)]
    public void Drag_slows_a_body_by_the_authored_rate_per_second(float drag, float angularDrag, bool changedLater)
    {
        var (host, _, rb) = FloatingBall();
        using var _ = host;
        if (!changedLater) { rb.drag = drag; rb.angularDrag = angularDrag; }
        rb.velocity = new Vector3(10, 0, 0);
        rb.angularVelocity = new Vector3(0, 10, 0);
        if (changedLater)
        {
            host.Step(5);
            rb.drag = drag;
            rb.angularDrag = angularDrag;
            rb.velocity = new Vector3(10, 0, 0);
            rb.angularVelocity = new Vector3(0, 10, 0);
        }
        host.Step(50);
        static float Kept(float perSecond) => perSecond > 0f && float.IsFinite(perSecond) ? MathF.Exp(-perSecond) : 1f;
        Assert.Equal(10f * Kept(drag), rb.velocity.X, 0.15f);
        Assert.Equal(10f * Kept(angularDrag), rb.angularVelocity.Y, 0.15f);
    }

    [Fact]
    public void Gravity_switched_off_and_on_again_holds_and_drops_the_body()
    {
        var (host, ball, rb) = FloatingBall();
        using var _ = host;
        host.Step(25);
        Assert.Equal(5f, ball.Transform.Position.Y, 3);

        rb.useGravity = true;
        rb.WakeUp();
        host.Step(25);
        Assert.True(rb.velocity.Y < -4f, $"gravity back on, yet the ball moves at {rb.velocity}");

        // Off again: the ball stopped in mid-fall gathers no speed (the step it was stopped in may still add one
        // step's worth).
        rb.useGravity = false;
        rb.velocity = Vector3.Zero;
        host.Step(25);
        Assert.InRange(rb.velocity.Y, -0.25f, 0f);
    }

    // A ball rolling into a resting one of mass 1 without gravity or friction to speak of: the heavier the
    // incoming ball, the faster the struck one leaves. Masses set at once, or changed on the ball at rest.
    [Theory]
    [InlineData(1f, false)]
    [InlineData(8f, false)]
    [InlineData(8f, true)]
    [InlineData(0.125f, true)]
    public void The_authored_mass_decides_how_hard_a_body_strikes_another(float mass, bool changedLater)
    {
        using var host = PhysicsFixture.Host();
        var struck = PhysicsFixture.Sphere(host.Scene, "Struck", new Vector3(2, 5, 0), 0.25f);
        var struckRb = struck.AddComponent<Rigidbody>();
        struckRb.useGravity = false;
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        if (!changedLater) rb.mass = mass;
        host.Step(3);
        if (changedLater) rb.mass = mass;
        rb.velocity = new Vector3(4, 0, 0);
        host.Step(40);

        // Momentum is kept: m·4 = m·v1 + 1·v2, with the struck ball leaving at least as fast as the striker.
        float v1 = rb.velocity.X, v2 = struckRb.velocity.X;
        Assert.Equal(mass * 4f, mass * v1 + v2, 0.1f);
        Assert.True(v2 >= v1 - 0.01f, $"the struck ball moves at {v2}, the striker at {v1}");
        Assert.InRange(v2, 4f * mass / (mass + 1f) - 0.1f, 8f * mass / (mass + 1f) + 0.1f);
    }

    [Fact]
    public void A_moving_body_made_kinematic_stops_where_it_is_and_falls_once_dynamic_again()
    {
        using var host = PhysicsFixture.Host();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(3, 0, 0);
        host.Step(10);

        rb.isKinematic = true;
        rb.WakeUp();
        var at = ball.Transform.Position;
        host.Step(20);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(at, ball.Transform.Position);

        rb.isKinematic = false;
        rb.WakeUp();
        host.Step(25);
        Assert.True(ball.Transform.Position.Y < at.Y - 1f, $"the ball, dynamic again, stayed at {ball.Transform.Position}");
        Assert.Equal(at.X, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void A_mesh_with_a_rigid_body_stays_where_it_is_put_and_holds_up_what_lands_on_it()
    {
        using var host = PhysicsFixture.Host();
        var skin = host.Scene.CreateObject("Skin");
        var (v, i) = PhysicsFixture.WavySurface(8f, 16);
        skin.AddComponent<MeshCollider>().SetMesh(v, i);
        skin.AddComponent<Rigidbody>();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.Step(50);
        // The rigid body is kept (acting kinematic), not refused and switched off, which would leave the mesh still too.
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
        Assert.Equal(Vector3.Zero, skin.Transform.Position);
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.5f);
    }

    // The ray from above meets the top of a sphere that was resized, or whose object was scaled, after it was
    // made; the change is seen when the object next moves.
    [Theory]
    [InlineData("radius")]
    [InlineData("centre")]
    [InlineData("scale")]
    [InlineData("parent scale")]
    public void A_collider_resized_or_scaled_at_run_time_is_met_at_its_new_size(string change)
    {
        using var host = PhysicsFixture.Host();
        var parent = host.Scene.CreateObject("Parent");
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", Vector3.Zero, 0.5f);
        ball.Transform.SetParent(parent.Transform, false);
        host.Step();
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var before));
        Assert.Equal(0.5f, before.point.Y, 2);

        var sphere = ball.GetComponent<SphereCollider>()!;
        switch (change)
        {
            case "radius": sphere.radius = 1.5f; break;
            case "centre": sphere.center = new Vector3(0, 1, 0); break;
            case "scale": ball.Transform.LocalScale = new Vector3(3, 3, 3); break;
            case "parent scale": parent.Transform.LocalScale = new Vector3(3, 1, 1); break;
        }
        ball.Transform.Position = new Vector3(1, 0, 0);
        host.Step();
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, 10, out var after));
        Assert.Equal(1.5f, after.point.Y, 2);
    }
}
