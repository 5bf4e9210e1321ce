/*
 * Checks what death changes for the razor: it stops shaving, and it is thrown as a free rigidbody.
 * Both tests shape the scene through RazorRig's extra callback, call Start, run ten frames and
 * then kill the razor through Health.Die.
 */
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
        // The strand starts far ahead at z = 15, out of reach until the test moves it.
        using var rig = new RazorRig(speed: 1f, extra: (s, _) => strand = RazorRig.Strand(s, new Vector3(0f, 0f, 15f)));
        rig.Start();
        rig.Game.Step(10);
        if (dead) rig.Health.Die();
        // The strand is brought right under the razor, alive or dead.
        var at = rig.Razor.Transform.Position;
        strand.Transform.Position = new Vector3(at.X, 0f, at.Z);
        rig.Game.Step(10);

        // A shaved strand is let go: its body stops being kinematic, its tag is cleared and the
        // count goes up by one. With a dead razor all three must stay as they were.
        Assert.Equal(dead, strand.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(dead ? "Hair" : "Untagged", strand.Tag);
        Assert.Equal(dead ? 0 : 1, rig.Shaver.ShavedCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_razor_is_thrown_up_and_back_spinning_on_one_free_body_whether_or_not_it_was_authored_with_one(bool ownBody)
    {
        using var rig = new RazorRig(extra: (s, r) =>
        {
            var body = r.Razor.GetComponent<Rigidbody>()!;
            // Gravity is turned off on the authored body so that the check for gravity after death
            // shows that dying switched it on.
            if (ownBody) body.useGravity = false;
            else s.Destroy(body);
        });
        rig.Start();
        rig.Game.Step(10);
        Assert.Equal(ownBody, rig.Razor.GetComponent<Rigidbody>() != null);
        rig.Health.Die();

        // Exactly one body in both cases: an authored one is reused, and a missing one is added.
        var thrown = Assert.Single(rig.Razor.GetComponents<Rigidbody>());
        Assert.False(thrown.isKinematic);
        Assert.True(thrown.useGravity);
        // Read straight after Die, before a step can change the throw.
        Assert.Equal(new Vector3(-0.3f, 0.5f, 0.1f), thrown.velocity);
        Assert.Equal(new Vector3(-70f, 30f, 30f), thrown.angularVelocity);
        var at = rig.Razor.Transform.Position;
        rig.Game.Step(2);
        Assert.True(rig.Razor.Transform.Position.Y > at.Y, "thrown upwards first");
        Assert.True(rig.Razor.Transform.Position.X < at.X, "and to the left");
    }
}
