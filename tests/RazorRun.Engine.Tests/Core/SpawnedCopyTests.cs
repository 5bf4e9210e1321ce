using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

/// <summary>What a spawned copy takes from its template: the tree in order, each object's name, tag, layer, active
/// flag and placement, each component with its enabled flag and its own authored values.</summary>
public sealed class SpawnedCopyTests
{
    [Serializable]
    private sealed class Stop
    {
        public float at;
        public Transform? mark;
    }

    private sealed class Mesh
    {
    }

    private sealed class Part : Component
    {
        public int[] counts = [];
        public Transform[] marks = [];
        public List<float> weights = new();
        public Stop[] stops = [];
        public Mesh? mesh;
        public Vector3 offset;
        public string label = "";
        public int awakes;
        protected override void Awake() => awakes++;
    }

    private sealed class Other : Component
    {
        public int awakes;
        protected override void Awake() => awakes++;
    }

    // Crate (tagged Coin on Water) holds A, B and C in that order; B is switched off and holds B1; C's part is disabled.
    private static SceneObject Template(Mesh mesh)
    {
        var crate = SceneObject.CreateTemplate("Crate");
        crate.Tag = "Coin";
        crate.Layer = Layers.Water;
        crate.Transform.LocalPosition = new Vector3(1, 2, 3);
        crate.Transform.LocalRotation = MathEx.Euler(0, 90, 0);
        crate.Transform.LocalScale = new Vector3(2, 2, 2);
        SceneObject Child(string name, Transform parent, string tag, int layer, Vector3 at)
        {
            var o = new SceneObject(name) { Tag = tag, Layer = layer };
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = at;
            return o;
        }
        var a = Child("A", crate.Transform, "Lid", Layers.Ground, new Vector3(0, 1, 0));
        var b = Child("B", crate.Transform, "Untagged", Layers.Block, new Vector3(0, 2, 0));
        Child("B1", b.Transform, "Hinge", Layers.UI, new Vector3(0, 3, 0));
        var c = Child("C", crate.Transform, "Base", Layers.Body, new Vector3(0, 4, 0));
        b.SetActive(false);

        var part = crate.AddComponent<Part>();
        part.counts = [1, 2, 3];
        part.marks = [c.Transform, a.Transform];
        part.weights = [0.5f, 0.25f];
        part.stops = [new Stop { at = 7, mark = b.Transform.GetChild(0) }];
        part.mesh = mesh;
        part.offset = new Vector3(4, 5, 6);
        part.label = "crate";
        crate.AddComponent<Other>();
        b.Transform.GetChild(0).Object.AddComponent<Other>();
        c.AddComponent<Part>().Enabled = false;
        return crate;
    }

    private static List<string> Tree(SceneObject o, string indent = "")
    {
        var lines = new List<string> { $"{indent}{o.Name} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf} at={o.Transform.LocalPosition}" };
        foreach (var c in o.Components) lines.Add($"{indent}  {c.GetType().Name} enabled={c.Enabled}");
        foreach (var child in o.Transform.Children) lines.AddRange(Tree(child.Object, indent + "  "));
        return lines;
    }

    [Fact]
    public void A_copy_has_the_template_s_tree_in_order_with_every_object_s_tag_layer_active_flag_and_components()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var template = Template(new Mesh());

        var copy = host.Scene.Instantiate(template);

        Assert.Equal(Tree(template), Tree(copy));
        Assert.Equal(MathEx.Euler(0, 90, 0), copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        Assert.True(copy.CompareTag("Coin"));
        // Found by tag in the scene, and the switched-off branch stays asleep in the copy as in the template.
        Assert.Same(copy, host.Scene.FindWithTag("Coin"));
        Assert.Null(host.Scene.FindWithTag("Hinge"));
        var hinge = copy.Transform.GetChild(1).GetChild(0).Object;
        Assert.Equal(0, hinge.GetComponent<Other>()!.awakes);
        Assert.Equal(1, copy.GetComponent<Other>()!.awakes);
        var disabled = copy.Transform.GetChild(2).Object.GetComponent<Part>()!;
        Assert.False(disabled.IsActiveAndEnabled);
        // Its children joined the scene with it: a disabled part on an active child still wakes.
        Assert.Same(host.Scene, disabled.Object.Scene);
        Assert.Equal(1, disabled.awakes);
    }

    [Fact]
    public void A_copy_s_authored_values_are_its_own_and_point_into_the_copy_while_assets_are_shared()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var mesh = new Mesh();
        var template = Template(mesh);
        var source = template.GetComponent<Part>()!;

        var first = host.Scene.Instantiate(template);
        var second = host.Scene.Instantiate(template);
        var part = first.GetComponent<Part>()!;

        Assert.Equal([1, 2, 3], part.counts);
        Assert.Equal([0.5f, 0.25f], part.weights);
        Assert.Equal(new Vector3(4, 5, 6), part.offset);
        Assert.Equal("crate", part.label);
        Assert.Same(mesh, part.mesh);
        Assert.Equal([first.Transform.GetChild(2), first.Transform.GetChild(0)], part.marks);
        Assert.Equal(7, part.stops[0].at);
        Assert.Same(first.Transform.GetChild(1).GetChild(0), part.stops[0].mark);

        // Changing one copy's values leaves the template and the other copy as they were.
        part.counts[0] = 99;
        part.marks[0] = first.Transform;
        part.weights.Add(1f);
        part.stops[0].at = 99;
        var other = second.GetComponent<Part>()!;
        foreach (var p in new[] { source, other })
        {
            Assert.Equal([1, 2, 3], p.counts);
            Assert.Equal(2, p.weights.Count);
            Assert.Equal(7, p.stops[0].at);
        }
        Assert.Same(template.Transform.GetChild(2), source.marks[0]);
        Assert.Same(second.Transform.GetChild(2), other.marks[0]);
        Assert.Equal(0, source.awakes);
        Assert.Equal(1, part.awakes);
    }

    private sealed class Keeper : Component
    {
        public readonly List<int> made = new();
        [SerializeField] private int marked;
        private int secret;
        public void Set(int m, int s) => (marked, secret) = (m, s);
        public (int Marked, int Secret) Get() => (marked, secret);
    }

    // Authored are the writable fields that are public or marked; a copy starts the rest afresh.
    [Fact]
    public void A_copy_takes_public_and_marked_fields_and_starts_private_and_read_only_ones_afresh()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var template = SceneObject.CreateTemplate("Keeper");
        var keeper = template.AddComponent<Keeper>();
        keeper.made.Add(1);
        keeper.Set(7, 5);

        var copy = host.Scene.Instantiate(template).GetComponent<Keeper>()!;
        Assert.Equal((7, 0), copy.Get());
        Assert.Empty(copy.made);
    }
}
