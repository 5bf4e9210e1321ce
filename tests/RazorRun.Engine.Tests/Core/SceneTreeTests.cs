using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

/// <summary>The object tree of a scene: finding objects, moving them between parents, spawning under a parent,
/// destroying children and keeping trees across loads.</summary>
public sealed class SceneTreeTests
{
    private sealed class Ticker : Component
    {
        public int awakes, updates, disables;
        protected override void Awake() => awakes++;
        protected override void Update() => updates++;
        protected override void OnDisable() => disables++;
    }

    // Looks around the scene from its destroy hook, as a piece that tells the others it is gone does.
    private sealed class Looker : Component
    {
        public readonly List<string> seen = new();
        protected override void OnDestroy()
        {
            var all = new List<SceneObject>();
            Scene.GetObjects(all);
            var roots = new List<SceneObject>();
            Scene.GetRootObjects(roots);
            var tagged = new List<SceneObject>();
            Scene.FindAllWithTag("Score", tagged);
            seen.Add($"all={all.Count} roots={roots.Count} find={Scene.Find("Hud")?.Name} path={Scene.Find("Hud/Score")?.Name} " +
                $"tag={Scene.FindWithTag("Score")?.Name} tagged={tagged.Count} lookers={Scene.FindObjectsOfType<Looker>().Count} " +
                $"ticker={Scene.FindObjectOfType<Ticker>()?.Name}");
        }
    }

    private static Scene Tree(HeadlessHost host) => host.LoadScene("s", s =>
    {
        var stage = s.CreateObject("Stage");
        var player = s.CreateObject("Player", stage.Transform);
        s.CreateObject("Head", player.Transform);
        s.CreateObject("Hud").Tag = "Score";
    });

    [Theory]
    [InlineData("Head", "Stage/Player/Head")]
    [InlineData("Player", "Stage/Player")]
    [InlineData("Stage/Player/Head", "Stage/Player/Head")]
    [InlineData("Player/Head", null)]
    [InlineData("Stage/Nobody", null)]
    [InlineData("Nobody", null)]
    public void Find_takes_a_name_anywhere_in_the_tree_or_a_path_from_a_root(string name, string? found)
    {
        using var host = new HeadlessHost();
        var scene = Tree(host);
        Assert.Equal(found, scene.Find(name)?.Path);
    }

