using System.Numerics;
using System.Runtime.CompilerServices;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

public class SpawnPoolAndEventTests
{
    private delegate void Handler();

    private sealed class Publisher
    {
        public event Handler? Fired;
        public void Raise() => Fired?.Invoke();
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_during_a_raise_does_not_break_it()
    {
        var p = new Publisher();
        var order = new List<int>();
        Handler? second = null;
        p.Fired += () => order.Add(1);
        second = () => { order.Add(2); p.Fired -= second; };
        p.Fired += second;
        p.Fired += () => order.Add(3);
        p.Raise();
        p.Raise();
        Assert.Equal(new[] { 1, 2, 3, 1, 3 }, order);
        new Publisher().Raise();
    }

    // Registered a, b, a, c: removing a takes its last registration, as removing from an event field does, and the
    // others keep their order.
    [Theory]
    [InlineData("a", "a b c")]
    [InlineData("b", "a a c")]
    [InlineData("c", "a b a")]
    [InlineData("a a", "b c")]
    [InlineData("x", "a b a c")]
    public void Removing_a_runtime_event_listener_takes_its_last_registration_and_keeps_the_others_in_order(string removed, string left)
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        var listeners = new Dictionary<string, Action>();
        foreach (var n in new[] { "a", "b", "c", "x" }) listeners[n] = () => heard.Add(n);
        // The second a calls the same method on the same target: equal to the first, and removed first.
        foreach (var n in new[] { "a", "b", "a", "c" }) host.Runtime.AfterLateUpdate += listeners[n];
        foreach (var n in removed.Split(' ')) host.Runtime.AfterLateUpdate -= listeners[n];
        host.Step();
        Assert.Equal(left, string.Join(' ', heard));
    }

    [Fact]
    public void Pool_reuses_recycled_copies_and_lists_the_spawned_ones()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var pool = host.Runtime.Service<ObjectPool>();
        var template = SceneObject.CreateTemplate("fx");
        var a = pool.Spawn(template, Vector3.One, Quaternion.Identity);
        var b = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, pool.CountSpawned(template));
        pool.Recycle(a);
        Assert.False(a.ActiveSelf);
        var c = pool.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(a, c);
        Assert.True(c.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), c.Transform.Position);
        var list = new List<SceneObject>();
        pool.GetSpawned(template, list);
        Assert.Equal(new[] { b, c }, list);

        var stranger = host.Scene.CreateObject("stranger");
        pool.Recycle(stranger);
        host.Step();
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void A_copy_recycled_twice_is_handed_out_once()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var pool = host.Runtime.Service<ObjectPool>();
        var template = SceneObject.CreateTemplate("fx");
        var a = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        pool.Recycle(a);
        pool.Recycle(a);

        var first = pool.Spawn(template, Vector3.UnitX, Quaternion.Identity);
        var second = pool.Spawn(template, Vector3.UnitY, Quaternion.Identity);
        Assert.Same(a, first);
        Assert.NotSame(first, second);
        Assert.Equal(Vector3.UnitX, first.Transform.Position);
        Assert.Equal(2, pool.CountSpawned(template));
    }

    [Fact]
    public void A_scene_load_empties_the_pools_and_lets_the_old_scene_s_copies_go()
    {
        using var host = new HeadlessHost();
        host.LoadScene("a", _ => { });
        var pool = host.Runtime.Service<ObjectPool>();
        var template = SceneObject.CreateTemplate("fx");
        var (recycled, outNow) = SpawnTwoAndRecycleOne(pool, template);

        host.LoadScene("b", _ => { });
        // Held by the pool, every copy of every scene played would stay in memory for the rest of the session.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(recycled.IsAlive, "a copy recycled in the old scene is still held");
        Assert.False(outNow.IsAlive, "a copy spawned in the old scene is still held");

        Assert.Equal(0, pool.CountSpawned(template));
        var fresh = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(host.Scene, fresh.Scene);
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(1, pool.CountSpawned(template));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Recycled, WeakReference Out) SpawnTwoAndRecycleOne(ObjectPool pool, SceneObject template)
    {
        var a = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var b = pool.Spawn(template, Vector3.One, Quaternion.Identity);
        pool.Recycle(a);
        return (new WeakReference(a), new WeakReference(b));
    }

    [Fact]
    public void Adding_and_destroying_during_hooks_is_safe()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", s => { for (int i = 0; i < 5; i++) s.CreateObject("spawner" + i).AddComponent<Spawner>(); });
        host.Step(10);
        Assert.Equal(0, host.LogSink.Lines.Count(l => l.Level == LogLevel.Error));
        // Every spawner made one child per frame and destroyed the previous one.
        var kids = new List<SceneObject>();
        host.Scene.GetObjects(kids);
        Assert.Equal(10, kids.Count);
    }

    private sealed class Spawner : Component
    {
        private SceneObject? _last;
        protected override void Update()
        {
            if (_last != null) Destroy(_last);
            _last = Scene.CreateObject("kid");
            _last.AddComponent<Spawner2>();
        }
    }

    private sealed class Spawner2 : Component
    {
        protected override void Update() => Object.AddComponent<Spawner3>();
    }

    private sealed class Spawner3 : Component
    {
        protected override void Start() => Destroy(this);
    }

    private sealed class Probe : Component
    {
        public bool started;
        protected override void Start() => started = true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_spawned_under_a_parent_comes_alive_and_starts(bool keepWorld)
    {
        using var host = new HeadlessHost();
        SceneObject parent = null!;
        host.LoadScene("s", s => parent = s.CreateObject("parent"));
        host.Step();
        var template = SceneObject.CreateTemplate("piece");
        template.AddComponent<Probe>();

        var copy = host.Scene.Instantiate(template, parent.Transform, keepWorld);
        host.Step();

        var probe = copy.GetComponent<Probe>()!;
        Assert.True(probe.IsActiveAndEnabled);
        Assert.True(probe.started);
    }
}
