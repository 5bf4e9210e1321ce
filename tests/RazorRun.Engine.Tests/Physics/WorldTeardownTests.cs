using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Physics;

public class WorldTeardownTests
{
    // A ball dropped onto the ground, and a wall beside it for rays.
    private static void Drop(Scene s)
    {
        PhysicsFixture.Ground(s);
        PhysicsFixture.Sphere(s, "Ball", new Vector3(0.3f, 2f, 0.1f), 0.25f).AddComponent<Rigidbody>();
        for (int i = 0; i < 50; i++) PhysicsFixture.Sphere(s, "Strand" + i, new Vector3(-3f + i * 0.1f, 0.1f, 2f), 0.02f, trigger: true);
    }

    private static Vector3 Fall(HeadlessHost host)
    {
        host.Step(45);
        return host.Scene.Find("Ball")!.Transform.Position;
    }

    [Fact]
    public void A_scene_loaded_after_a_whole_world_went_plays_as_it_plays_alone()
    {
        using var alone = PhysicsFixture.Host();
        alone.LoadScene("drop", Drop);
        var want = Fall(alone);

        using var host = PhysicsFixture.Host();
        host.LoadScene("first", Drop);
        host.Step(20);
        var world = host.Runtime.Physics.Jitter;
        host.LoadScene("drop", Drop);
        Assert.NotSame(world, host.Runtime.Physics.Jitter);
        Assert.Equal(alone.Runtime.Physics.BodyCount, host.Runtime.Physics.BodyCount);
        Assert.Equal(want, Fall(host));
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0.3f, 5f, 0.1f), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("Ball", hit.Object.Name);
    }

    [Fact]
    public void A_body_kept_across_the_load_keeps_its_world_and_the_rest_leave_it()
    {
        using var host = PhysicsFixture.Host();
        SceneObject kept = null!;
        host.LoadScene("first", s =>
        {
            Drop(s);
            kept = PhysicsFixture.Sphere(s, "Kept", new Vector3(8f, 0.5f, 0f), 0.5f);
            s.KeepAcrossLoads(kept);
        });
        host.Step(5);
        var world = host.Runtime.Physics.Jitter;
        host.LoadScene("empty", _ => { });
        Assert.Same(world, host.Runtime.Physics.Jitter);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(8f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(kept, hit.Object);
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0.3f, 5f, 0.1f), -Vector3.UnitY, 10f, out _), "a body of the scene that went is still in the world");
    }
}
