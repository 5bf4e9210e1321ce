using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>Solid contacts as the collision hooks tell them: one enter per touch, one exit once the bodies stay apart.</summary>
public class ContactTests
{
    // A ball resting on the ground, both listening.
    private static (HeadlessHost Host, SceneObject Ball, ContactLog BallLog, ContactLog GroundLog) Resting(int partingSteps = 3)
    {
        var host = PhysicsFixture.Host();
        host.Runtime.Physics.Configure(new PhysicsSettings { PartingSteps = partingSteps });
        var ground = PhysicsFixture.Ground(host.Scene);
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();
        host.Step(20);
        Assert.Equal(new[] { "Hit:Ground" }, ballLog.Lines);
        return (host, ball, ballLog, groundLog);
    }

    [Fact]
    public void Each_side_is_told_the_other_bodys_velocity_relative_to_its_own_when_the_touch_began()
    {
        using var host = PhysicsFixture.Host();
        var ground = PhysicsFixture.Ground(host.Scene);
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1.5f, 0), 0.25f);
        ball.AddComponent<Rigidbody>().velocity = new Vector3(2, 0, 0);
        var ballLog = ball.AddComponent<ContactLog>();
        host.Step(40);

        // Falling onto it at over 4 units/s while drifting sideways at 2: the ground rises and slides back under the
        // ball (as the step that began the touch left the ball, part slowed already).
        var toBall = Assert.Single(ballLog.Velocities);
        Assert.InRange(toBall.Y, 2.5f, 5.5f);
        Assert.InRange(toBall.X, -2.1f, -1f);
        Assert.Equal(-toBall, Assert.Single(groundLog.Velocities));

        ball.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 8, 0);
        host.Step(10);
        Assert.Equal(new[] { "Hit:Ground", "Part:Ground" }, ballLog.Lines);
        Assert.Equal(Vector3.Zero, ballLog.Velocities[1]);
    }

    // The ball is lifted clear of the ground for some steps and put back: it reads as one touch unless it stayed
    // apart for the parting steps.
    [Theory]
    [InlineData(1, 1, new[] { "Hit:Ground" })]
    [InlineData(1, 3, new[] { "Hit:Ground", "Part:Ground", "Hit:Ground" })]
    [InlineData(3, 2, new[] { "Hit:Ground" })]
    [InlineData(3, 5, new[] { "Hit:Ground", "Part:Ground", "Hit:Ground" })]
    [InlineData(6, 5, new[] { "Hit:Ground" })]
    public void A_touch_broken_off_for_fewer_than_the_parting_steps_reads_as_one(int partingSteps, int stepsApart, string[] expected)
    {
        var (host, ball, ballLog, groundLog) = Resting(partingSteps);
        using var _ = host;
        var rest = ball.Transform.Position;
        for (int i = 0; i < stepsApart; i++)
        {
            ball.Transform.Position = rest + new Vector3(0, 2, 0);
            host.Step();
        }
        ball.Transform.Position = rest;
        host.Step(10);
        Assert.Equal(expected, ballLog.Lines);
        Assert.Equal(expected.Select(l => l.Replace("Ground", "Ball")), groundLog.Lines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_exit_is_told_once_the_bodies_stayed_apart_for_the_parting_steps(int partingSteps)
    {
        var (host, ball, ballLog, _) = Resting(partingSteps);
        using var __ = host;
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        ball.Transform.Position += new Vector3(0, 3, 0);
        int steps = 0;
        while (ballLog.Lines.Count < 2 && steps < 30)
        {
            host.Step();
            steps++;
        }
        // Jitter ends the touch in the step after the first one apart; the exit follows the parting steps after that.
        Assert.Equal(new[] { "Hit:Ground", "Part:Ground" }, ballLog.Lines);
        Assert.Equal(partingSteps + 2, steps);
    }

    [Fact]
    public void A_ball_rolling_over_the_triangles_of_a_mesh_touches_it_once()
    {
        using var host = PhysicsFixture.Host();
        var (v, i) = PhysicsFixture.WavySurface(12f, 48);
        host.Scene.CreateObject("Skin").AddComponent<MeshCollider>().SetMesh(v, i);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(-3, 0.6f, 0), 0.3f);
        ball.AddComponent<Rigidbody>().velocity = new Vector3(3, 0, 0);
        var log = ball.AddComponent<ContactLog>();
        host.Step(80);
        Assert.True(ball.Transform.Position.X > -1f, $"the ball did not roll: {ball.Transform.Position}");
        Assert.Equal(new[] { "Hit:Skin" }, log.Lines);
    }

    // Ways the ground stops being there under a resting ball: the ball hears the touch end and falls.
    [Theory]
    [InlineData("collider off")]
    [InlineData("destroyed")]
    [InlineData("turned trigger")]
    [InlineData("layers pass through")]
    public void A_resting_ball_whose_ground_goes_away_hears_the_touch_end_and_falls(string how)
    {
        var (host, ball, ballLog, _) = Resting();
        using var _ = host;
        host.Step(150); // asleep
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
        var ground = host.Scene.Find("Ground")!;
        switch (how)
        {
            case "collider off": ground.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "destroyed": host.Scene.Destroy(ground); break;
            case "turned trigger": ground.GetComponent<BoxCollider>()!.isTrigger = true; break;
            case "layers pass through":
                host.Runtime.Physics.IgnoreLayerCollision(Layers.Default, Layers.Water);
                ball.Layer = Layers.Water;
                break;
        }
        host.Step(30);
        // (A ground turned trigger is also entered as one, in the same step or the next.)
        Assert.Equal(new[] { "Hit:Ground", "Part:Ground" }, ballLog.Lines.Where(l => l.StartsWith("Hit:") || l.StartsWith("Part:")));
        Assert.True(ball.Transform.Position.Y < -0.5f, $"the ball stayed at {ball.Transform.Position}");
    }

    // Each pair is counted on its own: a ball against a wall on the ground hears both, and the wall going leaves
    // the ground's touch standing.
    [Fact]
    public void A_ball_touching_two_bodies_hears_each_touch_begin_and_only_the_one_that_ends()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var wall = host.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0.75f, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(1, 2, 4);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.6f, 0), 0.25f);
        ball.AddComponent<Rigidbody>().velocity = new Vector3(1, 0, 0);
        var log = ball.AddComponent<ContactLog>();
        host.Step(40);
        Assert.Equal(new[] { "Hit:Ground", "Hit:Wall" }, log.Lines.OrderBy(l => l));

        wall.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(20);
        Assert.Equal(new[] { "Hit:Ground", "Hit:Wall", "Part:Wall" }, log.Lines.OrderBy(l => l));
    }

    [Fact]
    public void A_ball_removed_while_resting_is_seen_to_leave_by_the_ground()
    {
        var (host, ball, _, groundLog) = Resting();
        using var _ = host;
        host.Step(150);
        ball.GetComponent<SphereCollider>()!.Enabled = false;
        ball.GetComponent<Rigidbody>()!.Enabled = false;
        host.Step(5);
        Assert.Equal(new[] { "Hit:Ball", "Part:Ball" }, groundLog.Lines);
    }

    [Fact]
    public void A_solid_ball_falls_through_a_trigger_zone_hearing_enter_and_exit_and_no_collision()
    {
        using var host = PhysicsFixture.Host();
        var zone = host.Scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(0, 3, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 1, 4);
        box.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 5, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();
        host.Step(50);
        Assert.True(ball.Transform.Position.Y < 1f, $"the zone held the ball at {ball.Transform.Position}");
        Assert.Equal(new[] { "Enter:Zone", "Exit:Zone" }, ballLog.Lines);
        Assert.Equal(new[] { "Enter:Ball", "Exit:Ball" }, zoneLog.Lines);
    }

    private sealed class Thrower : Component
    {
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("enter");
        protected override void OnCollisionExit(Collision collision) => throw new InvalidOperationException("exit");
    }

    [Fact]
    public void A_throwing_collision_hook_is_reported_and_the_others_are_told_while_a_switched_off_one_hears_nothing()
    {
        using var host = PhysicsFixture.Host();
        var ground = PhysicsFixture.Ground(host.Scene);
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.5f, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        ball.AddComponent<Thrower>();
        var ballLog = ball.AddComponent<ContactLog>();
        var off = ball.AddComponent<ContactLog>();
        off.Enabled = false;
        host.Step(30);
        rb.velocity = new Vector3(0, 8, 0);
        host.Step(10);

        Assert.Equal(new[] { "Hit:Ground", "Part:Ground" }, ballLog.Lines);
        Assert.Equal(new[] { "Hit:Ball", "Part:Ball" }, groundLog.Lines);
        Assert.Empty(off.Lines);
        Assert.True(host.LogSink.Contains("Thrower.OnCollisionEnter threw on 'Ball'", LogLevel.Error));
        Assert.False(ball.GetComponent<Thrower>()!.Enabled);
    }

    private sealed class ColliderLog : Component
    {
        public readonly List<Collider> Met = new();
        protected override void OnCollisionEnter(Collision collision) => Met.Add(collision.Collider);
        protected override void OnCollisionExit(Collision collision) => Met.Add(collision.Collider);
    }

    // An object with a trigger before its solid collider: the touch names the solid one, at enter and at exit.
    [Fact]
    public void A_collision_names_the_solid_collider_of_an_object_that_also_has_a_trigger()
    {
        using var host = PhysicsFixture.Host();
        var ground = PhysicsFixture.Ground(host.Scene);
        var log = ground.AddComponent<ColliderLog>();
        var ball = host.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        var zone = ball.AddComponent<SphereCollider>();
        zone.radius = 1f;
        zone.isTrigger = true;
        var solid = ball.AddComponent<SphereCollider>();
        solid.radius = 0.25f;
        var rb = ball.AddComponent<Rigidbody>();
        host.Step(30);
        rb.velocity = new Vector3(0, 8, 0);
        host.Step(10);
        Assert.Equal(new Collider[] { solid, solid }, log.Met);
    }
}
