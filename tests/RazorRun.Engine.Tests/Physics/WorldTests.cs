using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>The world's own settings: gravity, substeps, its count of bodies.</summary>
public class WorldTests
{
    [Fact]
    public void Bodies_fall_along_the_gravity_given()
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.Gravity = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(4, 0, 0), host.Runtime.Physics.Gravity);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        host.StepSeconds(1f);
        Assert.Equal(5f, ball.Transform.Position.Y, 3);
        Assert.InRange(rb.velocity.X, 3.8f, 4.01f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    public void Substeps_are_at_least_one(int given, int used)
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.SubstepCount = given;
        Assert.Equal(used, host.Runtime.Physics.SubstepCount);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        PhysicsFixture.Ground(host.Scene);
        host.StepSeconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void One_body_stands_for_each_object_with_colliders_or_a_rigid_body()
    {
        using var host = PhysicsFixture.Host();
        var physics = host.Runtime.Physics;
        var twins = host.Scene.CreateObject("Twins");
        var first = twins.AddComponent<SphereCollider>();
        twins.AddComponent<BoxCollider>();
        var mover = host.Scene.CreateObject("Mover");
        var moverRb = mover.AddComponent<Rigidbody>();
        host.Step();
        Assert.Equal(2, physics.BodyCount);

        first.Enabled = false;
        Assert.Equal(2, physics.BodyCount);
        twins.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(1, physics.BodyCount);
        moverRb.Enabled = false;
        Assert.Equal(0, physics.BodyCount);
        first.Enabled = true;
        Assert.Equal(1, physics.BodyCount);
    }

    [Fact]
    public void A_second_rigid_body_on_an_object_is_reported_and_the_first_moves_it()
    {
        using var host = PhysicsFixture.Host();
        var o = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.25f);
        var first = o.AddComponent<Rigidbody>();
        var second = o.AddComponent<Rigidbody>();
        second.isKinematic = true;
        host.Step(25);
        Assert.True(host.LogSink.Contains("'Ball' has more than one Rigidbody", LogLevel.Warning));
        Assert.True(o.Transform.Position.Y < 4f, "the first rigid body does not move the ball");
        Assert.Same(first, o.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
    }

    // Made and taken away again before the world stepped: nothing is left behind and nothing goes wrong.
    [Theory]
    [InlineData("collider")]
    [InlineData("rigid body")]
    [InlineData("object")]
    public void A_body_made_and_taken_away_in_one_frame_leaves_nothing(string what)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        host.Step();
        var o = PhysicsFixture.Sphere(host.Scene, "Brief", new Vector3(0, 2, 0), 0.25f);
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = 3f;
        rb.isKinematic = true;
        switch (what)
        {
            case "collider": o.GetComponent<SphereCollider>()!.Enabled = false; rb.Enabled = false; break;
            case "rigid body": rb.Enabled = false; o.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "object": host.Scene.Destroy(o); break;
        }
        host.Step(5);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 2.9f, out _));
    }
}
