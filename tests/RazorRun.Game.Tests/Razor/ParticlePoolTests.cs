using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class ParticlePoolTests
{
    private static SceneObject Effect(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        t.AddComponent<ParticleSystem>();
        return t;
    }

    private static (HeadlessHost, ParticleManager) Make(int poolSize, params SceneObject[] templates)
    {
        var game = new HeadlessHost();
        ParticleManager pm = null!;
        game.LoadScene("s", s =>
        {
            pm = s.CreateObject("particles").AddComponent<ParticleManager>();
            pm.particleEffectPrefabs = templates;
            pm.poolSize = poolSize;
        });
        game.Step();
        return (game, pm);
    }

    private static List<ParticleSystem> Copies(ParticleManager pm, Transform? under = null)
    {
        var list = new List<ParticleSystem>();
        (under ?? pm.Transform).Object.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Start_makes_pool_size_copies_of_each_effect_under_the_manager_all_switched_off()
    {
        var (game, pm) = Make(3, Effect("a"), Effect("b"));
        using var _ = game;
        var copies = Copies(pm);
        Assert.Equal(6, copies.Count);
        Assert.All(copies, c => Assert.False(c.Object.ActiveSelf));
        Assert.All(copies, c => Assert.Same(pm.Transform, c.Transform.Parent));
        Assert.All(copies, c => Assert.Equal(new Vector3(0f, 1f, 0f), c.Transform.LocalPosition));
        Assert.Same(pm, ParticleManager.Instance);
    }

    [Fact]
    public void Plays_take_the_least_recently_used_copy_and_the_fourth_of_three_restarts_the_first()
    {
        var (game, pm) = Make(3, Effect("a"));
        using var _ = game;
        var used = new List<ParticleSystem>();
        for (int i = 0; i < 4; i++)
        {
            pm.CallEffect(0, new Vector3(i, 0f, 0f));
            game.Step();
            used.Add(Copies(pm).Find(c => c.Transform.Position == new Vector3(i, 0f, 0f))!);
        }
        Assert.Equal(3, used.Take(3).Distinct().Count());
        Assert.Same(used[0], used[3]);
        Assert.Equal(new Vector3(3f, 0f, 0f), used[0].Transform.Position);
        Assert.True(used[0].IsPlaying);
    }

    [Fact]
    public void A_parented_play_keeps_its_parent_when_the_ring_comes_back_to_it()
    {
        var (game, pm) = Make(2, Effect("a"));
        using var _ = game;
        var holder = game.Scene.CreateObject("holder");
        holder.Transform.Position = new Vector3(5f, 0f, 0f);
        pm.CallEffect(0, new Vector3(5f, 1f, 0f), holder.Transform);
        var parented = Assert.Single(Copies(pm, holder.Transform));
        Assert.Equal(new Vector3(5f, 1f, 0f), parented.Transform.Position);
        pm.CallEffect(0, new Vector3(0f, 0f, 0f));
        pm.CallEffect(0, new Vector3(-3f, 0f, 0f));
        Assert.Same(holder.Transform, parented.Transform.Parent);
        Assert.Equal(new Vector3(-3f, 0f, 0f), parented.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_play_shows_the_whole_copy_whether_its_system_sits_on_the_root_or_on_a_child(bool onChild)
    {
        var template = SceneObject.CreateTemplate("fx");
        var host = template;
        if (onChild)
        {
            host = SceneObject.CreateTemplate("sparks");
            host.Transform.SetParent(template.Transform, keepWorld: false);
            host.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        }
        host.AddComponent<ParticleSystem>().playOnAwake = false;
        var (game, pm) = Make(2, template);
        using var _ = game;

        pm.CallEffect(0, new Vector3(4f, 0f, 0f));
        game.Step();

        var played = Copies(pm).FindAll(c => c.Object.ActiveInHierarchy);
        var system = Assert.Single(played);
        Assert.True(system.IsPlaying);
        Assert.Equal(new Vector3(4f, onChild ? 0.5f : 0f, 0f), system.Transform.Position);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_unknown_effect_is_an_error_and_nothing_plays(int id)
    {
        var (game, pm) = Make(2, Effect("a"));
        using var _ = game;
        pm.CallEffect(id, Vector3.Zero);
        Assert.True(game.LogSink.Contains("[PARTICLE MANAGER]", LogLevel.Error));
        Assert.All(Copies(pm), c => Assert.False(c.Object.ActiveSelf));
    }

    [Fact]
    public void A_copy_destroyed_with_its_parent_leaves_the_ring()
    {
        var (game, pm) = Make(2, Effect("a"));
        using var _ = game;
        var holder = game.Scene.CreateObject("holder");
        pm.CallEffect(0, Vector3.Zero, holder.Transform);
        game.Scene.Destroy(holder);
        game.Step();
        pm.CallEffect(0, new Vector3(1f, 0f, 0f));
        pm.CallEffect(0, new Vector3(2f, 0f, 0f));
        var left = Assert.Single(Copies(pm));
        Assert.Equal(new Vector3(2f, 0f, 0f), left.Transform.Position);
        Assert.Equal(0, game.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void A_pooled_particle_object_goes_back_to_the_pool_when_its_particles_stop()
    {
        using var game = new HeadlessHost();
        var template = SceneObject.CreateTemplate("fx");
        var ps = template.AddComponent<ParticleSystem>();
        ps.duration = 0.1f;
        ps.startLifetime = 0.1f;
        template.AddComponent<PooledObject>().isParticle = true;
        game.LoadScene("s", _ => { });
        var pool = game.Runtime.Service<ObjectPool>();
        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        game.Step(60);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, pool.CountSpawned(template));
        Assert.Same(copy, pool.Spawn(template, Vector3.One, Quaternion.Identity));
    }
}
