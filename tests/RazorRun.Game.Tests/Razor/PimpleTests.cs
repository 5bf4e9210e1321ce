using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class PimpleTests
{
    internal static SceneObject Pimple(Scene s, Vector3 at)
    {
        var p = s.CreateObject("pimple");
        p.Transform.Position = at;
        p.AddComponent<PimpleMesh>();
        p.AddComponent<SphereCollider>().radius = 0.05f;
        p.GetComponent<SphereCollider>()!.isTrigger = true;
        p.AddComponent<AcneBehaviour>();
        var fx = s.CreateObject("burst", p.Transform);
        fx.AddComponent<ParticleSystem>().playOnAwake = false;
        return p;
    }

    [Fact]
    public void The_burst_swells_then_bursts_with_overshooting_weights_and_plays_its_effect_once()
    {
        using var game = new GameHost();
        game.Host.FrameTime = 0.03f;
        SceneObject p = null!;
        game.Load("s", s => p = Pimple(s, Vector3.Zero));
        game.Step();
        var smr = p.GetComponent<SkinnedMeshRenderer>()!;
        var fx = p.GetComponentInChildren<ParticleSystem>()!;
        p.GetComponent<AcneBehaviour>()!.Explode();
        // Swelling at 0.03 s a step: 30, 60, 90, then 120 (over by one step).
        var w0 = new List<float> { smr.GetBlendShapeWeight(0) };
        for (int i = 0; i < 3; i++) { game.Step(); w0.Add(smr.GetBlendShapeWeight(0)); }
        Assert.Equal(new[] { 30f, 60f, 90f, 120f }, w0.Select(w => MathF.Round(w, 2)));
        Assert.False(fx.IsPlaying);
        // The step that finds the swelling done plays the effect and starts the burst: t = 0.15.
        game.Step();
        Assert.True(fx.IsPlaying);
        Assert.Equal(85f, smr.GetBlendShapeWeight(0), 2);
        Assert.Equal(15f, smr.GetBlendShapeWeight(1), 2);
        game.Step(6);
        // Last burst step at t = 1.05: shape 0 below 0 and shape 1 above 100, and they stay so.
        Assert.Equal(-5f, smr.GetBlendShapeWeight(0), 2);
        Assert.Equal(105f, smr.GetBlendShapeWeight(1), 2);
        game.Step(5);
        Assert.Equal(105f, smr.GetBlendShapeWeight(1), 2);
        Assert.True(p.ActiveSelf);
    }

    // A pimple at the origin and, above it, a player without health: a kinematic sphere tagged "Player".
    private static (SceneObject Pimple, SceneObject Ghost) PimpleAndGhost(GameHost game)
    {
        SceneObject p = null!, ghost = null!;
        game.Load("s", s =>
        {
            p = Pimple(s, Vector3.Zero);
            ghost = s.CreateObject("ghost");
            ghost.Tag = "Player";
            ghost.Transform.Position = new Vector3(0f, 2f, 0f);
            ghost.AddComponent<Rigidbody>().isKinematic = true;
            ghost.AddComponent<SphereCollider>().radius = 0.1f;
        });
        return (p, ghost);
    }

    [Fact]
    public void A_touch_at_60_fps_swells_the_pimple_for_six_frames_from_the_frame_of_the_touch()
    {
        using var game = new GameHost();
        var (p, ghost) = PimpleAndGhost(game);
        game.Step();
        var pimple = p.GetComponent<AcneBehaviour>()!;
        var smr = p.GetComponent<SkinnedMeshRenderer>()!;
        ghost.Transform.Position = Vector3.Zero;
        for (int i = 0; i < 5 && !pimple.Used; i++) game.Step();
        Assert.True(pimple.Used);
        // The frame of the touch shows the first sixth; the trigger hook runs inside a physics step of that frame.
        var swelling = new List<float> { MathF.Round(smr.GetBlendShapeWeight(0), 1) };
        for (int i = 0; i < 5; i++) { game.Step(); swelling.Add(MathF.Round(smr.GetBlendShapeWeight(0), 1)); }
        Assert.Equal(new[] { 16.7f, 33.3f, 50f, 66.7f, 83.3f, 100f }, swelling);
        Assert.Equal(0f, smr.GetBlendShapeWeight(1));
        game.Step(); // the seventh frame starts the burst
        Assert.True(smr.GetBlendShapeWeight(1) > 0f);
    }

    [Fact]
    public void A_slow_frame_finishes_the_swelling_in_one_step()
    {
        using var game = new GameHost();
        game.Host.FrameTime = 0.1f;
        SceneObject p = null!;
        game.Load("s", s => p = Pimple(s, Vector3.Zero));
        game.Step();
        var smr = p.GetComponent<SkinnedMeshRenderer>()!;
        p.GetComponent<AcneBehaviour>()!.Explode();
        Assert.Equal(100f, smr.GetBlendShapeWeight(0), 2);
        game.Step();
        Assert.Equal(50f, smr.GetBlendShapeWeight(1), 2);
    }

    [Fact]
    public void The_razor_bursts_a_pimple_and_dies_and_a_second_pimple_still_bursts_without_a_second_death()
    {
        SceneObject first = null!, second = null!;
        using var rig = new RazorRig(speed: 2f, extra: (s, _) =>
        {
            first = Pimple(s, new Vector3(0f, 0f, 1f));
            second = Pimple(s, new Vector3(0f, 0f, 40f));
        });
        rig.Start();
        for (int i = 0; i < 90 && rig.Health.alive; i++) rig.Game.Step();
        Assert.False(rig.Health.alive);
        Assert.True(first.GetComponent<AcneBehaviour>()!.Used);
        rig.Game.Haptics.Clear();

        second.Transform.Position = rig.Razor.Transform.Position;
        rig.Game.Step(3);
        Assert.True(second.GetComponent<AcneBehaviour>()!.Used);
        Assert.DoesNotContain(rig.Game.Haptics.Played, h => h.Kind == (int)HapticTypes.Failure);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pimple_burst_by_the_level_before_the_razor_comes_does_not_kill_it(bool whileLoading)
    {
        SceneObject pimple = null!;
        using var rig = new RazorRig(speed: 2f, extra: (s, _) =>
        {
            pimple = Pimple(s, new Vector3(0f, 0f, 1f));
            // Burst as the level loads, before the pimple's own start has run.
            if (whileLoading) pimple.GetComponent<AcneBehaviour>()!.Explode();
        });
        if (!whileLoading) pimple.GetComponent<AcneBehaviour>()!.Explode();
        rig.Start();
        rig.Game.Step(90);
        Assert.True(rig.Razor.Transform.Position.Z > 2f, "the razor rode past the pimple");
        Assert.True(rig.Health.alive);
        Assert.True(pimple.GetComponent<AcneBehaviour>()!.Used, string.Join("\n", rig.Game.Host.LogSink.Messages(LogLevel.Error)));
        // The burst ran to its end: swollen, then burst open, with its effect played.
        Assert.True(pimple.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(1) >= 100f, string.Join("\n", rig.Game.Host.LogSink.Messages(LogLevel.Error)));
        Assert.Empty(rig.Game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Key_K_bursts_every_pimple_again_and_again_and_harms_nobody()
    {
        SceneObject a = null!, b = null!;
        using var rig = new RazorRig(speed: 0f, extra: (s, _) =>
        {
            a = Pimple(s, new Vector3(2f, 0f, 5f));
            b = Pimple(s, new Vector3(-2f, 0f, 5f));
        });
        rig.Start();
        for (int round = 0; round < 2; round++)
        {
            rig.Game.Host.PressKey(Key.K);
            rig.Game.Step();
            Assert.True(a.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0) > 0f);
            Assert.True(b.GetComponent<AcneBehaviour>()!.Used);
            rig.Game.Step(30);
        }
        Assert.True(rig.Health.alive);
        Assert.Equal(GameState.INGAME, rig.Manager.gameState);
    }

    [Fact]
    public void A_player_without_health_bursts_the_pimple_and_nothing_else()
    {
        using var game = new GameHost();
        var (p, ghost) = PimpleAndGhost(game);
        game.Step();
        ghost.Transform.Position = Vector3.Zero;
        game.Step(3);
        Assert.True(p.GetComponent<AcneBehaviour>()!.Used);
        Assert.Equal(0, game.Runtime.Log.ErrorCount);
    }

    // The shape of a pimple's mesh with its blend shapes fully on: 0 rest, 1 swollen, 2 burst.
    private static Vector3[] Shape(Mesh mesh, int which)
    {
        var p = (Vector3[])mesh.Vertices.Clone();
        if (which > 0)
            for (int i = 0; i < p.Length; i++) p[i] += mesh.BlendShapes[which - 1].DeltaVertices[i];
        return p;
    }

    private static float Across(Vector3 p) => new Vector2(p.X, p.Z).Length();

    [Fact]
    public void A_pimple_is_a_red_bump_with_a_pale_head_that_swells_up_then_bursts_open_into_a_crater()
    {
        using var host = new HeadlessHost();
        PimpleMesh pimple = null!;
        host.LoadScene("s", s =>
        {
            var o = s.CreateObject("pimple");
            o.SetActive(false);
            pimple = o.AddComponent<PimpleMesh>();
            pimple.radius = 0.1f;
            pimple.height = 0.04f;
            o.SetActive(true);
        });
        var smr = pimple.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = smr.mesh!;
        // The burst drives shape 0 then shape 1 by index.
        Assert.Equal(("swollen", "burst"), (mesh.BlendShapes[0].Name, mesh.BlendShapes[1].Name));
        Assert.Equal(0, mesh.GetBlendShapeIndex("swollen"));

        // Resting: 0.04 high in the middle, on the skin at its rim 0.1 out; swollen three times as high and wider;
        // burst wider again, its middle sunk below the rim and a ring raised round it.
        var (rest, swollen, burst) = (Shape(mesh, 0), Shape(mesh, 1), Shape(mesh, 2));
        Assert.Equal(0.04f, rest[0].Y, 5);
        Assert.Equal(0.128f, swollen[0].Y, 5);
        Assert.InRange(burst[0].Y, -0.01f, -0.002f);
        foreach (var (shape, rim) in new[] { (rest, 0.1f), (swollen, 0.115f), (burst, 0.135f) })
        {
            float widest = 0f;
            foreach (var p in shape) widest = MathF.Max(widest, Across(p));
            Assert.Equal(rim, widest, 4);
            Assert.All(shape, p => Assert.True(Across(p) < rim * 0.99f || MathF.Abs(p.Y) < 1e-4f, $"the rim stands off the skin at {p}"));
        }
        int top = 0;
        for (int i = 0; i < burst.Length; i++) if (burst[i].Y > burst[top].Y) top = i;
        Assert.InRange(Across(burst[top]) / 0.135f, 0.5f, 0.75f);
        Assert.True(burst[top].Y > 0.01f);
        // The blended normals stay those of each shape: up in the middle.
        Assert.True((mesh.Normals[0] + mesh.BlendShapes[0].DeltaNormals![0]).Y > 0.99f);
        Assert.True((mesh.Normals[0] + mesh.BlendShapes[1].DeltaNormals![0]).Y > 0.99f);

        // A pale head in the middle, the centre's red round it, the rim's paler red at the edge.
        var colors = mesh.Colors!;
        Assert.Equal(pimple.headColor, colors[0]);
        for (int i = 0; i < rest.Length; i++)
        {
            float f = Across(rest[i]) / 0.1f;
            var c = colors[i];
            if (f > 0.999f) Assert.Equal(pimple.rimColor, c);
            else if (f >= 0.28f) Assert.Equal(Color.Lerp(pimple.centreColor, pimple.rimColor, f * f), c);
            else
            {
                // The head fades evenly into the red, gone at 0.28 of the radius.
                var red = Color.Lerp(pimple.centreColor, pimple.rimColor, f * f);
                Assert.Equal(f / 0.28f, (c.g - pimple.headColor.g) / (red.g - pimple.headColor.g), 3);
            }
        }
        Assert.Equal((0.55f, 0.2f), (smr.material!.specular, smr.material.rim));
    }

    [Fact]
    public void A_pimple_keeps_the_mesh_and_material_it_was_given()
    {
        using var host = new HeadlessHost();
        SceneObject o = null!;
        Mesh given = new("authored");
        var material = new Material(Color.White) { name = "authored" };
        host.LoadScene("s", s =>
        {
            o = s.CreateObject("pimple");
            o.SetActive(false);
            var smr = o.AddComponent<SkinnedMeshRenderer>();
            given.SetData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 1 });
            given.AddBlendShape("a", new Vector3[3]);
            given.AddBlendShape("b", new Vector3[3]);
            smr.mesh = given;
            smr.material = material;
            o.AddComponent<PimpleMesh>();
            var bare = s.CreateObject("bare");
            bare.SetActive(false);
            var plain = bare.AddComponent<SkinnedMeshRenderer>();
            plain.material = material;
            bare.AddComponent<PimpleMesh>();
            bare.SetActive(true);
            o.SetActive(true);
        });
        Assert.Single(o.GetComponents<SkinnedMeshRenderer>());
        Assert.Same(given, o.GetComponent<SkinnedMeshRenderer>()!.mesh);
        // A renderer with a material but no mesh gets the pimple's mesh and keeps its material.
        var bareRenderer = host.Scene.Find("bare")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(2, bareRenderer.mesh!.BlendShapeCount);
        Assert.Same(material, bareRenderer.material);
        Assert.Single(host.Scene.Find("bare")!.GetComponents<SkinnedMeshRenderer>());
    }
}
