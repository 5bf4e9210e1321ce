using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>
/// The broad phase leaves out pairs that can never matter (a resting trigger nobody listens to beside the skin);
/// these cases change what a body is and must bring its pairs back at once.
/// </summary>
public class PairingTests
{
    // A strand standing in the skin the way the level plants it: a kinematic trigger with nobody listening.
    private static SceneObject StandingStrand(Scene scene, float radius, Vector3 at)
    {
        var o = scene.CreateObject("Strand");
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = radius * 8f;
        c.isTrigger = true;
        o.AddComponent<Rigidbody>().isKinematic = true;
        return o;
    }

    private static void WavySkin(Scene scene)
    {
        var (v, i) = PhysicsFixture.WavySurface(8f, 40);
        scene.CreateObject("Skin").AddComponent<MeshCollider>().SetMesh(v, i);
    }

    // Shaves like the razor does: inside its trigger hook the strand turns solid and dynamic and is thrown at the skin.
    private static void ShaveInto(ContactLog razor, Vector3 throwVelocity) => razor.OnEnter = (_, other) =>
    {
        // The skin has no rigid body: only strands are shaved.
        if (other.Object.GetComponent<Rigidbody>() is not { } rb) return;
        rb.isKinematic = false;
        other.isTrigger = false;
        rb.AddForce(throwVelocity, ForceMode.VelocityChange);
    };

    [Theory]
    [InlineData(0.2f)]  // met by the solver's contacts
    [InlineData(0.02f)] // thin: met by the path check
    public void A_strand_shaved_in_a_trigger_hook_lands_on_the_skin_it_stood_in(float radius)
    {
        using var host = PhysicsFixture.Host();
        WavySkin(host.Scene);
        var strand = StandingStrand(host.Scene, radius, new Vector3(0.3f, PhysicsFixture.Wave(0.3f, 0f) + radius * 3f, 0f));
        host.Step(30); // everything asleep, as in a level before the razor comes

        var razor = PhysicsFixture.Sphere(host.Scene, "Razor", new Vector3(-2f, 0.2f, 0f), 0.3f, trigger: true);
        razor.AddComponent<Rigidbody>().isKinematic = true;
        ShaveInto(razor.AddComponent<ContactLog>(), new Vector3(0f, -6f, 0f));
        for (int n = 0; n < 40; n++)
        {
            razor.Transform.Position += new Vector3(0.1f, 0f, 0f);
            host.Step();
        }

        Assert.False(strand.GetComponent<Collider>()!.isTrigger);
        var p = strand.Transform.Position;
        Assert.True(p.Y > PhysicsFixture.Wave(p.X, p.Z) - radius, $"the shaved strand went through the skin to {p}");
    }

    [Fact]
    public void A_trigger_hook_added_after_the_collider_hears_what_it_already_overlaps()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var strand = StandingStrand(host.Scene, 0.05f, new Vector3(0f, 0.1f, 0f));
        host.Step(30);

        var log = strand.AddComponent<ContactLog>();
        host.Step(2);
        Assert.Equal(new[] { "Enter:Ground" }, log.Lines);
    }

    [Fact]
    public void A_strand_put_away_on_the_skin_leaves_the_broad_phase_list()
    {
        using var host = PhysicsFixture.Host();
        WavySkin(host.Scene);
        var strand = StandingStrand(host.Scene, 0.05f, new Vector3(0.3f, PhysicsFixture.Wave(0.3f, 0f) + 0.3f, 0f));
        host.Step(10);
        int idle = host.Runtime.Physics.ListedPairs;

        var rb = strand.GetComponent<Rigidbody>()!;
        rb.isKinematic = false;
        strand.GetComponent<Collider>()!.isTrigger = false;
        rb.WakeUp();
        host.Step(60); // fallen onto the skin and resting there
        Assert.True(host.Runtime.Physics.ListedPairs > idle);

        // Put away where it lies, as a hair field does: a trigger without its rigid body.
        strand.GetComponent<Collider>()!.isTrigger = true;
        rb.Enabled = false;
        // Pairs it still overlaps go at once; those its flight left behind go as the broad phase sweeps its list
        // (a share of it every step): none is looked at for long.
        host.Step(130);
        Assert.Equal(idle, host.Runtime.Physics.ListedPairs);
    }
}
