using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_rigid_body_added_at_run_time_falls_and_its_transform_follows()
    {
        using var host = PhysicsFixture.Host();
        var box = host.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 5, 0);
        box.AddComponent<BoxCollider>();
        host.Step(10);
        Assert.Equal(5f, box.Transform.Position.Y, 4);

        box.AddComponent<Rigidbody>();
        host.Step(25); // half a second
        float expected = 5f - 0.5f * 9.81f * 0.25f;
        Assert.InRange(box.Transform.Position.Y, expected - 0.15f, expected + 0.15f);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Y < -4f);
    }

    [Fact]
    public void A_kinematic_strand_made_dynamic_has_the_velocity_it_was_given()
    {
        using var host = PhysicsFixture.Host();
        var strand = host.Scene.CreateObject("Strand");
        strand.AddComponent<CapsuleCollider>().radius = 0.02f;
        var rb = strand.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        host.Step(3);

        rb.isKinematic = false;
        rb.AddForce(new Vector3(1, 4, 0), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(1, 4, 0), rb.velocity);
        host.Step();
        Assert.True(strand.Transform.Position.X > 0.015f);
    }

    // Continuous modes act over one 0.02 s step.
    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 3f, 3f)]
    [InlineData(ForceMode.Impulse, 2f, 3f, 1.5f)]
    [InlineData(ForceMode.Acceleration, 4f, 100f, 2f)]
    [InlineData(ForceMode.Force, 4f, 100f, 0.5f)]
    public void Force_modes_change_velocity_by_the_right_amount(ForceMode mode, float mass, float amount, float expectedDv)
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Body");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = mass;
        host.Step();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        host.Step();
        Assert.Equal(expectedDv, rb.velocity.X, 2);
    }

    [Fact]
    public void A_death_spin_tumbles_wildly_without_freezing_or_blowing_up()
    {
        using var host = PhysicsFixture.Host();
        var razor = host.Scene.CreateObject("Razor");
        razor.Transform.Position = new Vector3(0, 50, 0);
        razor.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.1f, 0.3f);
        host.Step();
        var rb = razor.AddComponent<Rigidbody>();
        rb.AddTorque(new Vector3(-70, 30, 30), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(-70, 30, 30).Length(), rb.angularVelocity.Length(), 2);
        var before = razor.Transform.Rotation;
        host.Step(50);
        float spin = rb.angularVelocity.Length();
        Assert.InRange(spin, 40f, 100f);
        Assert.True(float.IsFinite(razor.Transform.Position.Y));
        Assert.NotEqual(before, razor.Transform.Rotation);
    }

    [Fact]
    public void A_kinematic_pusher_shoves_a_dynamic_box_instead_of_passing_through()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var box = host.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        var pusher = host.Scene.CreateObject("Pusher");
        pusher.Transform.Position = new Vector3(-1.5f, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        pusher.AddComponent<Rigidbody>().isKinematic = true;
        host.Step(5);
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            host.Step();
        }
        Assert.True(box.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"box {box.Transform.Position} pusher {pusher.Transform.Position}");
    }

    [Fact]
    public void Solid_bodies_report_collision_enter_and_exit_on_both_sides()
    {
        using var host = PhysicsFixture.Host();
        var ground = PhysicsFixture.Ground(host.Scene);
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();
        host.Step(50);
        Assert.Equal(new[] { "Hit:Ground" }, ballLog.Lines);
        Assert.Equal(new[] { "Hit:Ball" }, groundLog.Lines);
        rb.velocity = new Vector3(0, 8, 0);
        host.Step(10);
        Assert.Equal(new[] { "Hit:Ground", "Part:Ground" }, ballLog.Lines);
    }

    [Fact]
    public void Trigger_flag_and_layer_changes_take_effect_at_the_next_step()
    {
        using var host = PhysicsFixture.Host();
        var floor = PhysicsFixture.Ground(host.Scene);
        floor.Layer = Layers.Body;
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.Step(20);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, 10, Layers.Mask("Body"), out _));

        floor.GetComponent<BoxCollider>()!.isTrigger = true;
        floor.Layer = Layers.Default;
        host.Step(20);
        Assert.True(ball.Transform.Position.Y < -0.5f);
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, 10, Layers.Mask("Body"), out _));
    }

    [Fact]
    public void Static_collider_follows_its_transform_and_detaching_keeps_the_body_in_place()
    {
        using var host = PhysicsFixture.Host();
        var parent = host.Scene.CreateObject("Parent");
        var child = PhysicsFixture.Sphere(host.Scene, "Child", Vector3.Zero, 0.5f);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        host.Step();
        parent.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(10, 5, 2), -Vector3.UnitY, 10, out var hit));
        Assert.Same(child, hit.Object);
        child.Transform.SetParent(null, true);
        parent.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(10, 5, 2), -Vector3.UnitY, 10, out hit));
        Assert.Same(child, hit.Object);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Ignored_layer_pairs_pass_through_each_other(bool ignore, bool expectResting)
    {
        using var host = PhysicsFixture.Host();
        var ground = PhysicsFixture.Ground(host.Scene);
        ground.Layer = Layers.Ground;
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.5f, 0), 0.25f);
        ball.Layer = Layers.Water;
        ball.AddComponent<Rigidbody>();
        host.Runtime.Physics.IgnoreLayerCollision(Layers.Ground, Layers.Water, ignore);
        host.Step(40);
        Assert.Equal(expectResting, ball.Transform.Position.Y > 0.2f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Layer_rules_changed_in_a_batch_hold_once_the_outermost_batch_ends(bool ignore, bool expectResting)
    {
        using var host = PhysicsFixture.Host();
        var physics = host.Runtime.Physics;
        var ground = PhysicsFixture.Ground(host.Scene);
        ground.Layer = Layers.Ground;
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.5f, 0), 0.25f);
        ball.Layer = Layers.Water;
        ball.AddComponent<Rigidbody>();
        host.Step();
        physics.BeginLayerChanges();
        physics.BeginLayerChanges();
        physics.IgnoreLayerCollision(Layers.Ground, Layers.Water, !ignore);
        physics.IgnoreLayerCollision(Layers.Ground, Layers.Water, ignore);
        physics.EndLayerChanges();
        Assert.Equal(ignore, physics.GetIgnoreLayerCollision(Layers.Water, Layers.Ground));
        physics.EndLayerChanges();
        // An end without a beginning is ignored.
        physics.EndLayerChanges();
        host.Step(40);
        Assert.Equal(expectResting, ball.Transform.Position.Y > 0.2f);
    }

    [Fact]
    public void A_mesh_with_bad_indices_is_reported_by_field_and_collides_with_nothing()
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Body");
        o.AddComponent<MeshCollider>().SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 7 });
        host.Step();
        Assert.True(host.LogSink.Contains("MeshCollider.indices[2]", LogLevel.Error));
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0.2f, 1, 0.2f), -Vector3.UnitY, 5, out _));
    }

    [Fact]
    public void A_layer_changed_on_a_resting_body_takes_effect_at_the_next_step()
    {
        using var host = PhysicsFixture.Host();
        var ground = PhysicsFixture.Ground(host.Scene);
        ground.Layer = Layers.Ground;
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.3f, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.Runtime.Physics.IgnoreLayerCollision(Layers.Ground, Layers.Water);
        host.Step(60);
        Assert.True(ball.Transform.Position.Y > 0.2f, "the ball did not come to rest on the ground");

        ball.Layer = Layers.Water;
        ball.GetComponent<Rigidbody>()!.WakeUp();
        host.Step(40);
        Assert.True(ball.Transform.Position.Y < 0f, $"the ball on an ignored layer still rests at {ball.Transform.Position}");
    }

    [Fact]
    public void A_removed_body_stops_listening_to_its_object_and_transform()
    {
        using var host = PhysicsFixture.Host();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", Vector3.Zero, 0.25f);
        host.Step();
        Assert.NotNull(ball.Changed);
        Assert.NotNull(ball.Transform.Changed);
        ball.GetComponent<Collider>()!.Enabled = false;
        Assert.Null(ball.Changed);
        Assert.Null(ball.Transform.Changed);
    }
}
