using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class LevelPhysicsTests
{
    private const int Shaved = LevelPhysics.ShavedHairLayer, Skin = LevelPhysics.SkinLayer;

    public static TheoryData<bool, int, int, bool> Pairs => new()
    {
        // strands collide with each other, layer, layer, the two meet
        { false, Shaved, Shaved, false },
        { true, Shaved, Shaved, true },
        { false, Layers.Default, Layers.Default, false },
        { true, Layers.Default, Layers.Default, true },
        // Shaved strands land on the cheap skin, never on the body's mesh the razor rides.
        { false, Shaved, Skin, true },
        { false, Shaved, Layers.Body, false },
        { false, Skin, Layers.Body, false },
        { false, Skin, Layers.Default, false },
        { false, Skin, Skin, false },
        // A shaved strand meets what a standing one would.
        { false, Shaved, Layers.Default, false },
        { true, Shaved, Layers.Default, true },
        { false, Layers.Default, Layers.Body, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_razor_level_sets_which_layers_meet(bool strandsCollide, int a, int b, bool meet)
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", s =>
        {
            var physics = s.CreateObject("physics");
            physics.SetActive(false);
            var settings = physics.AddComponent<LevelPhysics>();
            settings.strandsCollideWithEachOther = strandsCollide;
            physics.SetActive(true);
        });
        var world = host.Runtime.Physics;
        Assert.Equal(!meet, world.GetIgnoreLayerCollision(a, b));
        Assert.Equal(!meet, world.GetIgnoreLayerCollision(b, a));
    }

    [Fact]
    public void Gravity_is_the_level_s_gentler_one_and_a_shaved_strand_falls_by_it()
    {
        using var host = new HeadlessHost();
        Rigidbody strand = null!;
        host.LoadScene("s", s =>
        {
            var physics = s.CreateObject("physics");
            physics.SetActive(false);
            physics.AddComponent<LevelPhysics>().gravity = new Vector3(0f, -1.5f, 0f);
            physics.SetActive(true);
            var o = s.CreateObject("strand");
            o.Layer = Shaved;
            o.Transform.Position = new Vector3(0f, 5f, 0f);
            o.AddComponent<SphereCollider>().radius = 0.01f;
            strand = o.AddComponent<Rigidbody>();
        });
        Assert.Equal(new Vector3(0f, -1.5f, 0f), host.Runtime.Physics.Gravity);
        host.StepSeconds(1f);
        Assert.InRange(strand.velocity.Y, -1.6f, -1.4f);
    }
}
