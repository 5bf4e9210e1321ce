using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = MathEx.Euler(90, 90, 0);
        // Forward: X turns +Z to -Y... then Y turns -Y unchanged.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        var r = MathEx.Euler(0, 90, 90);
        // Z first: +X goes to +Y; then Y leaves +Y.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, r));
        // A product applies its right factor first.
        var ab = MathEx.Euler(0, 90, 0) * MathEx.Euler(90, 0, 0);
        Near(Vector3.Transform(Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)), MathEx.Euler(0, 90, 0)), Vector3.Transform(Vector3.UnitZ, ab));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(0, 0, 250)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.Euler(MathEx.ToEuler(q));
        Assert.True(MathEx.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_or_drops_world_placement()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, keepWorld: false);
        // Local (1,0,0) scaled by 2 and turned 90° about Y becomes (0,0,-2) from the parent.
        Near(new Vector3(10, 0, -2), other.Transform.Position);
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(0, 0, -2), other.Transform.Position);
    }

    [Fact]
    public void Look_rotation_and_rotate_around()
    {
        var o = new SceneObject("o");
        o.Transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);

        o.Transform.Position = new Vector3(1, 0, 0);
        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), o.Transform.Position);
        Near(Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void Turning_about_a_point_adds_the_turn_to_a_rotation_the_object_already_had()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 0, 0);
        o.Transform.Rotation = MathEx.Euler(90, 0, 0);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), o.Transform.Position);
        Assert.True(MathEx.Angle(MathEx.Euler(0, 90, 0) * MathEx.Euler(90, 0, 0), o.Transform.Rotation) < 0.01f);
        // Pitched down, then turned a quarter to the left about y: forward now points down.
        Near(new Vector3(0, -1, 0), o.Transform.Forward);
    }

    // A parent shrunk to nothing along some axes (as a pop-out tween leaves it) has no inverse there: a child moved
    // or placed under it keeps what can be kept and stays finite, and shows where it should once the parent grows.
    [Fact]
    public void Under_a_parent_shrunk_to_nothing_placement_stays_finite()
    {
        var root = new SceneObject("r");
        root.Transform.Position = new Vector3(10, 0, 0);
        var parent = new SceneObject("p");
        parent.Transform.SetParent(root.Transform, false);
        parent.Transform.LocalPosition = new Vector3(0, 1, 0);
        parent.Transform.LocalScale = new Vector3(0, 2, 0);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(11, 2, 3);
        child.Transform.LocalScale = new Vector3(3, 3, 3);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(1, 0.5f, 3), child.Transform.LocalPosition);
        Near(new Vector3(3, 1.5f, 3), child.Transform.LocalScale);
        var other = new SceneObject("o");
        other.Transform.SetParent(parent.Transform, false);
        other.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 1.5f, 0), other.Transform.LocalPosition);
        // A root shrunk to nothing on every axis.
        var dot = new SceneObject("d");
        dot.Transform.Position = new Vector3(5, 0, 0);
        dot.Transform.LocalScale = Vector3.Zero;
        var held = new SceneObject("h");
        held.Transform.Position = new Vector3(6, 1, 1);
        held.Transform.SetParent(dot.Transform, keepWorld: true);
        Near(Vector3.One, held.Transform.LocalPosition);

        parent.Transform.LocalScale = Vector3.One;
        dot.Transform.LocalScale = Vector3.One;
        Near(new Vector3(11, 1.5f, 3), child.Transform.Position);
        Near(new Vector3(10, 2.5f, 0), other.Transform.Position);
        Near(new Vector3(6, 1, 1), held.Transform.Position);
    }

    // The version a cache of world placement keys on: it moves whenever the object or one above it moves.
    [Fact]
    public void The_version_moves_with_every_change_to_the_object_or_a_parent()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        var seen = new HashSet<int> { child.Transform.Version };
        void Moved(string what)
        {
            Assert.True(seen.Add(child.Transform.Version), $"the version stood after {what}");
        }
        child.Transform.LocalPosition = Vector3.One;
        Moved("a local move");
        parent.Transform.Position = new Vector3(5, 0, 0);
        Moved("the parent's move");
        _ = child.Transform.Position;
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        Moved("the parent's turn after a read");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Moved("the parent's scale before any read");
        child.Transform.SetParent(null);
        Moved("leaving the parent");
    }

    [Fact]
    public void Spawned_copy_remaps_references_inside_the_tree_and_shares_outside_ones()
    {
        using var host = new HeadlessHost();
        SceneObject outside = null!;
        host.LoadScene("s", s => outside = s.CreateObject("outside"));
        var template = SceneObject.CreateTemplate("t");
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform, false);
        var link = template.AddComponent<Linker>();
        link.target = child.Transform;
        link.other = outside;
        link.list = new List<Transform> { child.Transform };
        link.speed = 3;
        link.data = new LinkData { to = child.Transform, weight = 2 };

        var copy = host.Scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        Assert.Same(copy.Transform.GetChild(0), cl.target);
        Assert.Same(copy.Transform.GetChild(0), cl.list[0]);
        Assert.Same(outside, cl.other);
        Assert.Equal(3, cl.speed);
        Assert.NotSame(link.data, cl.data);
        Assert.Same(copy.Transform.GetChild(0), cl.data!.to);
        Assert.Equal(2, cl.data.weight);
        Assert.True(cl.awoken);
        Assert.False(link.awoken);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Serializable]
    private sealed class LinkData
    {
        public Transform? to;
        public int weight;
    }

    private sealed class Linker : Component
    {
        public Transform? target;
        public SceneObject? other;
        public List<Transform> list = new();
        public float speed;
        public LinkData? data;
        public bool awoken;
        protected override void Awake() => awoken = true;
    }
}
