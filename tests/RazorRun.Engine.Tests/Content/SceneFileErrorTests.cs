/*
 * Gives the loader faulty scene files and pins the text it logs for each. The Faults table pairs a
 * whole scene file with the message expected after the file name; One builds the common
 * single-object file and Pin is the template that rows place or refer to. The table's test loads a
 * good scene first, then the bad one, and checks that the good scene survives. The other tests
 * start from the host's "Empty" scene and cover several faults in one file, faults inside a
 * template, and templates that lead back to themselves.
 */
using RazorRun.Engine;
using static RazorRun.Engine.Tests.Content.ContentProbes;

namespace RazorRun.Engine.Tests.Content;

/// <summary>
/// A message gives the file, the object, the place within it and the problem. Nested objects are
/// written as a path of names, such as B/C, and "(file)" takes the object's place when the fault is
/// not within a named object. A fault in a component entry itself is placed by its zero-based
/// index, as components[0].type, while a fault in a field is placed by the component's type name,
/// as SmallProbe.speed. List elements and data classes extend that path, as in
/// KindsProbe.waypoints[0].wait.
/// </summary>
public class SceneFileErrorTests
{
    /// <summary>
    /// The components text goes between the array's brackets, so it may be empty or hold several
    /// entries separated by commas. The extra text follows the name directly and must begin with
    /// its own comma, as in , "layer": 32. The id "me" belongs to the object itself: a row with {
    /// "ref": "me" } resolves to Razor, so the buddy row fails because Razor has no HookProbe, not
    /// because the id is unknown.
    /// </summary>
    private static string One(string components, string extra = "") =>
        $$"""{ "objects": [ { "id": "me", "name": "Razor"{{extra}}, "components": [ {{components}} ] } ] }""";

