using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

/// <summary>Destroying a component on its own, layers and tags, re-parenting and turning, the catch-up after a
/// stall, and the scene-loaded event.</summary>
public sealed class DestroyLayerAndTransformTests
{
    private sealed class Worker : Component
    {
        public int updates, destroys, pings;
        public Worker? victim;
        private void Ping() => pings++;
        protected override void Update()
        {
            updates++;
            if (victim != null) { Destroy(victim); Destroy(victim); victim = null; }
        }
        protected override void OnDestroy() => destroys++;
        public IEnumerator<Wait> Forever() { while (true) { updates += 1000; yield return Wait.NextFrame; } }
    }

    [Theory]
    [InlineData("from outside")]
    [InlineData("from a hook, twice")]
    public void A_destroyed_component_stops_its_hooks_calls_and_routines_and_hears_its_end_once(string how)
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        Worker doomed = null!, neighbour = null!, killer = null!;
        host.LoadScene("s", s =>
        {
            var o = s.CreateObject("o");
            doomed = o.AddComponent<Worker>();
            neighbour = o.AddComponent<Worker>();
            killer = s.CreateObject("k").AddComponent<Worker>();
        });
        host.Step();
        doomed.InvokeRepeating("Ping", 0.1f, 0.1f);
        doomed.StartRoutine(doomed.Forever());
        int before = doomed.updates;
        if (how == "from outside") host.Scene.Destroy(doomed);
        else killer.victim = doomed;
        host.Step(20);
        Assert.InRange(doomed.updates, before, before + 1001);
        Assert.Equal(0, doomed.pings);
        Assert.Equal(1, doomed.destroys);
        Assert.Same(neighbour, neighbour.Object.GetComponent<Worker>());
        Assert.Equal(21, neighbour.updates);
        Assert.Equal(0, neighbour.destroys);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(31, true)]
    [InlineData(-1, false)]
    [InlineData(32, false)]
    public void Layers_run_from_0_to_31(int layer, bool taken)
    {
        using var host = new HeadlessHost();
        var o = host.LoadScene("s", s => s.CreateObject("o")).Find("o")!;
        if (taken)
        {
            o.Layer = layer;
            Assert.Equal(layer, o.Layer);
        }
        else Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
        o.Tag = "";
        Assert.Equal("Untagged", o.Tag);
        o.Tag = "Coin";
        Assert.Equal("Coin", o.Tag);
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Body", 8)]
    [InlineData("Ground", 9)]
    [InlineData("Block", 10)]
    public void Named_layers_go_both_ways_and_make_masks(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
        Assert.Equal(1 << layer, Layers.Mask(name));
        Assert.Equal(1 << layer, Layers.Mask(name, name, "NoSuchLayer"));
        Assert.Equal(-1, Layers.NameToLayer(name + "s"));
        Assert.Equal(0, Layers.Mask(name + "s"));
        Assert.Equal("", Layers.LayerToName(32));
        Assert.Equal("", Layers.LayerToName(-1));
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_unless_told_not_to_and_local_moves_show_in_world_space()
    {
        using var host = new HeadlessHost();
        SceneObject parent = null!, child = null!;
        host.LoadScene("s", s =>
        {
            parent = s.CreateObject("p");
            child = s.CreateObject("c");
        });
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        child.Transform.Position = new Vector3(1f, 2f, 3f);
        child.Transform.Rotation = MathEx.Euler(30f, 0f, 0f);
        var worldRotation = child.Transform.Rotation;

        child.Transform.SetParent(parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), child.Transform.Position) < 1e-4f);
        Assert.True(MathEx.Angle(worldRotation, child.Transform.Rotation) < 0.01f);

        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // A step forward in a parent turned a quarter about y is a step along x.
        Assert.True(Vector3.Distance(new Vector3(11f, 0f, 0f), child.Transform.Position) < 1e-4f, $"{child.Transform.Position}");

        child.Transform.SetParent(null, keepWorld: false);
        Assert.Equal(new Vector3(0f, 0f, 1f), child.Transform.Position);
        Assert.Empty(parent.Transform.Children);
    }

    [Fact]
    public void Turning_about_a_point_moves_and_turns_and_looking_at_a_point_faces_it()
    {
        using var host = new HeadlessHost();
        var t = host.LoadScene("s", s => s.CreateObject("o")).Find("o")!.Transform;
        t.Position = new Vector3(2f, 0f, 0f);
        t.RotateAround(new Vector3(1f, 0f, 0f), Vector3.UnitY, 90f);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, -1f), t.Position) < 1e-4f, $"{t.Position}");
        Assert.True(MathEx.Angle(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), t.Rotation) < 0.01f);

        t.LookAt(new Vector3(1f, 0f, 5f));
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-4f, $"{t.Forward}");
    }

    private sealed class Stepper : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Fact]
    public void After_a_stall_that_hit_the_step_cap_physics_does_not_go_on_catching_up()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        host.Runtime.Time.MaxFixedStepsPerFrame = 2;
        Stepper s = null!;
        host.LoadScene("s", scene => s = scene.CreateObject("o").AddComponent<Stepper>());
        host.Step();
        host.Runtime.Tick(0.3f);
        int afterStall = s.steps;
        host.Step(5);
        Assert.InRange(s.steps - afterStall, 5, 6);
    }

    [Fact]
    public void Every_load_raises_the_scene_loaded_event_once_with_the_new_scene()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        host.Runtime.SceneLoaded += scene => seen.Add(scene.Name);
        host.LoadScene("a", _ => { });
        host.LoadScene("b", _ => { });
        Assert.Equal(["a", "b"], seen);
    }
}
