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
}
