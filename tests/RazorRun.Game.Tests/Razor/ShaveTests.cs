using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class ShaveTests
{
    [Fact]
    public void A_touched_strand_jumps_up_forward_and_left_spinning_and_leaves_the_hair_for_good()
    {
        SceneObject strand = null!;
        using var rig = new RazorRig(speed: 1f, extra: (s, _) => strand = RazorRig.Strand(s, new Vector3(0f, 0f, 0.6f)));
        rig.Start();
        rig.Game.Haptics.Clear();
        var body = strand.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60 && body.isKinematic; i++) rig.Game.Step();
        Assert.False(body.isKinematic);
        // A level razor facing +z: 0.4975 up, 0.0498 forward, 0.2 to its left (−x), and 10 rad/s about its right axis.
        var v = body.velocity;
        Assert.Equal(-0.2f, v.X, 3);
        Assert.Equal(0.4975f, v.Y, 3);
        Assert.Equal(0.0498f, v.Z, 3);
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), body.angularVelocity) < 1e-3f);
        Assert.Equal("Untagged", strand.Tag);
        Assert.Equal(LevelPhysics.ShavedHairLayer, strand.Layer);
        Assert.False(strand.GetComponent<Collider>()!.isTrigger);
        Assert.Single(rig.Game.Haptics.Played);
        Assert.Equal((int)HapticTypes.Selection, rig.Game.Haptics.Played[0].Kind);
        Assert.Equal(1, rig.Shaver.ShavedCount);
    }

    [Fact]
    public void Each_shaved_strand_is_announced_once_so_the_field_that_planted_it_can_put_it_away()
    {
        SceneObject strand = null!, other = null!;
        using var rig = new RazorRig(speed: 1f, extra: (s, _) =>
        {
            strand = RazorRig.Strand(s, new Vector3(0f, 0f, 0.6f));
            other = RazorRig.Strand(s, new Vector3(0f, 0f, 0.9f));
        });
        var heard = new List<SceneObject>();
        Action<SceneObject> listen = heard.Add;
        ShaverBehaviour.StrandShaved += listen;
        try
        {
            rig.Start();
            rig.Game.Step(90);
        }
        finally { ShaverBehaviour.StrandShaved -= listen; }
        Assert.Equal(new[] { strand, other }, heard);
    }

    [Fact]
    public void Two_strands_in_one_frame_are_both_shaved_and_a_shaved_strand_is_never_pushed_again()
    {
        SceneObject a = null!, b = null!;
        using var rig = new RazorRig(speed: 1f, extra: (s, _) =>
        {
            a = RazorRig.Strand(s, new Vector3(-0.1f, 0f, 0.6f));
            b = RazorRig.Strand(s, new Vector3(0.1f, 0f, 0.6f));
        });
        rig.Start();
        rig.Game.Haptics.Clear();
        var ba = a.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60 && ba.isKinematic; i++) rig.Game.Step();
        Assert.False(b.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(2, rig.Game.Haptics.Played.Count);

        // Put the shaved strand back in the razor's way: it is not hair any more.
        ba.isKinematic = true;
        a.Transform.Position = rig.Razor.Transform.Position + new Vector3(0f, -0.05f, 0.3f);
        rig.Game.Step(30);
        Assert.Equal(2, rig.Game.Haptics.Played.Count);
        Assert.Equal(2, rig.Shaver.ShavedCount);
    }

    [Fact]
    public void A_razor_facing_straight_down_sends_strands_straight_up_and_to_its_left()
    {
        SceneObject strand = null!;
        using var rig = new RazorRig(speed: 0f, extra: (s, r) => strand = RazorRig.Strand(s, new Vector3(0f, 0f, 5f)));
        rig.Razor.Transform.SetParent(null);
        rig.Razor.Transform.Rotation = MathEx.Euler(90, 0, 0);
        rig.Razor.Transform.Position = new Vector3(0f, 0.05f, 5f);
        var body = strand.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 10 && body.isKinematic; i++) rig.Game.Step();
        Assert.False(body.isKinematic);
        var r = rig.Razor.Transform.Right;
        var expected = 0.5f * Vector3.UnitY - 0.2f * r;
        Assert.True(Vector3.Distance(expected, body.velocity) < 1e-3f, body.velocity.ToString());
    }

    [Fact]
    public void A_strand_without_a_body_is_ignored()
    {
        SceneObject strand = null!;
        using var rig = new RazorRig(speed: 1f, extra: (s, _) =>
        {
            strand = s.CreateObject("bare");
            strand.Tag = "Hair";
            strand.Transform.Position = new Vector3(0f, 0.05f, 0.6f);
            strand.AddComponent<SphereCollider>().isTrigger = true;
        });
        rig.Start();
        rig.Game.Haptics.Clear();
        rig.Game.Step(60);
        Assert.Equal("Hair", strand.Tag);
        Assert.Empty(rig.Game.Haptics.Played);
    }
}