    [Fact]
    public void Lookups_from_a_destroy_hook_see_the_objects_not_yet_destroyed()
    {
        using var host = new HeadlessHost();
        Looker first = null!, second = null!;
        host.LoadScene("s", s =>
        {
            first = s.CreateObject("A").AddComponent<Looker>();
            second = s.CreateObject("B").AddComponent<Looker>();
            var hud = s.CreateObject("Hud");
            hud.Tag = "Score";
            s.CreateObject("Score", hud.Transform).AddComponent<Ticker>();
        });
        host.Scene.Destroy(first.Object);
        // The dying object is still there while its destroy hook runs.
        Assert.Equal(["all=4 roots=3 find=Hud path=Score tag=Hud tagged=1 lookers=2 ticker=Score"], first.seen);

        var hud = host.Scene.Find("Hud")!;
        host.Runtime.BeforeUpdate += () =>
        {
            if (hud.IsDestroyed) return;
            host.Scene.Destroy(hud);
            host.Scene.Destroy(second.Object);
        };
        host.Step();
        // The display went in the same batch, before the second object's hook ran.
        Assert.Equal(["all=1 roots=1 find= path= tag= tagged=0 lookers=1 ticker="], second.seen);
        Assert.Equal(0, host.Scene.ObjectCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_destroyed_child_leaves_its_parent_s_children_and_the_others_keep_their_order(int doomed)
    {
        using var host = new HeadlessHost();
        SceneObject parent = null!;
        host.LoadScene("s", s =>
        {
            parent = s.CreateObject("Parent");
            foreach (var n in new[] { "A", "B", "C" }) s.CreateObject(n, parent.Transform);
        });
        var names = new List<string> { "A", "B", "C" };
        var child = parent.Transform.GetChild(doomed).Object;
        host.Scene.Destroy(child);
        names.RemoveAt(doomed);

        Assert.True(child.IsDestroyed);
        Assert.Null(child.Transform.Parent);
        var left = new List<string>();
        foreach (var c in parent.Transform.Children) left.Add(c.Object.Name);
        Assert.Equal(names, left);
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Fact]
    public void An_object_moved_under_a_switched_off_parent_stops_and_moved_out_again_goes_on()
    {
        using var host = new HeadlessHost();
        SceneObject off = null!, on = null!;
        Ticker ticker = null!;
        host.LoadScene("s", s =>
        {
            off = s.CreateObject("Off");
            off.SetActive(false);
            on = s.CreateObject("On");
            ticker = s.CreateObject("T").AddComponent<Ticker>();
        });
        host.Step();
        ticker.Transform.SetParent(off.Transform);
        host.Step();
        Assert.Equal(1, ticker.updates);
        Assert.Equal(1, ticker.disables);
        Assert.False(ticker.IsActiveAndEnabled);
        ticker.Transform.SetParent(on.Transform);
        host.Step();
        Assert.Equal(2, ticker.updates);
    }

    [Fact]
    public void Setting_the_parent_an_object_already_has_leaves_the_order_of_its_siblings()
    {
        var parent = new SceneObject("P");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        a.Transform.SetParent(parent.Transform);
        Assert.Same(a.Transform, parent.Transform.GetChild(0));
        Assert.Same(b.Transform, parent.Transform.GetChild(1));
    }

    // A copy spawned under a parent, by the scene or from a pool (fresh or reused), is that parent's child; at a
    // given position it keeps the template's own scale, otherwise its local placement is the template's.
    [Theory]
    [InlineData("scene, at a position")]
    [InlineData("scene, local placement")]
    [InlineData("scene, world placement")]
    [InlineData("pool, fresh")]
    [InlineData("pool, reused")]
    public void A_copy_spawned_under_a_parent_is_its_child(string how)
    {
        using var host = new HeadlessHost();
        SceneObject parent = null!;
        host.LoadScene("s", s =>
        {
            parent = s.CreateObject("Parent");
            parent.Transform.Position = new Vector3(10, 0, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        var template = SceneObject.CreateTemplate("Piece");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        template.Transform.LocalScale = new Vector3(3, 3, 3);
        var pool = host.Runtime.Service<ObjectPool>();
        if (how == "pool, reused") pool.Recycle(pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        var at = new Vector3(10, 5, 0);

        var copy = how switch
        {
            "scene, at a position" => host.Scene.Instantiate(template, at, Quaternion.Identity, parent.Transform),
            "scene, local placement" => host.Scene.Instantiate(template, parent.Transform),
            "scene, world placement" => host.Scene.Instantiate(template, parent.Transform, keepWorld: true),
            _ => pool.Spawn(template, at, Quaternion.Identity, parent.Transform),
        };

        Assert.Same(parent.Transform, copy.Transform.Parent);
        var (position, scale) = how switch
        {
            "scene, local placement" => (new Vector3(12, 0, 0), new Vector3(3, 3, 3)),
            "scene, world placement" => (new Vector3(1, 0, 0), new Vector3(1.5f, 1.5f, 1.5f)),
            _ => (at, new Vector3(3, 3, 3)),
        };
        Assert.True(Vector3.Distance(position, copy.Transform.Position) < 1e-4f, $"{copy.Transform.Position}");
        Assert.True(Vector3.Distance(scale, copy.Transform.LocalScale) < 1e-4f, $"{copy.Transform.LocalScale}");
    }

    [Fact]
    public void A_tree_kept_across_a_load_comes_whole_and_keeping_a_child_lifts_it_to_the_root_where_it_stands()
    {
        using var host = new HeadlessHost();
        SceneObject player = null!, pet = null!;
        Ticker head = null!;
        host.LoadScene("one", s =>
        {
            player = s.CreateObject("Player");
            var h = s.CreateObject("Head", player.Transform);
            s.CreateObject("Hat", h.Transform);
            head = h.AddComponent<Ticker>();
            var stage = s.CreateObject("Stage");
            stage.Transform.Position = new Vector3(5, 0, 0);
            pet = s.CreateObject("Pet", stage.Transform);
            pet.Transform.LocalPosition = new Vector3(1, 0, 0);
            s.KeepAcrossLoads(player);
            s.KeepAcrossLoads(pet);
        });
        host.Step();

        var two = host.LoadScene("two", s => s.CreateObject("Ground"));
        host.Step();
        Assert.Same(two, player.Scene);
        Assert.Same(two, head.Object.Scene);
        Assert.Same(two, head.Transform.GetChild(0).Object.Scene);
        Assert.Same(head.Object, two.Find("Player/Head")!);
        Assert.Equal(2, head.updates);
        Assert.Null(pet.Transform.Parent);
        Assert.False(pet.IsDestroyed);
        Assert.Equal(new Vector3(6, 0, 0), pet.Transform.Position);
        Assert.Null(two.Find("Stage"));
        Assert.Equal(5, two.ObjectCount);
    }

    [Fact]
    public void A_new_object_is_untagged_and_its_layer_version_moves_only_when_the_layer_does()
    {
        var o = new SceneObject("o");
        Assert.Equal("Untagged", o.Tag);
        Assert.True(o.CompareTag("Untagged"));
        int v = o.LayerVersion;
        o.Layer = 0;
        Assert.Equal(v, o.LayerVersion);
        o.Layer = Layers.Water;
        o.Layer = Layers.Water;
        Assert.Equal(v + 1, o.LayerVersion);
    }

    private abstract class Half : Component
    {
    }

    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(Half))]
    [InlineData(typeof(Component))]
    public void Adding_a_component_of_a_type_that_is_not_a_concrete_component_is_refused_by_name(Type type)
    {
        var o = new SceneObject("o");
        var e = Assert.Throws<ArgumentException>(() => o.AddComponent(type));
        Assert.Contains(type.Name, e.Message);
        Assert.Empty(o.Components);
    }
}
