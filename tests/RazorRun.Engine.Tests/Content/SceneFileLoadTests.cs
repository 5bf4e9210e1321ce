using System.Numerics;
using RazorRun.Engine;
using static RazorRun.Engine.Tests.Content.ContentProbes;

namespace RazorRun.Engine.Tests.Content;

public class SceneFileLoadTests
{
    private const string Level = """
    {
      // objects in file order; "late" is referred to before it appears
      "objects": [
        {
          "id": "root", "name": "Level", "tag": "Finish", "layer": "Body",
          "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [
            { "type": "HookProbe", "label": "level", "other": { "ref": "late" } },
            {
              "type": "KindsProbe",
              "count": 7, "big": 9000000000, "speed": 2.5, "precise": 0.125, "flag": true, "title": "hello",
              "mode": "Run", "modeByNumber": 1, "sides": "Left, Right",
              "size": [1, 2], "offset": [1, 2, 3], "plane": [0, 1, 0, 4],
              "turn": [0, 90, 0], "raw": [0, 0, 0, 2],
              "tint": "#FF800040", "share": 25,
              "lanes": [-1, 0, 1], "path": [[0, 0, 0], [0, 0, 5]],
              "waypoints": [ { "at": [1, 0, 0], "marker": { "ref": "late" } }, { "wait": 2 } ],
              "range": { "max": 5 },
              "target": { "ref": "late" }, "anchor": { "ref": "child" }, "buddy": { "ref": "late" },
              "prefab": { "template": "Bullet" }, "prefabTrail": { "template": "Bullet" },
              "clip": { "asset": "beep" }, "maybe": 3, "hidden": 4.5
            }
          ],
          "children": [
            { "id": "child", "name": "Arm", "position": [0, 1, 0], "active": false,
              "components": [ { "type": "HookProbe", "label": "arm", "enabled": false } ],
              "children": [ { "name": "Hand" } ] }
          ]
        },
        { "id": "late", "name": "Late", "layer": 10, "components": [ { "type": "HookProbe", "label": "late" } ] }
      ]
    }
    """;

    private const string Bullet = """
    { "name": "Bullet", "components": [ { "type": "TrailProbe", "tip": { "ref": "tip" } } ],
      "children": [ { "id": "tip", "name": "Tip", "position": [0, 0, 1] } ] }
    """;

    [Fact]
    public void Scene_file_builds_objects_with_every_value_kind_and_hooks_run_after_the_whole_file()
    {
        RegisterPercent();
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Level"] }""")
            .Scene("Level", Level)
            .Template("Bullet", Bullet)
            .Write("sounds/beep.wav", "RIFF");
        var host = content.Host;
        Assert.True(content.Installed, string.Join("\n", content.Errors));

        host.LoadScene(0);

