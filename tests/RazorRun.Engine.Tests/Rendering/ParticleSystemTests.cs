using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private sealed class StopCounter : Component
    {
        public int Stops;
        protected override void OnParticlesStopped() => Stops++;
    }

    private static (HeadlessHost, ParticleSystem, StopCounter) Setup(Action<ParticleSystem> configure, int seed = 1)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = seed });
        ParticleSystem ps = null!;
        StopCounter counter = null!;
        host.LoadScene("s", s =>
        {
            var o = s.CreateObject("fx");
            o.Transform.Position = new Vector3(1, 2, 3);
            ps = o.AddComponent<ParticleSystem>();
            configure(ps);
            counter = o.AddComponent<StopCounter>();
        });
        return (host, ps, counter);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_the_callback_runs_once()
    {
        var (host, ps, counter) = Setup(p =>
        {
            p.burstCount = 30;
            p.duration = 0.5f;
            p.startLifetime = 1f;
            p.stopAction = ParticleStopAction.Callback;
        });
        using var _ = host;
        host.Step();
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.StepSeconds(0.6f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.Equal(0, counter.Stops);
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(1, counter.Stops);
        host.StepSeconds(1f);
        Assert.Equal(1, counter.Stops);
    }

    [Theory]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void Stop_actions_switch_off_or_destroy_the_object(ParticleStopAction action)
    {
        var (host, ps, _) = Setup(p => { p.burstCount = 5; p.duration = 0.1f; p.startLifetime = 0.2f; p.stopAction = action; });
        using var __ = host;
        var obj = ps.Object;
        host.StepSeconds(0.5f);
        Assert.Equal(action == ParticleStopAction.Disable, !obj.IsDestroyed && !obj.ActiveSelf);
        Assert.Equal(action == ParticleStopAction.Destroy, obj.IsDestroyed);
    }

    [Fact]
    public void Restart_clears_and_plays_from_time_zero_and_looping_bursts_each_cycle()
    {
        var (host, ps, counter) = Setup(p => { p.burstCount = 10; p.duration = 0.5f; p.looping = true; p.startLifetime = 0.2f; p.maxParticles = 15; p.stopAction = ParticleStopAction.Callback; });
        using var _ = host;
        host.StepSeconds(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        host.StepSeconds(0.15f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        ps.Restart();
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0f, ps.PlaybackTime);
        host.Step();
        Assert.Equal(10, ps.ParticleCount);
        ps.rateOverTime = 1000f;
        host.Step(3);
        Assert.Equal(15, ps.ParticleCount);
        Assert.Equal(0, counter.Stops);
    }

    [Fact]
    public void Particles_fall_under_gravity_fade_to_the_end_colour_and_repeat_for_a_seed()
    {
        Vector3[] Run(int seed)
        {
            var (host, ps, _) = Setup(p => { p.burstCount = 8; p.gravityModifier = 1f; p.startSpeed = 0f; p.startLifetime = 2f; p.endColor = Color.Black; p.shape = ParticleShape.Sphere; p.shapeRadius = 0.5f; }, seed);
            using var _h = host;
            host.StepSeconds(1f);
            var p0 = ps.Particles[0];
            Assert.True(p0.Velocity.Y < -8f);
            Assert.InRange(ps.ColorOf(p0).r, 0.4f, 0.6f);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
        Assert.All(a, p => Assert.True(p.Y < 2f - 3f));
    }
}
