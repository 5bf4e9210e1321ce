using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class TunnellingTests
{
    [Theory]
    [InlineData(0.01f, 0.1f, 15f)]
    [InlineData(0.02f, 0.2f, 25f)]
    [InlineData(0.03f, 0.3f, 40f)]
    public void Small_fast_strands_thrown_at_a_body_mesh_stay_on_top_of_it(float radius, float length, float speed)
    {
        using var host = PhysicsFixture.Host();
        var body = host.Scene.CreateObject("Body");
        var (v, i) = PhysicsFixture.WavySurface(30f, 75);
        body.AddComponent<MeshCollider>().SetMesh(v, i);
        var random = new System.Random(7);
        var strands = new List<SceneObject>();
        for (int n = 0; n < 60; n++)
        {
            var s = host.Scene.CreateObject("Strand" + n);
            s.Transform.Position = new Vector3((float)random.NextDouble() * 4 - 2, 0.6f + (float)random.NextDouble(), (float)random.NextDouble() * 4 - 2);
            s.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6, (float)random.NextDouble() * 6, 0);
            var c = s.AddComponent<CapsuleCollider>();
            c.radius = radius;
            c.height = length;
            var rb = s.AddComponent<Rigidbody>();
            var dir = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, -1f, (float)random.NextDouble() - 0.5f));
            rb.velocity = dir * speed;
            rb.angularVelocity = new Vector3(30, 0, 15);
            strands.Add(s);
        }
        host.Step(60);
        int onSurface = 0;
        foreach (var s in strands)
        {
            var p = s.Transform.Position;
            if (MathF.Abs(p.X) > 15f || MathF.Abs(p.Z) > 15f) continue; // bounced off the edge
            onSurface++;
            Assert.True(p.Y > PhysicsFixture.Wave(p.X, p.Z) - radius, $"{s.Name} fell through at {p}");
        }
        Assert.True(onSurface > strands.Count / 2, $"only {onSurface} strands stayed over the surface");
    }

    public enum SurfaceChange { Moved, Kinematic, PassedThrough, Removed }

    // The path check looks only at the surfaces a body can meet, kept apart from the rest of the world: they must
    // follow the surface wherever it goes, and forget it once the body no longer meets it.
    [Theory]
    [InlineData(SurfaceChange.Moved, true)]
    [InlineData(SurfaceChange.Kinematic, true)]
    [InlineData(SurfaceChange.PassedThrough, false)]
    [InlineData(SurfaceChange.Removed, false)]
    public void The_path_check_follows_a_surface_that_changes(SurfaceChange change, bool stopped)
    {
        using var host = PhysicsFixture.Host();
        var body = host.Scene.CreateObject("Body");
        var (v, i) = PhysicsFixture.WavySurface(30f, 75);
        body.AddComponent<MeshCollider>().SetMesh(v, i);
        host.Step();
        const float floor = -3f;
        switch (change)
        {
            case SurfaceChange.Moved:
                body.Transform.Position = new Vector3(0f, floor, 0f);
                break;
            case SurfaceChange.Kinematic:
                body.Transform.Position = new Vector3(0f, floor, 0f);
                body.AddComponent<Rigidbody>().isKinematic = true;
                break;
            case SurfaceChange.PassedThrough:
                body.Transform.Position = new Vector3(0f, floor, 0f);
                body.Layer = 5;
                host.Runtime.Physics.IgnoreLayerCollision(5, 0);
                break;
            case SurfaceChange.Removed:
                body.Transform.Position = new Vector3(0f, floor, 0f);
                host.Step();
                host.Scene.Destroy(body);
                break;
        }
        host.Step();
        var random = new System.Random(3);
        var strands = new List<SceneObject>();
        for (int n = 0; n < 20; n++)
        {
            var s = host.Scene.CreateObject("Strand" + n);
            s.Transform.Position = new Vector3((float)random.NextDouble() * 4 - 2, floor + 0.6f + (float)random.NextDouble(), (float)random.NextDouble() * 4 - 2);
            var c = s.AddComponent<CapsuleCollider>();
            c.radius = 0.01f;
            c.height = 0.1f;
            s.AddComponent<Rigidbody>().velocity = new Vector3(0f, -15f, 0f);
            strands.Add(s);
        }
        host.Step(20);
        int above = 0;
        foreach (var s in strands)
            if (s.Transform.Position.Y > floor + PhysicsFixture.Wave(s.Transform.Position.X, s.Transform.Position.Z) - 0.01f) above++;
        Assert.Equal(stopped ? strands.Count : 0, above);
    }

    // A ball too thick for the path check, shot at a thin wall faster than it could cross in a step: swept
    // detection stops it in front, whatever its speed.
    [Theory]
    [InlineData(0.3f, 100f)]
    [InlineData(0.5f, 300f)]
    public void A_thick_fast_ball_shot_at_a_thin_wall_stops_in_front_of_it(float radius, float speed)
    {
        using var host = PhysicsFixture.Host();
        var wall = host.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(5, 0, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.1f, 10, 10);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", Vector3.Zero, radius);
        var rb = ball.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(speed, 0, 0);
        host.Step(10);
        Assert.True(ball.Transform.Position.X < 5f, $"the ball went through the wall to {ball.Transform.Position}");
    }

    // A thin ball thrown at the ground faster than it is thick per step is put back on the ground in the step
    // it would have crossed it, and keeps none of its speed into it.
    [Theory]
    [InlineData(0.02f, -40f)]
    [InlineData(0.05f, -100f)]
    public void A_thin_ball_caught_crossing_the_ground_lands_on_it_without_its_speed_into_it(float radius, float speed)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1, 0), radius);
        var rb = ball.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(3, speed, 0);
        host.Step((int)MathF.Ceiling(1f / (-speed * 0.02f))); // up to the step that would take it through
        var p = ball.Transform.Position;
        Assert.InRange(p.Y, 0f, radius + 0.05f);
        Assert.True(rb.velocity.Y > -1f, $"the ball still moves into the ground at {rb.velocity}");
        Assert.True(rb.velocity.X > 1f, $"the ball lost its speed along the ground: {rb.velocity}");
    }
}
