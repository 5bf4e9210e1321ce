using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Core;

/// <summary>Finding objects and components by tag, type, child and parent: which ones, in which order, and what a
/// switched-off branch hides.</summary>
public sealed class SceneLookupTests
{
    private sealed class Mover : Component
    {
    }

    private sealed class Eye : Component
    {
    }

    private sealed class Nose : Component
    {
    }

    // Stage ─ Player (Hero; Mover) ─ Head (Mover, Eye)
    //       │                      └ Pack, switched off (Eye) ─ Charm (Mover)
    //       └ Coin (Coin; Eye)
    // Ghost, switched off (Coin; Mover)
    private static Scene Build(HeadlessHost host) => host.LoadScene("s", s =>
    {
        var stage = s.CreateObject("Stage");
        var player = s.CreateObject("Player", stage.Transform);
        player.Tag = "Hero";
        player.AddComponent<Mover>();
        var head = s.CreateObject("Head", player.Transform);
        head.AddComponent<Mover>();
        head.AddComponent<Eye>();
        var pack = s.CreateObject("Pack", player.Transform);
        pack.AddComponent<Eye>();
        s.CreateObject("Charm", pack.Transform).AddComponent<Mover>();
        pack.SetActive(false);
        var coin = s.CreateObject("Coin", stage.Transform);
        coin.Tag = "Coin";
        coin.AddComponent<Eye>();
        var ghost = s.CreateObject("Ghost");
        ghost.Tag = "Coin";
        ghost.AddComponent<Mover>();
        ghost.SetActive(false);
    });

    private static string Where(Component? c) => c == null ? "-" : c.Object.Path;

    private static string Where<T>(List<T> found) where T : Component
    {
        var paths = new List<string>();
        foreach (var c in found) paths.Add(c.Object.Path);
        return paths.Count == 0 ? "-" : string.Join(" ", paths);
    }

    [Theory]
    [InlineData("FindWithTag Coin", "Stage/Coin")]
    [InlineData("FindWithTag Hero", "Stage/Player")]
    [InlineData("FindWithTag Nobody", "-")]
    [InlineData("FindAllWithTag Coin", "Stage/Coin")]
    [InlineData("FindObjectOfType Eye", "Stage/Player/Head")]
    [InlineData("FindObjectOfType Mover all", "Stage/Player")]
    [InlineData("FindObjectsOfType Mover", "Stage/Player Stage/Player/Head")]
    [InlineData("FindObjectsOfType Mover all", "Stage/Player Stage/Player/Head Stage/Player/Pack/Charm Ghost")]
    [InlineData("FindObjectsOfType Eye", "Stage/Player/Head Stage/Coin")]
    [InlineData("FindObjectOfType Nose all", "-")]
    [InlineData("Stage InChildren Eye", "Stage/Player/Head")]
    [InlineData("Player InChildren Mover", "Stage/Player")]
    [InlineData("Pack InChildren Eye", "-")]
    [InlineData("Pack InChildren Eye all", "Stage/Player/Pack")]
    [InlineData("Charm InChildren Mover all", "Stage/Player/Pack/Charm")]
    [InlineData("Stage AllInChildren Mover", "Stage/Player Stage/Player/Head")]
    [InlineData("Stage AllInChildren Mover all", "Stage/Player Stage/Player/Head Stage/Player/Pack/Charm")]
    [InlineData("Pack AllInChildren Mover", "-")]
    [InlineData("Stage AllInChildren Eye", "Stage/Player/Head Stage/Coin")]
    [InlineData("Charm InParent Eye", "Stage/Player/Pack")]
    [InlineData("Head InParent Mover", "Stage/Player/Head")]
    [InlineData("Coin InParent Mover", "-")]
    public void Lookups_find_what_they_should_in_tree_order(string query, string expected)
    {
        using var host = new HeadlessHost();
        var scene = Build(host);
        var q = query.Split(' ');
        bool all = q[^1] == "all";
        SceneObject At(string name) => name switch
        {
            "Stage" => scene.Find("Stage")!,
            "Player" => scene.Find("Stage/Player")!,
            "Head" => scene.Find("Stage/Player/Head")!,
            "Coin" => scene.Find("Stage/Coin")!,
            // Switched off, so out of reach of a find: walk there.
            "Pack" => scene.Find("Stage/Player")!.Transform.Find("Pack")!.Object,
            _ => scene.Find("Stage/Player")!.Transform.Find("Pack")!.Find("Charm")!.Object,
        };
        string found = q[0] switch
        {
            "FindWithTag" => scene.FindWithTag(q[1])?.Path ?? "-",
            "FindAllWithTag" => Tagged(scene, q[1]),
            "FindObjectOfType" => q[1] switch
            {
                "Eye" => Where(scene.FindObjectOfType<Eye>(all)),
                "Nose" => Where(scene.FindObjectOfType<Nose>(all)),
                _ => Where(scene.FindObjectOfType<Mover>(all)),
            },
            "FindObjectsOfType" => q[1] == "Eye" ? Where(scene.FindObjectsOfType<Eye>(all)) : Where(scene.FindObjectsOfType<Mover>(all)),
            _ => q[1] switch
            {
                "InChildren" => q[2] == "Eye" ? Where(At(q[0]).GetComponentInChildren<Eye>(all)) : Where(At(q[0]).GetComponentInChildren<Mover>(all)),
                "AllInChildren" => q[2] == "Eye" ? Where(At(q[0]).GetComponentsInChildren<Eye>(all)) : Where(At(q[0]).GetComponentsInChildren<Mover>(all)),
                _ => q[2] == "Eye" ? Where(At(q[0]).GetComponentInParent<Eye>()) : Where(At(q[0]).GetComponentInParent<Mover>()),
            },
        };
        Assert.Equal(expected, found);
    }

    private static string Tagged(Scene scene, string tag)
    {
        var found = new List<SceneObject>();
        scene.FindAllWithTag(tag, found);
        var paths = new List<string>();
        foreach (var o in found) paths.Add(o.Path);
        return paths.Count == 0 ? "-" : string.Join(" ", paths);
    }

    // A reference kept to a destroyed object finds none of its components, nor does the scene.
    [Fact]
    public void A_destroyed_object_s_components_are_found_by_no_lookup()
    {
        using var host = new HeadlessHost();
        var scene = Build(host);
        var head = scene.Find("Stage/Player/Head")!;
        scene.Destroy(head);
        Assert.Null(head.GetComponent<Eye>());
        Assert.Null(head.GetComponent(typeof(Eye)));
        Assert.False(head.TryGetComponent<Eye>(out _));
        Assert.Empty(head.GetComponents<Eye>());
        Assert.Null(head.GetComponentInParent<Mover>());
        Assert.Equal("Stage/Coin", Where(scene.FindObjectOfType<Eye>()));
        var player = scene.Find("Stage/Player")!;
        Assert.Same(player.GetComponent<Mover>(), player.GetComponent(typeof(Mover)));
    }
}
