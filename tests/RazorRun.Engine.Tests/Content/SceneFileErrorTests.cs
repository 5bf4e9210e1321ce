using RazorRun.Engine;
using static RazorRun.Engine.Tests.Content.ContentProbes;

namespace RazorRun.Engine.Tests.Content;

public class SceneFileErrorTests
{
    private static string One(string components, string extra = "") =>
        $$"""{ "objects": [ { "id": "me", "name": "Razor"{{extra}}, "components": [ {{components}} ] } ] }""";

    public static TheoryData<string, string> Faults => new()
    {
        { One("""{ "type": "Nope" }"""), "Razor: components[0].type: unknown component type 'Nope'" },
        { One("""{ "speed": 1 }"""), "Razor: components[0].type: missing component type name" },
        { One("""{ "type": "SmallProbe", "sped": 1 }"""),
            "Razor: SmallProbe.sped: unknown field (fields of SmallProbe: buddy, clip, count, mode, offset, prefab, range, speed, target, tint)" },
        { One("""{ "type": "SmallProbe", "speed": "fast" }"""), "Razor: SmallProbe.speed: expected a number, got string \"fast\"" },
        { One("""{ "type": "SmallProbe", "count": 1.5 }"""), "Razor: SmallProbe.count: expected an integer, got number 1.5" },
        { One("""{ "type": "SmallProbe", "offset": [1, 2] }"""), "Razor: SmallProbe.offset: expected [x, y, z], got an array of 2" },
        { One("""{ "type": "SmallProbe", "range": { "mid": 1 } }"""), "Razor: SmallProbe.range.mid: unknown field (fields of Span2: max, min)" },
        { One("""{ "type": "SmallProbe", "enabled": "yes" }"""), "Razor: SmallProbe.enabled: expected true or false, got string \"yes\"" },
        { One("""{ "type": "SmallProbe", "target": { "ref": "ghost" } }"""), "Razor: SmallProbe.target: unknown ref id 'ghost'" },
        { One("""{ "type": "SmallProbe", "target": "me" }"""),
            "Razor: SmallProbe.target: expected {\"ref\": \"id\"} or {\"template\": \"Name\"}, got string \"me\"" },
        { One("""{ "type": "SmallProbe", "buddy": { "ref": "me" } }"""), "Razor: SmallProbe.buddy: object 'me' has no HookProbe" },
        { One("""{ "type": "SmallProbe", "prefab": { "template": "Ghost" } }"""), "Razor: SmallProbe.prefab: no template called 'Ghost' (templates/Ghost.json)" },
        { One("""{ "type": "SmallProbe", "tint": "#12345" }"""), "Razor: SmallProbe.tint: '#12345' is not a valid Tint" },
        { One("""{ "type": "SmallProbe", "mode": "Sideways" }"""), "Razor: SmallProbe.mode: 'Sideways' is not a Mode (one of: Walk, Run)" },
        { One("""{ "type": "SmallProbe", "mode": "1" }"""), "Razor: SmallProbe.mode: '1' is not a Mode (one of: Walk, Run)" },
        { One("""{ "type": "SmallProbe", "clip": { "asset": "../x" } }"""), "Razor: SmallProbe.clip: '../x' is not a valid asset name" },
        { One("", """, "positon": [0, 0, 0]"""),
            "Razor: positon: unknown key (expected id, name, tag, layer, active, position, rotation, scale, components, children or template)" },
        { One("", """, "layer": "Skin" """), "Razor: layer: unknown layer 'Skin'" },
        { One("", """, "tag": "A", "tag": "B" """), "Razor: tag: written twice" },
        { One("""{ "type": "SmallProbe", "speed": 1, "speed": 2 }"""), "Razor: SmallProbe.speed: written twice" },
        { One("", """, "scale": "big" """), "Razor: scale: expected a number or [x, y, z], got string \"big\"" },
        { """{ "objects": [ { "id": "a", "name": "A" }, { "id": "a", "name": "B" } ] }""", "B: id: duplicate id 'a' (also used by 'A')" },
        { """{ "objects": [ { "name": "A", "children": [ 3 ] } ] }""", "A: children[0]: expected an object, got number 3" },
        { """{ "objects": [ { "template": "Ghost" } ] }""", "(file): objects[0].template: no template called 'Ghost' (templates/Ghost.json)" },
        { """{ "objects": [], "object": [] }""", "(file): object: unknown key (expected objects)" },
        // A file names its schema at its top only; inside an object the key is a typo like any other.
        { """{ "$schema": "../scene.schema.json", "objects": [ { "name": "Razor", "$schema": "x" } ] }""",
            "Razor: $schema: unknown key (expected id, name, tag, layer, active, position, rotation, scale, components, children or template)" },
        { """{ "objects": {} }""", "(file): objects: expected an array, got an object" },
        { "[]", "(file): (root): expected an object with \"objects\", got an array of 0" },
        { "{ \"objects\": [\n  { \"name\": \"A\",, }\n] }", "(file): (json): malformed JSON at line 2, column 17: " },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_one_error_naming_file_object_and_field_and_the_scene_stays(string json, string expected)
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Good", "Bad"] }""")
            .Scene("Good", """{ "objects": [ { "name": "Keep" } ] }""")
            .Scene("Bad", json);
        var host = content.Host;
        host.LoadScene(0);
        Assert.Empty(content.Errors);

