using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>Torques, velocities given to a body not yet in the world, and sleeping, through the rigid body API.</summary>
public class RigidbodyApiTests
{
    // A ball of radius 0.5 (inertia 2/5·m·r² = 0.1·m) without gravity; continuous modes act over one 0.02 s step.
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 3f, 3f)]
    [InlineData(ForceMode.Impulse, 2f, 1f, 5f)]
    [InlineData(ForceMode.Acceleration, 4f, 100f, 2f)]
    [InlineData(ForceMode.Force, 2f, 50f, 5f)]
    public void Torque_modes_change_the_spin_by_the_right_amount(ForceMode mode, float mass, float amount, float expectedDw)
    {
        using var host = PhysicsFixture.Host();
        var o = PhysicsFixture.Sphere(host.Scene, "Ball", Vector3.Zero, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.mass = mass;
        host.Step();
        rb.AddTorque(new Vector3(0, amount, 0), mode);
        host.Step();
        Assert.Equal(expectedDw, rb.angularVelocity.Y, 2);
        host.Step();
        Assert.Equal(expectedDw, rb.angularVelocity.Y, 2);
    }

    // Given while the object is switched off, they land when it is switched on (mass 2).
    [Theory]
    [InlineData("velocity", 3f, 0f)]
    [InlineData("velocity change", 3f, 0f)]
    [InlineData("impulse", 1.5f, 0f)]
    [InlineData("spin", 0f, 4f)]
    [InlineData("spin change", 0f, 4f)]
    [InlineData("force", 0.5f, 0f)]
    public void Velocities_given_to_a_switched_off_body_land_when_it_is_switched_on(string given, float dv, float dw)
    {
        using var host = PhysicsFixture.Host();
        var o = PhysicsFixture.Sphere(host.Scene, "Ball", Vector3.Zero, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.mass = 2f;
        host.Step();
        o.SetActive(false);
        switch (given)
        {
            case "velocity": rb.velocity = new Vector3(3, 0, 0); break;
            case "velocity change": rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange); break;
            case "impulse": rb.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse); break;
            case "spin": rb.angularVelocity = new Vector3(0, 4, 0); break;
            case "spin change": rb.AddTorque(new Vector3(0, 4, 0), ForceMode.VelocityChange); break;
            case "force": rb.AddForce(new Vector3(50, 0, 0)); break; // 50 N on 2 kg for one step
        }
        if (given != "force") Assert.Equal(new Vector3(dv, 0, 0), rb.velocity);
        host.Step(3);
        Assert.Equal(Vector3.Zero, o.Transform.Position);

        o.SetActive(true);
        host.Step();
        Assert.Equal(dv, rb.velocity.X, 3);
        Assert.Equal(dw, rb.angularVelocity.Y, 3);
        Assert.Equal(dv * 0.02f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void A_rigid_body_switched_off_and_on_again_moves_on_as_it_was()
    {
        using var host = PhysicsFixture.Host();
        var o = PhysicsFixture.Sphere(host.Scene, "Ball", Vector3.Zero, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(2, 0, 0);
        host.Step(5);
        rb.Enabled = false;
        var held = o.Transform.Position;
        host.Step(5);
        // Without its rigid body the ball is a static collider: it stays put.
        Assert.Equal(held, o.Transform.Position);
        rb.Enabled = true;
        host.Step(5);
        Assert.Equal(2f, rb.velocity.X, 3);
        Assert.Equal(held.X + 0.2f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void A_body_put_to_sleep_hangs_still_until_woken()
    {
        using var host = PhysicsFixture.Host();
        var o = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.25f);
        var rb = o.AddComponent<Rigidbody>();
        host.Step(5);
        // Falling, yet it stops at once.
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.velocity);
        var at = o.Transform.Position;
        host.Step(20);
        Assert.Equal(at, o.Transform.Position);

        rb.WakeUp();
        host.Step();
        Assert.False(rb.IsSleeping);
        host.Step(20);
        Assert.True(o.Transform.Position.Y < at.Y - 0.5f, $"the woken ball did not fall: {o.Transform.Position}");
    }

    [Fact]
    public void Forces_act_for_the_one_step_after_they_were_added()
    {
        using var host = PhysicsFixture.Host();
        var o = PhysicsFixture.Sphere(host.Scene, "Ball", Vector3.Zero, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        host.Step();
        rb.AddForce(new Vector3(50, 0, 0));
        rb.AddForce(new Vector3(0, 0, 100), ForceMode.Acceleration);
        host.Step(5);
        Assert.Equal(new Vector3(1, 0, 2), rb.velocity);
    }

    [Theory]
    [InlineData(10f, 50f, 10f)]
    [InlineData(100f, 50f, 50f)]
    [InlineData(float.PositiveInfinity, 500f, 500f)]
    public void Spin_is_capped_at_the_max_angular_velocity(float max, float given, float expected)
    {
        using var host = PhysicsFixture.Host();
        var o = PhysicsFixture.Sphere(host.Scene, "Ball", Vector3.Zero, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.maxAngularVelocity = max;
        host.Step();
        rb.angularVelocity = new Vector3(0, 0, given);
        Assert.Equal(expected, rb.angularVelocity.Z, 2);
        rb.AddTorque(new Vector3(0, 0, given), ForceMode.VelocityChange);
        host.Step(3);
        Assert.Equal(MathF.Min(max, 2f * given), rb.angularVelocity.Z, 2);
    }

    // A ball asleep on the ground is woken by whatever sets it moving.
    [Theory]
    [InlineData("velocity")]
    [InlineData("spin")]
    [InlineData("velocity change")]
    [InlineData("force")]
    public void Setting_a_sleeping_body_moving_wakes_it(string how)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var o = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f);
        var rb = o.AddComponent<Rigidbody>();
        host.Step(150);
        Assert.True(rb.IsSleeping);
        switch (how)
        {
            case "velocity": rb.velocity = new Vector3(2, 0, 0); break;
            case "spin": rb.angularVelocity = new Vector3(0, 0, -8); break;
            case "velocity change": rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange); break;
            case "force": rb.AddForce(new Vector3(100, 0, 0)); break;
        }
        host.Step(10);
        Assert.False(rb.IsSleeping);
        Assert.True(o.Transform.Position.X > 0.02f, $"the ball stayed at {o.Transform.Position}");
    }
}
