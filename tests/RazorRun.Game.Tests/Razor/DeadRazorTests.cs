using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class DeadRazorTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_razor_shaves_nothing_it_falls_onto(bool dead)
    {
        SceneObject strand = null!;
        using var rig = new RazorRig(speed: 1f, extra: (s, _) => strand = RazorRig.Strand(s, new Vector3(0f, 0f, 15f)));
        rig.Start();
        rig.Game.Step(10);
        if (dead) rig.Health.Die();
        // The strand is brought right under the razor, alive or dead.
        var at = rig.Razor.Transform.Position;
        strand.Transform.Position = new Vector3(at.X, 0f, at.Z);
        rig.Game.Step(10);

        Assert.Equal(dead, strand.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(dead ? "Hair" : "Untagged", strand.Tag);
        Assert.Equal(dead ? 0 : 1, rig.Shaver.ShavedCount);
    }
}
