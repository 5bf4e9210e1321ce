using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class TriggerTests
{
    // A kinematic razor trigger sweeping past strands, the way the game shaves.
    private static (HeadlessHost Host, SceneObject Razor, ContactLog RazorLog) RazorScene()
    {
        var host = PhysicsFixture.Host();
        var razor = PhysicsFixture.Sphere(host.Scene, "Razor", new Vector3(-3, 0, 0), 0.3f, trigger: true);
        razor.AddComponent<Rigidbody>().isKinematic = true;
        var log = razor.AddComponent<ContactLog>();
        return (host, razor, log);
    }

    private static SceneObject Strand(Scene scene, string name, Vector3 at) => PhysicsFixture.Strand(scene, name, at);

    [Fact]
    public void Enter_once_per_meeting_on_both_sides_and_again_after_parting()
    {
        var (host, razor, razorLog) = RazorScene();
        using var _ = host;
        var strand = Strand(host.Scene, "Strand", Vector3.Zero);
        var strandLog = strand.AddComponent<ContactLog>();
        host.Step(3);
        Assert.Empty(razorLog.Lines);

        razor.Transform.Position = new Vector3(0.1f, 0, 0);
        host.Step(150); // long enough for both bodies to fall asleep while still overlapping
        Assert.Equal(new[] { "Enter:Strand" }, razorLog.Lines);
        Assert.Equal(new[] { "Enter:Razor" }, strandLog.Lines);

        razor.Transform.Position = new Vector3(3, 0, 0);
        host.Step(2);
        razor.Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.Equal(new[] { "Enter:Strand", "Exit:Strand", "Enter:Strand" }, razorLog.Lines);
        Assert.Equal(new[] { "Enter:Razor", "Exit:Razor", "Enter:Razor" }, strandLog.Lines);
    }

    [Fact]
    public void Two_strands_entered_in_one_step_are_both_reported_in_object_order()
    {
        var (host, razor, razorLog) = RazorScene();
        using var _ = host;
        Strand(host.Scene, "B", new Vector3(0, 0.1f, 0));
        Strand(host.Scene, "A", new Vector3(0, -0.1f, 0));
        host.Step(2);
        razor.Transform.Position = Vector3.Zero;
        host.Step(1);
        Assert.Equal(new[] { "Enter:B", "Enter:A" }, razorLog.Lines);
    }

    [Fact]
    public void Moving_razor_meets_strands_along_its_path()
    {
        var (host, razor, razorLog) = RazorScene();
        using var _ = host;
        for (int i = 0; i < 10; i++) Strand(host.Scene, "S" + i, new Vector3(-2 + i * 0.4f, 0.2f, 0));
        for (int f = 0; f < 120; f++)
        {
            razor.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        Assert.Equal(10, razorLog.Lines.Count(l => l.StartsWith("Enter:")));
        Assert.Equal(10, razorLog.Lines.Count(l => l.StartsWith("Exit:")));
    }

    [Fact]
    public void Destroying_an_object_inside_its_own_trigger_hook_is_safe_and_the_other_side_sees_it_leave()
    {
        var (host, razor, razorLog) = RazorScene();
        using var _ = host;
        var strand = Strand(host.Scene, "Strand", Vector3.Zero);
        var strandLog = strand.AddComponent<ContactLog>();
        strandLog.OnEnter = (self, _) => self.Destroy(self.Object);
        host.Step();
        razor.Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.True(strand.IsDestroyed);
        Assert.Equal(new[] { "Enter:Strand", "Exit:Strand" }, razorLog.Lines);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_throwing_trigger_hook_is_logged_and_the_other_side_still_hears_of_it()
    {
        var (host, razor, razorLog) = RazorScene();
        using var _ = host;
        var strand = Strand(host.Scene, "Strand", Vector3.Zero);
        strand.AddComponent<ContactLog>().OnEnter = (_, _) => throw new InvalidOperationException("boom");
        host.Step();
        razor.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { "Enter:Strand" }, razorLog.Lines);
        Assert.True(host.LogSink.Contains("OnTriggerEnter", LogLevel.Error));
    }

    [Fact]
    public void Disabling_and_enabling_a_strand_ends_and_renews_the_overlap()
    {
        var (host, razor, razorLog) = RazorScene();
        using var _ = host;
        var strand = Strand(host.Scene, "Strand", Vector3.Zero);
        razor.Transform.Position = Vector3.Zero;
        host.Step(2);
        strand.SetActive(false);
        host.Step(2);
        strand.SetActive(true);
        host.Step(2);
        Assert.Equal(new[] { "Enter:Strand", "Exit:Strand", "Enter:Strand" }, razorLog.Lines);
    }

    // A zone (a static trigger) around a ball asleep on the ground is moved: Jitter no longer reports the resting
    // pair, so whether they still overlap is looked at afresh.
    [Theory]
    [InlineData(0.5f, new[] { "Enter:Zone" })]
    [InlineData(3f, new[] { "Enter:Zone", "Exit:Zone", "Enter:Zone" })]
    public void A_zone_moved_around_a_sleeping_ball_tells_it_only_a_real_exit(float moveBy, string[] expected)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<ContactLog>();
        var zone = PhysicsFixture.Sphere(host.Scene, "Zone", new Vector3(0, 0.25f, 0), 1f, trigger: true);
        host.Step(150);
        Assert.True(rb.IsSleeping);

        zone.Transform.Position += new Vector3(moveBy, 0, 0);
        host.Step(3);
        zone.Transform.Position = new Vector3(0, 0.25f, 0);
        host.Step(3);
        Assert.Equal(expected, log.Lines.Where(l => l.EndsWith(":Zone")));
    }

    [Fact]
    public void A_trigger_swept_over_a_mesh_enters_and_exits_it_once_however_many_triangles_it_meets()
    {
        var (host, razor, razorLog) = RazorScene();
        using var _ = host;
        var (v, i) = PhysicsFixture.WavySurface(4f, 32);
        host.Scene.CreateObject("Skin").AddComponent<MeshCollider>().SetMesh(v, i);
        for (int f = 0; f < 120; f++)
        {
            razor.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step();
        }
        Assert.Equal(new[] { "Enter:Skin", "Exit:Skin" }, razorLog.Lines);
    }

    // Shrunk off a sleeping ball without moving, the zone's overlap is looked at again once it is brought in line
    // (here by a change of layer).
    [Fact]
    public void A_zone_shrunk_off_a_sleeping_ball_tells_it_the_exit()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<ContactLog>();
        var zone = PhysicsFixture.Sphere(host.Scene, "Zone", new Vector3(0.5f, 0.25f, 0), 1f, trigger: true);
        host.Step(150);
        Assert.True(rb.IsSleeping);

        zone.GetComponent<SphereCollider>()!.radius = 0.1f;
        zone.Layer = Layers.Water;
        host.Step(3);
        Assert.Equal(new[] { "Enter:Zone", "Exit:Zone" }, log.Lines.Where(l => l.EndsWith(":Zone")));
    }
}
