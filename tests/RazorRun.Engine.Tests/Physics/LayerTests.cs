using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>Which layers' solid colliders meet: set either way round, undone, and left to triggers and path checks.</summary>
public class LayerTests
{
    // A ball on layer <ball> dropped onto ground on layer <ground>, after the given pairs were ignored (+) or
    // brought back (−) in order.
    [Theory]
    [InlineData(Layers.Ground, Layers.Water, "", true)]
    [InlineData(Layers.Ground, Layers.Water, "+9/4", false)]
    [InlineData(Layers.Ground, Layers.Water, "+4/9", false)]
    [InlineData(Layers.Ground, Layers.Water, "+4/9 -9/4", true)]
    [InlineData(Layers.Ground, Layers.Water, "+4/9 +10/4 -10/4", false)]
    [InlineData(Layers.Ground, Layers.Water, "+10/4 +8/9", true)]
    [InlineData(Layers.Ground, Layers.Ground, "+9/9", false)]
    [InlineData(31, 0, "+0/31", false)]
    [InlineData(31, 0, "+31/31 +0/0", true)]
    public void Ignored_pairs_of_layers_let_solids_pass_and_only_those(int ground, int ball, string rules, bool expectResting)
    {
        using var host = PhysicsFixture.Host();
        var physics = host.Runtime.Physics;
        foreach (var rule in rules.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var ab = rule[1..].Split('/');
            physics.IgnoreLayerCollision(int.Parse(ab[0]), int.Parse(ab[1]), rule[0] == '+');
        }
        Assert.Equal(!expectResting, physics.GetIgnoreLayerCollision(ground, ball));
        Assert.Equal(!expectResting, physics.GetIgnoreLayerCollision(ball, ground));

        PhysicsFixture.Ground(host.Scene).Layer = ground;
        var b = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.5f, 0), 0.25f);
        b.Layer = ball;
        b.AddComponent<Rigidbody>();
        host.Step(40);
        Assert.Equal(expectResting, b.Transform.Position.Y > 0.2f);
    }

    // Told while the ball already rests on the ground, awake or asleep: the touch ends and the ball falls through.
    [Theory]
    [InlineData(20)]
    [InlineData(150)]
    public void Layers_set_to_pass_through_under_a_resting_ball_let_it_fall_and_tell_the_exit(int restSteps)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene).Layer = Layers.Ground;
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f);
        ball.Layer = Layers.Water;
        ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<ContactLog>();
        host.Step(restSteps);

        host.Runtime.Physics.IgnoreLayerCollision(Layers.Water, Layers.Ground);
        host.Step(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"the ball still rests at {ball.Transform.Position}");
        Assert.Equal(new[] { "Hit:Ground", "Part:Ground" }, log.Lines);
    }

    // Water and Ground pass through each other. After <rest> steps the ball or the ground changes layer: a ball at
    // rest (awake or asleep) falls through once the two pass, a ball that fell through is put back on the ground and
    // stays once they meet, and rays see the ground on its new layer.
    [Theory]
    [InlineData("ball", Layers.Default, Layers.Ground, Layers.Water, 20, false)]
    [InlineData("ball", Layers.Default, Layers.Ground, Layers.Water, 150, false)]
    [InlineData("ball", Layers.Water, Layers.Ground, Layers.Default, 20, true)]
    [InlineData("ground", Layers.Water, Layers.Default, Layers.Ground, 20, false)]
    [InlineData("ground", Layers.Water, Layers.Default, Layers.Ground, 150, false)]
    [InlineData("ground", Layers.Water, Layers.Ground, Layers.Default, 20, true)]
    public void An_object_moved_to_another_layer_meets_what_its_new_layer_meets(string moved, int ball, int ground, int to, int rest, bool restsAfter)
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.IgnoreLayerCollision(Layers.Water, Layers.Ground);
        var floor = PhysicsFixture.Ground(host.Scene);
        floor.Layer = ground;
        var b = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f);
        b.Layer = ball;
        var rb = b.AddComponent<Rigidbody>();
        host.Step(rest);
        Assert.Equal(!restsAfter, b.Transform.Position.Y > 0.2f);

        (moved == "ball" ? b : floor).Layer = to;
        if (restsAfter)
        {
            b.Transform.Position = new Vector3(0, 0.25f, 0);
            rb.velocity = Vector3.Zero;
        }
        host.Step(30);
        Assert.Equal(restsAfter, b.Transform.Position.Y > 0.2f);
        bool groundOnGround = (moved == "ground" ? to : ground) == Layers.Ground;
        Assert.Equal(groundOnGround, host.Runtime.Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, 10, Layers.Mask("Ground"), out _));
    }

    [Theory]
    [InlineData(-1, 0, "a")]
    [InlineData(32, 0, "a")]
    [InlineData(0, 32, "b")]
    [InlineData(3, -5, "b")]
    public void A_layer_outside_0_to_31_is_refused_naming_the_argument(int a, int b, string param)
    {
        using var host = PhysicsFixture.Host();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Physics.IgnoreLayerCollision(a, b));
        Assert.Equal(param, e.ParamName);
        Assert.False(host.Runtime.Physics.GetIgnoreLayerCollision(a, b));
    }

    [Fact]
    public void A_trigger_still_reports_a_body_on_a_layer_that_passes_through_its_own()
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.IgnoreLayerCollision(Layers.Water, Layers.Body);
        var zone = PhysicsFixture.Sphere(host.Scene, "Zone", Vector3.Zero, 1f, trigger: true);
        zone.Layer = Layers.Water;
        var log = zone.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 3, 0), 0.25f);
        ball.Layer = Layers.Body;
        ball.AddComponent<Rigidbody>();
        host.Step(60);
        Assert.Equal(new[] { "Enter:Ball", "Exit:Ball" }, log.Lines);
    }

    // The path check of thin fast bodies puts them back on surfaces they cross, but not on one their layer passes through.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_thin_fast_body_is_kept_on_a_mesh_unless_its_layer_passes_through_it(bool ignore, bool expectAbove)
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.IgnoreLayerCollision(Layers.Body, Layers.Water, ignore);
        var (v, i) = PhysicsFixture.WavySurface(10f, 20);
        var skin = host.Scene.CreateObject("Skin");
        skin.Layer = Layers.Body;
        skin.AddComponent<MeshCollider>().SetMesh(v, i);
        var strand = host.Scene.CreateObject("Strand");
        strand.Layer = Layers.Water;
        strand.Transform.Position = new Vector3(0.2f, 1f, 0.1f);
        var c = strand.AddComponent<CapsuleCollider>();
        c.radius = 0.02f;
        c.height = 0.2f;
        strand.AddComponent<Rigidbody>().velocity = new Vector3(0, -40, 0);
        host.Step(20);
        var p = strand.Transform.Position;
        Assert.Equal(expectAbove, p.Y > PhysicsFixture.Wave(p.X, p.Z) - 0.02f);
    }
}
