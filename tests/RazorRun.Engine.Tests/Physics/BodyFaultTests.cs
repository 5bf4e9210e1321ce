using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class BodyFaultTests
{
    public enum Motion { Static, Kinematic, Dynamic }

    // What a hook does to the body "Bad" at run time, and the component the error must name.
    public static TheoryData<string, Motion, string> Faults => new()
    {
        { "teleport NaN", Motion.Dynamic, "Rigidbody" },
        { "teleport NaN", Motion.Kinematic, "Rigidbody" },
        { "teleport NaN", Motion.Static, "BoxCollider" },
        { "teleport 1e30", Motion.Dynamic, "Rigidbody" },
        { "teleport 1e30", Motion.Static, "BoxCollider" },
        { "collider 1e8", Motion.Dynamic, "BoxCollider" },
        { "collider 1e8", Motion.Kinematic, "BoxCollider" },
        { "collider 1e8", Motion.Static, "BoxCollider" },
        { "scale 1e8", Motion.Static, "BoxCollider" },
        { "velocity 1e30", Motion.Dynamic, "Rigidbody" },
        { "spin 1e30", Motion.Dynamic, "Rigidbody" },
        { "collider added at 1e30", Motion.Static, "SphereCollider" },
        // Each axis, and turns that are no turn.
        { "teleport 2e6 up", Motion.Dynamic, "Rigidbody" },
        { "teleport 2e6 up", Motion.Kinematic, "Rigidbody" },
        { "teleport -2e6 deep", Motion.Static, "BoxCollider" },
        { "teleport -2e6 deep", Motion.Dynamic, "Rigidbody" },
        { "turn zero", Motion.Static, "BoxCollider" },
        { "turn zero", Motion.Kinematic, "Rigidbody" },
        { "turn zero", Motion.Dynamic, "Rigidbody" },
        { "velocity 2e6 up", Motion.Dynamic, "Rigidbody" },
        { "velocity -2e6 deep", Motion.Dynamic, "Rigidbody" },
        { "spin 2e6 roll", Motion.Dynamic, "Rigidbody" },
        { "spin -2e6 pitch", Motion.Dynamic, "Rigidbody" },
        { "collider 1e8 deep", Motion.Dynamic, "BoxCollider" },
        { "collider 1e8 wide", Motion.Static, "BoxCollider" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_body_gone_bad_at_run_time_is_switched_off_with_an_error_naming_it_and_the_step_goes_on(string fault, Motion motion, string culprit)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var bystander = PhysicsFixture.Sphere(host.Scene, "Bystander", new Vector3(3f, 3f, 0f), 0.25f);
        bystander.AddComponent<Rigidbody>();
        var bad = host.Scene.CreateObject("Bad");
        bad.Transform.Position = new Vector3(-3f, 2f, 0f);
        var box = bad.AddComponent<BoxCollider>();
        Rigidbody? rb = null;
        if (motion != Motion.Static)
        {
            rb = bad.AddComponent<Rigidbody>();
            rb.isKinematic = motion == Motion.Kinematic;
            rb.useGravity = false;
        }
        host.Step(5);
        int bodies = host.Runtime.Physics.BodyCount;

        switch (fault)
        {
            case "teleport NaN": bad.Transform.Position = new Vector3(float.NaN, 2f, 0f); break;
            case "teleport 1e30": bad.Transform.Position = new Vector3(1e30f, 2f, 0f); break;
            case "collider 1e8":
                box.size = new Vector3(1f, 1e8f, 1f);
                bad.Transform.Position += new Vector3(0f, 0.01f, 0f);
                break;
            case "collider 1e8 deep":
                box.size = new Vector3(1f, 1f, 1e8f);
                bad.Transform.Position += new Vector3(0f, 0.01f, 0f);
                break;
            case "collider 1e8 wide":
                box.size = new Vector3(1e8f, 1f, 1f);
                bad.Transform.Position += new Vector3(0f, 0.01f, 0f);
                break;
            case "scale 1e8": bad.Transform.LocalScale = new Vector3(1e8f, 1f, 1f); break;
            case "teleport 2e6 up": bad.Transform.Position = new Vector3(-3f, 2e6f, 0f); break;
            case "teleport -2e6 deep": bad.Transform.Position = new Vector3(-3f, 2f, -2e6f); break;
            case "turn zero": bad.Transform.Rotation = default; break;
            case "velocity 1e30": rb!.velocity = new Vector3(1e30f, 0f, 0f); break;
            case "velocity 2e6 up": rb!.velocity = new Vector3(0f, 2e6f, 0f); break;
            case "velocity -2e6 deep": rb!.velocity = new Vector3(0f, 0f, -2e6f); break;
            case "spin 1e30":
                rb!.maxAngularVelocity = float.PositiveInfinity;
                rb.angularVelocity = new Vector3(0f, 1e30f, 0f);
                break;
            case "spin 2e6 roll":
                rb!.maxAngularVelocity = float.PositiveInfinity;
                rb.angularVelocity = new Vector3(0f, 0f, 2e6f);
                break;
            case "spin -2e6 pitch":
                rb!.maxAngularVelocity = float.PositiveInfinity;
                rb.angularVelocity = new Vector3(-2e6f, 0f, 0f);
                break;
            case "collider added at 1e30":
                var late = host.Scene.CreateObject("Bad");
                late.Transform.Position = new Vector3(0f, 1e30f, 0f);
                late.AddComponent<SphereCollider>();
                bodies++;
                bad = late;
                break;
        }
        host.StepSeconds(2f);

        var errors = host.LogSink.Messages(LogLevel.Error).ToList();
        var report = Assert.Single(errors);
        Assert.StartsWith($"[PHYSICS] 'Bad': {culprit}: ", report);
        Assert.Contains("switched off", report);
        foreach (var c in bad.Components)
            if (c is Collider or Rigidbody) Assert.False(c.Enabled, $"{c.GetType().Name} is still on");
        Assert.Equal(bodies - 1, host.Runtime.Physics.BodyCount);
        // The rest of the world went on stepping: the bystander fell and landed.
        Assert.InRange(bystander.Transform.Position.Y, 0.2f, 0.3f);
    }

    // Just inside the bounds on each axis, fast and spinning just under the limits: nothing is switched off.
    [Theory]
    [InlineData(9e5f, 0f, 0f)]
    [InlineData(0f, -9e5f, 0f)]
    [InlineData(0f, 0f, 9e5f)]
    public void A_far_fast_body_within_the_bounds_stays_on(float x, float y, float z)
    {
        using var host = PhysicsFixture.Host();
        var far = host.Scene.CreateObject("Far");
        far.Transform.Position = new Vector3(x, y, z);
        far.AddComponent<BoxCollider>().size = new Vector3(9e4f, 1f, 1f);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(x, y + 5f, z), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.maxAngularVelocity = float.PositiveInfinity;
        host.Step();
        rb.velocity = new Vector3(0f, 0f, -2e4f);
        rb.angularVelocity = new Vector3(9e5f, -9e5f, 9e5f);
        host.Step(2);

        Assert.Equal(0, host.Runtime.Log.ErrorCount);
        Assert.True(rb.Enabled && ball.GetComponent<Collider>()!.Enabled && far.GetComponent<Collider>()!.Enabled);
        Assert.Equal(2, host.Runtime.Physics.BodyCount);
        Assert.True(ball.Transform.Position.Z < z - 100f, $"the ball did not move: {ball.Transform.Position}");
    }

    [Fact]
    public void A_body_switched_off_and_switched_on_again_while_still_bad_is_not_reported_twice()
    {
        using var host = PhysicsFixture.Host();
        var bad = host.Scene.CreateObject("Bad");
        var box = bad.AddComponent<BoxCollider>();
        host.Step(2);
        box.size = new Vector3(1e8f, 1f, 1f);
        bad.Transform.Position += Vector3.UnitX;
        host.Step(2);
        Assert.False(box.Enabled);
        box.Enabled = true;
        host.Step(2);
        Assert.False(box.Enabled);
        Assert.Single(host.LogSink.Messages(LogLevel.Error));
        box.size = Vector3.One;
        box.Enabled = true;
        host.Step(2);
        Assert.True(box.Enabled);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
    }
}

public class FailedStepTests
{
    [Theory]
    [InlineData(true)]  // the culprit is found by the search after the failed step
    [InlineData(false)] // nothing is found: the failure is reported once for the run of failing steps
    public void A_step_that_throws_is_survived_and_the_body_at_fault_is_found_and_switched_off(bool findable)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var bystander = PhysicsFixture.Sphere(host.Scene, "Bystander", new Vector3(3f, 3f, 0f), 0.25f);
        bystander.AddComponent<Rigidbody>();
        var bad = PhysicsFixture.Sphere(host.Scene, "Bad", new Vector3(-3f, 3f, 0f), 0.25f);
        var rb = bad.AddComponent<Rigidbody>();
        host.Step(2);

        // Jitter's step throws (here from inside it, past every check made before it), in the first case after
        // the body went bad, in the second with every body sound.
        var world = host.Runtime.Physics.Jitter;
        int failures = 0;
        Jitter2.World.WorldStep fail = _ =>
        {
            if (failures++ >= 3) return;
            if (findable)
            {
                if (rb.Body is not { } body) return;
                body.Jb.Position = new Jitter2.LinearMath.JVector(float.NaN, 0f, 0f);
            }
            throw new InvalidOperationException("the step broke");
        };
        world.PreStep += fail;
        host.StepSeconds(2f);
        world.PreStep -= fail;

        var errors = host.LogSink.Messages(LogLevel.Error).ToList();
        var report = Assert.Single(errors);
        if (findable)
        {
            Assert.StartsWith("[PHYSICS] 'Bad': Rigidbody: position <NaN", report);
            Assert.False(rb.Enabled);
        }
        else
        {
            Assert.StartsWith("[PHYSICS] The physics step failed and no body was found at fault", report);
            Assert.Contains("the step broke", report);
        }
        Assert.InRange(bystander.Transform.Position.Y, 0.2f, 0.3f);
    }
}