        host.Runtime.LoadScene("Bad");

        var errors = content.Errors;
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("scenes/Bad.json: " + expected, errors[0]);
        if (!expected.EndsWith(": ")) Assert.Equal("scenes/Bad.json: " + expected, errors[0]);
        Assert.Equal("[SCENES] 'Bad' was not loaded; staying in 'Good'.", errors[1]);
        Assert.Equal("Good", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("Keep"));
        Assert.Equal(1, host.Scene.ObjectCount);
    }

    [Fact]
    public void Every_problem_in_a_file_is_reported_not_just_the_first()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Bad"] }""")
            .Scene("Bad", """
            { "objects": [
              { "name": "A", "tag": 5, "components": [ { "type": "Nope" }, { "type": "SmallProbe", "speed": true, "target": { "ref": "b" } } ] },
              { "name": "B", "children": [ { "name": "C", "components": [ { "type": "SmallProbe", "mode": 7.5 } ] } ] }
            ] }
            """);
        content.Host.LoadScene(0);

        Assert.Equal(new[]
        {
            "scenes/Bad.json: A: tag: expected a string, got number 5",
            "scenes/Bad.json: A: components[0].type: unknown component type 'Nope'",
            "scenes/Bad.json: A: SmallProbe.speed: expected a number, got true",
            "scenes/Bad.json: A: SmallProbe.target: unknown ref id 'b'",
            "scenes/Bad.json: B/C: SmallProbe.mode: expected a Mode name, got number 7.5",
            "[SCENES] 'Bad' was not loaded; staying in 'Empty'.",
        }, content.Errors);
        Assert.Equal("Empty", content.Host.Scene.Name);
    }

    [Fact]
    public void A_broken_template_fails_the_scene_that_uses_it_with_its_own_file_named()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Uses"] }""")
            .Scene("Uses", """{ "objects": [ { "name": "Spawner", "components": [ { "type": "SpawnProbe", "prefab": { "template": "Broken" } } ] }, { "template": "Broken" } ] }""")
            .Template("Broken", """{ "name": "Broken", "children": [ { "name": "Part", "components": [ { "type": "TrailProbe", "speed": "x" } ] } ] }""");
        content.Host.LoadScene(0);

        Assert.Equal(new[]
        {
            "templates/Broken.json: Broken/Part: TrailProbe.speed: expected a number, got string \"x\"",
            "scenes/Uses.json: Spawner: SpawnProbe.prefab: template 'Broken' has errors",
            "[SCENES] 'Uses' was not loaded; staying in 'Empty'.",
        }, content.Errors);
    }

    [Theory]
    [InlineData("""{ "name": "A", "children": [ { "template": "B" } ] }""", """{ "name": "B", "children": [ { "template": "A" } ] }""",
        "templates/B.json: B: children[0].template: template cycle: A -> B -> A")]
    [InlineData("""{ "name": "A", "components": [ { "type": "SpawnProbe", "prefab": { "template": "B" } } ] }""",
        """{ "name": "B", "components": [ { "type": "SpawnProbe", "prefab": { "template": "A" } } ] }""",
        "templates/B.json: B: SpawnProbe.prefab: template cycle: A -> B -> A")]
    public void Templates_that_contain_themselves_are_reported(string a, string b, string expected)
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Loop"] }""")
            .Scene("Loop", """{ "objects": [ { "template": "A" }, { "name": "S", "components": [ { "type": "SpawnProbe", "prefab": { "template": "A" } } ] } ] }""")
            .Template("A", a)
            .Template("B", b);
        content.Host.LoadScene(0);

        Assert.Contains(expected, content.Errors);
        Assert.Equal("Empty", content.Host.Scene.Name);
    }
}
