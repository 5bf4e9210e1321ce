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

    // Thin strands thrown down fast through where the old scene's surface was, onto the new scene's surface below it.
    private static List<SceneObject> Throw(Scene s, float surfaceY)
    {
        var body = s.CreateObject("Body");
        body.Transform.Position = new Vector3(0f, surfaceY, 0f);
        var (v, i) = PhysicsFixture.WavySurface(30f, 75);
        body.AddComponent<MeshCollider>().SetMesh(v, i);
        var strands = new List<SceneObject>();
        for (int n = 0; n < 30; n++)
        {
            var o = s.CreateObject("Strand" + n);
            o.Transform.Position = new Vector3(-1.513f + n * 0.1f, 1.5f, 0.3f * (n % 5) + 0.07f);
            var c = o.AddComponent<CapsuleCollider>();
            c.radius = 0.015f;
            c.height = 0.15f;
            o.AddComponent<Rigidbody>().velocity = new Vector3(0f, -25f, 0f);
            strands.Add(o);
        }
        return strands;
    }

    [Fact]
    public void The_path_check_after_a_whole_world_went_knows_the_new_surfaces_and_forgets_the_old()
    {
        using var host = PhysicsFixture.Host();
        host.LoadScene("first", s => Throw(s, 0f));
        host.Step(30);
        List<SceneObject> strands = null!;
        host.LoadScene("second", s => strands = Throw(s, -3f));
        host.Step(40);
        foreach (var o in strands)
        {
            var p = o.Transform.Position;
            Assert.True(p.Y < -1.5f, $"{o.Name} held at {p} by the surface of the scene that went");
            Assert.True(p.Y > -3f + PhysicsFixture.Wave(p.X, p.Z) - 0.015f, $"{o.Name} fell through the new surface at {p}");
        }
    }

    // Makes a solid ball at (5, 0, 0) when it goes, and one at (-5, 0, 0) that it sends away at once.
    private sealed class SpawnsOnDestroy : Component
    {
        protected override void OnDestroy()
        {
            PhysicsFixture.Sphere(Runtime.ActiveScene, "Late", new Vector3(5f, 0f, 0f), 0.5f);
            Runtime.ActiveScene.Destroy(PhysicsFixture.Sphere(Runtime.ActiveScene, "Brief", new Vector3(-5f, 0f, 0f), 0.5f));
        }
    }

    // A body made while the scene goes keeps the world it was made in: the bodies that went, and one made and sent
    // away in the same teardown, must be out of it.
    [Fact]
    public void A_body_made_while_the_scene_went_keeps_the_world_and_the_gone_ones_leave_it()
    {
        using var host = PhysicsFixture.Host();
        host.LoadScene("first", s =>
        {
            Drop(s);
            s.CreateObject("Spawner").AddComponent<SpawnsOnDestroy>();
        });
        host.Step(5);
        var world = host.Runtime.Physics.Jitter;
        host.LoadScene("empty", _ => { });
        host.Step(2);
        var physics = host.Runtime.Physics;
        Assert.Same(world, physics.Jitter);
        Assert.False(physics.Raycast(new Vector3(0.3f, 5f, 0.1f), -Vector3.UnitY, 10f, out _), "a body of the scene that went is still in the world");
        Assert.True(physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, 10f, out var hit), "the body made while the scene went is not met");
        Assert.Equal("Late", hit.Object.Name);
        Assert.False(physics.Raycast(new Vector3(-5f, 5f, 0f), -Vector3.UnitY, 10f, out _), "a body made and gone while the scene went is still in the world");
        foreach (var jb in physics.Jitter.RigidBodies)
            Assert.False(jb.Tag is PhysicsBody { Removed: true }, "a removed body was left in the physics library's world");
    }
}