    /// <summary>
    /// Three levels, Pin/Tip/End, with a SmallProbe on the root only and a HookProbe on End only.
    /// An override key names a component on the root, as "SmallProbe", or one on a descendant, as
    /// "Tip/End:HookProbe", with a path that leaves out the root. The rows rely on what is absent:
    /// "HookProbe" fails on the root, "Tip/End:SmallProbe" fails on End, and a buddy reference to
    /// the template fails although End has a HookProbe. Adding a component here would turn such a
    /// fault into a valid file.
    /// </summary>
    private const string Pin = """
        { "name": "Pin", "components": [ { "type": "SmallProbe" } ],
          "children": [ { "name": "Tip", "children": [ { "name": "End", "components": [ { "type": "HookProbe" } ] } ] } ] }
        """;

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
        { "{ }", "(file): objects: missing (a scene lists its root objects in \"objects\")" },
        { """{ "objects": [], "extra": 5 }""", "(file): extra: unknown key (expected objects)" },
        // Each kind of field, written wrong.
        { One("""{ "type": "KindsProbe", "title": 5 }"""), "Razor: KindsProbe.title: expected a string, got number 5" },
        { One("""{ "type": "KindsProbe", "flag": null }"""), "Razor: KindsProbe.flag: expected true or false, got null" },
        { One("""{ "type": "KindsProbe", "count": "3" }"""), "Razor: KindsProbe.count: expected an integer, got string \"3\"" },
        { One("""{ "type": "KindsProbe", "small": 256 }"""), "Razor: KindsProbe.small: 256 is out of range for Byte" },
        { One("""{ "type": "KindsProbe", "huge": -1 }"""), "Razor: KindsProbe.huge: -1 is out of range for UInt64" },
        { One("""{ "type": "KindsProbe", "money": 1e30 }"""), "Razor: KindsProbe.money: 1e30 is out of range for a decimal" },
        { One("""{ "type": "KindsProbe", "mode": "run" }"""), "Razor: KindsProbe.mode: 'run' is not a Mode (one of: Walk, Run)" },
        { One("""{ "type": "KindsProbe", "mode": "" }"""), "Razor: KindsProbe.mode: '' is not a Mode (one of: Walk, Run)" },
        { One("""{ "type": "KindsProbe", "mode": "-1" }"""), "Razor: KindsProbe.mode: '-1' is not a Mode (one of: Walk, Run)" },
        { One("""{ "type": "KindsProbe", "size": [1, 2, 3] }"""), "Razor: KindsProbe.size: expected [x, y], got an array of 3" },
        { One("""{ "type": "KindsProbe", "plane": 1 }"""), "Razor: KindsProbe.plane: expected [x, y, z, w], got number 1" },
        { One("""{ "type": "KindsProbe", "offset": [1, "2", 3] }"""), "Razor: KindsProbe.offset: expected [x, y, z], got an array of 3" },
        { One("""{ "type": "KindsProbe", "turn": [0, 90] }"""),
            "Razor: KindsProbe.turn: expected Euler angles [x, y, z] or a quaternion [x, y, z, w], got an array of 2" },
        { One("""{ "type": "KindsProbe", "raw": [0, 0, 0, 0] }"""),
            "Razor: KindsProbe.raw: expected Euler angles [x, y, z] or a quaternion [x, y, z, w], got an array of 4" },
        { One("""{ "type": "KindsProbe", "tint": 5 }"""), "Razor: KindsProbe.tint: expected a Tint string, got number 5" },
        { One("""{ "type": "KindsProbe", "code": "twelve" }"""),
            "Razor: KindsProbe.code: 'twelve' is not a valid Code (The input string 'twelve' was not in a correct format.)" },
        { One("""{ "type": "KindsProbe", "lanes": { "0": 1 } }"""), "Razor: KindsProbe.lanes: expected an array, got an object" },
        { One("""{ "type": "KindsProbe", "lanes": [1, "2"] }"""), "Razor: KindsProbe.lanes[1]: expected an integer, got string \"2\"" },
        { One("""{ "type": "KindsProbe", "path": 5 }"""), "Razor: KindsProbe.path: expected an array, got number 5" },
        { One("""{ "type": "KindsProbe", "grid": [[1]] }"""), "Razor: KindsProbe.grid: fields of type Int32[,] cannot be written in a file" },
        { One("""{ "type": "KindsProbe", "single": 5 }"""), "Razor: KindsProbe.single: expected an object with the fields of Waypoint, got number 5" },
        { One("""{ "type": "KindsProbe", "waypoints": [ { "wait": "long" } ] }"""),
            "Razor: KindsProbe.waypoints[0].wait: expected a number, got string \"long\"" },
        { One("""{ "type": "KindsProbe", "clip": "beep" }"""), "Razor: KindsProbe.clip: expected {\"asset\": \"name\"}, got string \"beep\"" },
        { One("""{ "type": "KindsProbe", "anything": 1 }"""), "Razor: KindsProbe.anything: fields of type Object cannot be written in a file" },
        { One("""{ "type": "KindsProbe", "stream": {} }"""), "Razor: KindsProbe.stream: fields of type Stream cannot be written in a file" },
        { One("""{ "type": "SmallProbe", "target": { "ref": "me", "id": "me" } }"""),
            "Razor: SmallProbe.target: expected {\"ref\": \"id\"} or {\"template\": \"Name\"}, got an object" },
        { One("""{ "type": "SmallProbe", "buddy": { "template": "Pin" } }"""), "Razor: SmallProbe.buddy: template 'Pin' has no HookProbe" },
        // Objects and components, written wrong.
        { """{ "objects": [ { "name": "" } ] }""", "(file): name: expected a non-empty string, got string \"\"" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": 5 } ] } ] }""", "A: name: expected a non-empty string, got number 5" },
        { """{ "objects": [ { "name": "A", "id": "" } ] }""", "A: id: expected a non-empty string, got string \"\"" },
        { """{ "objects": [ { "name": "A", "id": 5 } ] }""", "A: id: expected a non-empty string, got number 5" },
        { One("", """, "active": 1"""), "Razor: active: expected true or false, got number 1" },
        { One("", """, "position": "here" """), "Razor: position: expected [x, y, z], got string \"here\"" },
        { One("", """, "rotation": [0, 90] """), "Razor: rotation: expected Euler degrees [x, y, z], got an array of 2" },
        { One("", """, "layer": 32"""), "Razor: layer: expected a layer name or a number 0..31, got number 32" },
        { One("", """, "layer": -1"""), "Razor: layer: expected a layer name or a number 0..31, got number -1" },
        { One("", """, "layer": true"""), "Razor: layer: expected a layer name or a number 0..31, got true" },
        { """{ "objects": [ { "name": "A", "components": {} } ] }""", "A: components: expected an array, got an object" },
        { One("5"), "Razor: components[0]: expected an object, got number 5" },
        { One("""{ "type": 5 }"""), "Razor: components[0].type: missing component type name" },
        { One("""{ "type": "SmallProbe" }, { "type": "Nope" }"""), "Razor: components[1].type: unknown component type 'Nope'" },
        { """{ "objects": [ { "name": "A", "children": [ {}, 3 ] } ] }""", "A: children[1]: expected an object, got number 3" },
        { One("""{ "type": "BrokenProbe" }"""), "Razor: components[0]: BrokenProbe could not be created: no power" },
        { One("""{ "type": "Collider" }"""), "Razor: components[0].type: unknown component type 'Collider'" },
        { One("""{ "type": "Waypoint" }"""), "Razor: components[0].type: unknown component type 'Waypoint'" },
        { One("""{ "type": "Twin" }"""),
            "Razor: components[0].type: component type 'Twin' is ambiguous; write one of: RazorRun.Engine.Tests.Content.ContentProbes.Twin, RazorRun.Engine.Tests.Content.OtherProbes.Twin" },
        // Placed templates and their overrides, written wrong.
        { """{ "objects": [ { "template": 5 } ] }""", "(file): objects[0].template: expected a template name, got number 5" },
        { """{ "objects": [ { "template": "Pin", "positon": [0, 0, 0] } ] }""",
            "Pin: positon: unknown key (expected template, id, name, tag, layer, active, position, rotation, scale or overrides)" },
        { """{ "objects": [ { "template": "Pin", "$schema": "x" } ] }""",
            "Pin: $schema: unknown key (expected template, id, name, tag, layer, active, position, rotation, scale or overrides)" },
        { """{ "objects": [ { "template": "Pin", "overrides": 5 } ] }""", "Pin: overrides: expected an object, got number 5" },
        { """{ "objects": [ { "name": "Row", "children": [ { "template": "Pin", "name": "P2", "overrides": { "Nope": {} } } ] } ] }""",
            "Row/P2: overrides.Nope: unknown component type 'Nope'" },
        { """{ "objects": [ { "template": "Pin", "overrides": { "Tip/Gone:HookProbe": {} } } ] }""",
            "Pin: overrides.Tip/Gone:HookProbe: template 'Pin' has no child 'Tip/Gone'" },
        { """{ "objects": [ { "template": "Pin", "overrides": { "HookProbe": {} } } ] }""", "Pin: overrides.HookProbe: 'Pin' has no HookProbe" },
        { """{ "objects": [ { "template": "Pin", "overrides": { "Tip/End:SmallProbe": {} } } ] }""",
            "Pin: overrides.Tip/End:SmallProbe: 'Pin/Tip/End' has no SmallProbe" },
        { """{ "objects": [ { "template": "Pin", "overrides": { "SmallProbe": 5 } } ] }""",
            "Pin: overrides.SmallProbe: expected an object of field values, got number 5" },
        { """{ "objects": [ { "template": "Pin", "overrides": { "Tip/End:HookProbe": { "label": 5 } } } ] }""",
            "Pin/Tip/End: HookProbe.label: expected a string, got number 5" },
        { """{ "objects": [ { "template": "Pin", "overrides": { "SmallProbe": { "type": "SmallProbe" } } } ] }""",
            "Pin: SmallProbe.type: unknown field (fields of SmallProbe: buddy, clip, count, mode, offset, prefab, range, speed, target, tint)" },
        { "{ \"objects\": [\n  { \"name\": \"A\",, }\n] }", "(file): (json): malformed JSON at line 2, column 17: " },
    };

    /// <summary>
    /// Every row runs the same sequence: a good scene comes up, the bad one is asked for, and the
    /// good one must still be there. A new fault needs only a new row, with its message written
    /// without the leading file name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_one_error_naming_file_object_and_field_and_the_scene_stays(string json, string expected)
    {
        // "Good" is at index 0 and "Bad" is loaded by name. Pin is written for every row,
        // including those that never mention it.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Good", "Bad"] }""")
            .Scene("Good", """{ "objects": [ { "name": "Keep" } ] }""")
            .Template("Pin", Pin)
            .Scene("Bad", json);
        var host = content.Host;
        host.LoadScene(0);
        // Makes sure both errors counted below come from loading "Bad".
        Assert.Empty(content.Errors);

        host.Runtime.LoadScene("Bad");

        var errors = content.Errors;
        // One line for the fault and one for the refused load. A fault that set off a follow-on
        // complaint would make three and fail here.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("scenes/Bad.json: " + expected, errors[0]);
        // An expected text ending in ": " is only a prefix, because the JSON reader's own wording
        // follows it. The malformed JSON row is the one that uses this; all others must match to
        // the last character.
        if (!expected.EndsWith(": ")) Assert.Equal("scenes/Bad.json: " + expected, errors[0]);
        Assert.Equal("[SCENES] 'Bad' was not loaded; staying in 'Good'.", errors[1]);
        Assert.Equal("Good", host.Scene.Name);
        Assert.NotNull(host.Scene.Find("Keep"));
        // Some rows have valid objects before the faulty one, such as "A" ahead of the duplicate
        // id on "B". A count of 1 shows that none of them reached the running scene.
        Assert.Equal(1, host.Scene.ObjectCount);
    }

    /// <summary>
    /// The loader goes on after a fault, both within one component and across objects, so an author
    /// sees the whole list after one load.
    /// </summary>
    [Fact]
    public void Every_problem_in_a_file_is_reported_not_just_the_first()
    {
        // Five faults are spread over two root objects and a nested child. The second object is
        // named "B" but has no id, and references resolve by id, so the ref to "b" is one of the
        // five.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Bad"] }""")
            .Scene("Bad", """
            { "objects": [
              { "name": "A", "tag": 5, "components": [ { "type": "Nope" }, { "type": "SmallProbe", "speed": true, "target": { "ref": "b" } } ] },
              { "name": "B", "children": [ { "name": "C", "components": [ { "type": "SmallProbe", "mode": 7.5 } ] } ] }
            ] }
            """);
        content.Host.LoadScene(0);

        // The order follows the file. The unknown ref is reported in its place among A's faults,
        // ahead of the one in B/C, and not in a later batch. The refused load closes the list,
        // giving six lines for five faults.
        Assert.Equal(new[]
        {
            "scenes/Bad.json: A: tag: expected a string, got number 5",
            "scenes/Bad.json: A: components[0].type: unknown component type 'Nope'",
            "scenes/Bad.json: A: SmallProbe.speed: expected a number, got true",
            "scenes/Bad.json: A: SmallProbe.target: unknown ref id 'b'",
            "scenes/Bad.json: B/C: SmallProbe.mode: expected a Mode name, got number 7.5",
            "[SCENES] 'Bad' was not loaded; staying in 'Empty'.",
        }, content.Errors);
        // No good scene was loaded first, so the host stays in the scene it began with.
        Assert.Equal("Empty", content.Host.Scene.Name);
    }

    [Fact]
    public void A_broken_template_fails_the_scene_that_uses_it_with_its_own_file_named()
    {
        // The broken template is used twice, as the prefab of SpawnProbe and as the second root
        // object. Its single fault is in a child, so the message has to carry the path
        // Broken/Part.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Uses"] }""")
            .Scene("Uses", """{ "objects": [ { "name": "Spawner", "components": [ { "type": "SpawnProbe", "prefab": { "template": "Broken" } } ] }, { "template": "Broken" } ] }""")
            .Template("Broken", """{ "name": "Broken", "children": [ { "name": "Part", "components": [ { "type": "TrailProbe", "speed": "x" } ] } ] }""");
        content.Host.LoadScene(0);

        // The fault inside the template is reported once, under the template's own file. The first
        // use then adds a line under the scene's file, while the second use, at objects[1], adds
        // none, so one broken template does not flood the log.
        Assert.Equal(new[]
        {
            "templates/Broken.json: Broken/Part: TrailProbe.speed: expected a number, got string \"x\"",
            "scenes/Uses.json: Spawner: SpawnProbe.prefab: template 'Broken' has errors",
            "[SCENES] 'Uses' was not loaded; staying in 'Empty'.",
        }, content.Errors);
    }

    /// <summary>
    /// Templates A and B lead to each other in two ways: as placed children, and through the prefab
    /// field of a component. The second counts as a cycle too, although nothing is nested in the
    /// tree. The scene asks for A, A needs B, and B asks for A again while A is still being read,
    /// so the fault is named in B's file with the chain A -&gt; B -&gt; A.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "children": [ { "template": "B" } ] }""", """{ "name": "B", "children": [ { "template": "A" } ] }""",
        "templates/B.json: B: children[0].template: template cycle: A -> B -> A")]
    [InlineData("""{ "name": "A", "components": [ { "type": "SpawnProbe", "prefab": { "template": "B" } } ] }""",
        """{ "name": "B", "components": [ { "type": "SpawnProbe", "prefab": { "template": "A" } } ] }""",
        "templates/B.json: B: SpawnProbe.prefab: template cycle: A -> B -> A")]
    public void Templates_that_contain_themselves_are_reported(string a, string b, string expected)
    {
        // A is placed as a root object and also named as a prefab, so the scene reaches the cycle
        // by both routes, whichever pair of templates is used.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Loop"] }""")
            .Scene("Loop", """{ "objects": [ { "template": "A" }, { "name": "S", "components": [ { "type": "SpawnProbe", "prefab": { "template": "A" } } ] } ] }""")
            .Template("A", a)
            .Template("B", b);
        content.Host.LoadScene(0);

        // Only the cycle message is pinned. The templates and the scene that depend on it may log
        // further lines, and these are left open.
        Assert.Contains(expected, content.Errors);
        Assert.Equal("Empty", content.Host.Scene.Name);
    }
}