        Assert.Empty(content.Errors);
        var scene = host.Scene;
        Assert.Equal("Level", scene.Name);
        var level = scene.Find("Level")!;
        Assert.Equal(("Finish", Layers.Body, "root"), (level.Tag, level.Layer, level.FileId));
        Assert.Equal(new Vector3(1, 2, 3), level.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), level.Transform.LocalScale);
        AssertNear(MathEx.Euler(0, 90, 0), level.Transform.LocalRotation);
        var arm = level.Transform.Find("Arm")!.Object;
        Assert.False(arm.ActiveSelf);
        Assert.Equal("Level/Arm/Hand", arm.Transform.Find("Hand")!.Object.Path);
        Assert.False(arm.GetComponent<HookProbe>()!.Enabled);
        var late = scene.Find("Late")!;
        Assert.Equal(Layers.Block, late.Layer);

        var k = level.GetComponent<KindsProbe>()!;
        Assert.Equal((7, 9000000000L, 2.5f, 0.125, true, "hello"), (k.count, k.big, k.speed, k.precise, k.flag, k.title));
        Assert.Equal((Mode.Run, Mode.Run, Sides.Left | Sides.Right), (k.mode, k.modeByNumber, k.sides));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(0, 1, 0, 4)), (k.size, k.offset, k.plane));
        AssertNear(MathEx.Euler(0, 90, 0), k.turn);
        Assert.Equal(Quaternion.Identity, k.raw);
        Assert.Equal(new Tint(255, 128, 0, 64), k.tint);
        Assert.Equal(new Percent(25), k.share);
        Assert.Equal(new[] { -1, 0, 1 }, k.lanes);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 5) }, k.path);
        Assert.Equal((new Vector3(1, 0, 0), 0.5f, late), (k.waypoints![0].at, k.waypoints[0].wait, k.waypoints[0].marker));
        Assert.Equal(2f, k.waypoints[1].wait);
        Assert.Equal((1f, 5f), (k.range.min, k.range.max));
        Assert.Same(late, k.target);
        Assert.Same(arm.Transform, k.anchor);
        Assert.Same(late.GetComponent<HookProbe>(), k.buddy);
        Assert.NotNull(k.prefab);
        Assert.Null(k.prefab!.Scene);
        Assert.Same(k.prefab.GetComponent<TrailProbe>(), k.prefabTrail);
        Assert.Equal(Path.Combine(content.Root, "sounds", "beep.wav"), k.clip!.Path);
        Assert.Equal(3, k.maybe);
        Assert.Equal(4.5f, k.Hidden);

        // Creation hooks ran in file order once every object existed (the forward ref was already set);
        // the inactive arm waits, and start hooks come with the first frame.
        var journal = host.Runtime.Service<Journal>().Lines;
        Assert.Equal(new[] { "level:Awake+ref", "level:OnEnable+ref", "late:Awake", "late:OnEnable", "level:LevelLoaded0+ref", "late:LevelLoaded0" }, journal);
        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "level:Start+ref", "late:Start" }, journal);
    }

    [Fact]
    public void Template_field_spawns_copies_whose_inner_refs_point_into_each_copy()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Spawn"] }""")
            .Scene("Spawn", """{ "objects": [ { "name": "Spawner", "components": [ { "type": "SpawnProbe", "prefab": { "template": "Bullet" }, "count": 2 } ] } ] }""")
            .Template("Bullet", Bullet);
        var host = content.Host;
        host.LoadScene(0);
        host.Step();

        Assert.Empty(content.Errors);
        var spawner = host.Scene.Find("Spawner")!.GetComponent<SpawnProbe>()!;
        var template = spawner.prefab!;
        Assert.Equal(2, spawner.spawned.Count);
        foreach (var copy in spawner.spawned)
        {
            Assert.Same(host.Scene, copy.Scene);
            Assert.Same(copy.Transform.Find("Tip"), copy.GetComponent<TrailProbe>()!.tip);
        }
        Assert.Same(template.Transform.Find("Tip"), template.GetComponent<TrailProbe>()!.tip);
        Assert.Equal(new Vector3(10, 0, 1), spawner.spawned[1].Transform.Find("Tip")!.Position);
        // The template itself never ran a hook; each copy woke once.
        Assert.Equal(new[] { "trail:Awake:Bullet", "trail:Awake:Bullet" }, host.Runtime.Service<Journal>().Lines);
        Assert.Same(template, host.Runtime.Service<TemplateLibrary>().Get("Bullet"));
    }

    [Fact]
    public void Placed_templates_get_own_ids_placement_and_overrides()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Row"] }""")
            .Scene("Row", """
            { "objects": [
              { "id": "goal", "name": "Goal" },
              { "template": "Bullet", "id": "first", "name": "First", "position": [5, 0, 0] },
              { "template": "Bullet", "rotation": [0, 180, 0], "scale": [1, 2, 1],
                "overrides": { "TrailProbe": { "speed": 3, "target": { "ref": "first" } }, "Tip:HookProbe": { "label": "tip2", "other": { "ref": "goal" } } } }
            ] }
            """)
            .Template("Bullet", """
            { "name": "Bullet", "components": [ { "type": "TrailProbe", "tip": { "ref": "tip" } } ],
              "children": [ { "id": "tip", "name": "Tip", "position": [0, 0, 1], "components": [ { "type": "HookProbe", "label": "tip" } ] } ] }
            """);
        var host = content.Host;
        host.LoadScene(0);

        Assert.Empty(content.Errors);
        var first = host.Scene.Find("First")!;
        var second = host.Scene.Find("Bullet")!;
        Assert.Equal(new Vector3(5, 0, 0), first.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 1), second.Transform.LocalScale);
        AssertNear(MathEx.Euler(0, 180, 0), second.Transform.LocalRotation);
        Assert.Same(first.Transform.Find("Tip"), first.GetComponent<TrailProbe>()!.tip);
        Assert.Same(second.Transform.Find("Tip"), second.GetComponent<TrailProbe>()!.tip);
        Assert.Equal((1f, null), (first.GetComponent<TrailProbe>()!.speed, first.GetComponent<TrailProbe>()!.target));
        Assert.Equal((3f, first), (second.GetComponent<TrailProbe>()!.speed, second.GetComponent<TrailProbe>()!.target));
        var tip2 = second.Transform.Find("Tip")!.Object.GetComponent<HookProbe>()!;
        Assert.Equal(("tip2", host.Scene.Find("Goal")), (tip2.label, tip2.other));
        Assert.Equal("tip", first.Transform.Find("Tip")!.Object.GetComponent<HookProbe>()!.label);
    }

    [Fact]
    public void Object_keys_at_their_edges_load()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Edges"] }""")
            .Scene("Edges", """
            { "objects": [
              { "layer": "Default" },
              { "name": "Low", "layer": 0, "rotation": [0, 0, 0, -2], "scale": [1, 2, 3] },
              // a trailing comma is allowed, as comments are
              { "name": "High", "layer": 31, "active": true },
            ] }
            """);
        content.Host.LoadScene(0);

        Assert.Empty(content.Errors);
        var unnamed = content.Host.Scene.Find("Object")!;
        Assert.Equal(Layers.Default, unnamed.Layer);
        var low = content.Host.Scene.Find("Low")!;
        Assert.Equal((0, new Vector3(1, 2, 3)), (low.Layer, low.Transform.LocalScale));
        AssertNear(Quaternion.Identity, low.Transform.LocalRotation);
        Assert.Equal((31, true), (content.Host.Scene.Find("High")!.Layer, content.Host.Scene.Find("High")!.ActiveSelf));
    }

    [Fact]
    public void An_override_may_set_a_field_called_type_which_a_component_entry_cannot()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Row"] }""")
            .Scene("Row", """
            { "objects": [
              { "name": "Plain", "components": [ { "type": "TrailProbe" } ] },
              { "template": "Bullet", "overrides": { "TrailProbe": { "type": "fast" } } }
            ] }
            """)
            .Template("Bullet", Bullet);
        content.Host.LoadScene(0);

        Assert.Empty(content.Errors);
        Assert.Equal("plain", content.Host.Scene.Find("Plain")!.GetComponent<TrailProbe>()!.type);
        Assert.Equal("fast", content.Host.Scene.Find("Bullet")!.GetComponent<TrailProbe>()!.type);
    }

    [Fact]
    public void Hundreds_of_objects_load_into_one_scene()
    {
        var objects = string.Join(",\n", Enumerable.Range(0, 400).Select(i =>
            $$"""{ "id": "o{{i}}", "name": "Strand{{i}}", "position": [{{i}}, 0, 0], "components": [ { "type": "SmallProbe", "speed": {{i}}, "target": { "ref": "o{{(i + 1) % 400}}" } } ] }"""));
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Many"] }""")
            .Scene("Many", $$"""{ "objects": [ {{objects}} ] }""");
        var host = content.Host;
        host.LoadScene(0);

        Assert.Empty(content.Errors);
        Assert.Equal(400, host.Scene.ObjectCount);
        var last = host.Scene.Find("Strand399")!.GetComponent<SmallProbe>()!;
        Assert.Equal((399f, host.Scene.Find("Strand0")), (last.speed, last.target));
    }

    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
}
