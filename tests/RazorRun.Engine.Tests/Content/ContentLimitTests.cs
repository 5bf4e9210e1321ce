/*
 * Checks the limits that content files are held to, from both sides. One and Repeat build the
 * JSON, Faults pairs each bad scene with its error, and the theory loads a good scene first and
 * then the bad one, which must be refused while the good one stays. The other tests load values,
 * counts and a file size exactly at the limit, then go past it through templates, nesting and
 * bytes. Expected messages quote the limits as numbers, so changing a limit means changing the
 * text here too.
 */
using System.Text;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Content;

/// <summary>
/// Values and trees a file may not ask for: non-finite or huge numbers, colliders too big for the physics, and more
/// objects, children, components, copies or array elements than any scene needs. Each is one named error and the
/// scene does not load.
/// </summary>
public class ContentLimitTests
{
    /// <summary>
    /// Builds a scene with one object, "Razor". The extra text lands directly after the name, so it
    /// must start with its own comma; an empty component text leaves a valid empty array.
    /// </summary>
    private static string One(string components, string extra = "") =>
        $$"""{ "objects": [ { "name": "Razor"{{extra}}, "components": [ {{components}} ] } ] }""";

    /// <summary>
    /// Puts the separator before every item but the first, so there is no trailing comma: "1" three
    /// times gives "1, 1, 1". A count of zero gives an empty string.
    /// </summary>
    private static string Repeat(string item, int count)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < count; i++) sb.Append(i == 0 ? "" : ", ").Append(item);
        return sb.ToString();
    }

    /// <summary>
    /// Expected texts omit the "scenes/Bad.json: " prefix, which the theory adds. World values
    /// combine parent and child: scale 100 times [100, 1, 1] is (10000, 100, 100), and 9000 + 999 +
    /// 2 puts Tip at 10001 although its parent P, at 9999, is still inside. A field can meet two
    /// limits: capsule height 1e8 breaks the general bound for numbers, 2000 only its own range. In
    /// ranges a round bracket excludes the end and a square one includes it. Indexes count from 0,
    /// so objects[4096] is the 4097th.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // Placement: numbers that overflow a float or run off the world.
        { One("", """, "position": [0, 1e39, 5]"""), "Razor: position: [1]: 1e39 is beyond ±10000" },
        { One("", """, "position": [0, 2e4, 5]"""), "Razor: position: [1]: 2e4 is beyond ±10000" },
        { One("", """, "scale": [1, -1e999, 1]"""), "Razor: scale: [1]: -1e999 is not a finite number" },
        { One("", """, "scale": 1e4"""), "Razor: scale: 1e4 is beyond ±1000" },
        { One("", """, "rotation": [0, 1e20, 0]"""), "Razor: rotation: [1]: 1e20 is beyond ±10000" },
        { One("", """, "rotation": [0, 0, 0, 1e39]"""), "Razor: rotation: [3]: 1e39 is beyond ±10000" },
        { """{ "objects": [ { "name": "A", "scale": 100, "children": [ { "name": "B", "scale": [100, 1, 1] } ] } ] }""",
            "A/B: scale: is (10000, 100, 100) in the world (with its parents'), beyond ±1000" },
        { """{ "objects": [ { "name": "A", "position": [9000, 0, 0], "children": [ { "name": "B", "position": [9000, 0, 0] } ] } ] }""",
            "A/B: position: lies at (18000, 0, 0) in the world, beyond ±10000" },
        // A placed copy that ends up off the world is the placing file's fault, named with its place there.
        { """{ "objects": [ { "name": "Far", "position": [9000, 0, 0], "children": [ { "template": "Dot", "position": [9000, 0, 0] } ] } ] }""",
            "Far/Dot: position: lies at (18000, 0, 0) in the world, beyond ±10000" },
        { """{ "objects": [ { "name": "Far", "position": [9000, 0, 0], "children": [ { "template": "Pin", "name": "P", "position": [999, 0, 0] } ] } ] }""",
            "Far/P/Tip: position: lies at (10001, 0, 1) in the world, beyond ±10000" },
        // Collider sizes the broad phase cannot hold, or no size at all.
        { One("""{ "type": "CapsuleCollider", "height": 1e8 }"""), "Razor: CapsuleCollider.height: 1e8 is beyond ±1000000" },
        { One("""{ "type": "CapsuleCollider", "height": 2000 }"""), "Razor: CapsuleCollider.height: 2000 is out of range (0, 1000]" },
        { One("""{ "type": "CapsuleCollider", "radius": 0 }"""), "Razor: CapsuleCollider.radius: 0 is out of range (0, 1000]" },
        { One("""{ "type": "CapsuleCollider", "direction": 3 }"""), "Razor: CapsuleCollider.direction: 3 is out of range [0, 2]" },
        { One("""{ "type": "SphereCollider", "radius": -1 }"""), "Razor: SphereCollider.radius: -1 is out of range (0, 1000]" },
        { One("""{ "type": "BoxCollider", "size": [1, 2000, 1] }"""), "Razor: BoxCollider.size: 2000 is out of range (0, 1000]" },
        { One("""{ "type": "BoxCollider", "center": [1, 1e5, 1] }"""), "Razor: BoxCollider.center: [1]: 1e5 is beyond ±10000" },
        // Other numbers and the fields' own limits.
        { One("""{ "type": "SmallProbe", "speed": 1e39 }"""), "Razor: SmallProbe.speed: 1e39 is out of range for a float" },
        { One("""{ "type": "SmallProbe", "speed": 1e7 }"""), "Razor: SmallProbe.speed: 1e7 is beyond ±1000000" },
        { One("""{ "type": "KindsProbe", "precise": 1e300 }"""), "Razor: KindsProbe.precise: 1e300 is beyond ±1000000" },
        { One("""{ "type": "LimitProbe", "lanes": 9 }"""), "Razor: LimitProbe.lanes: 9 is out of range [1, 8]" },
        { One("""{ "type": "LimitProbe", "share": 0 }"""), "Razor: LimitProbe.share: 0 is out of range (0, 1]" },
        { One("""{ "type": "LimitProbe", "tilt": [0, 2] }"""), "Razor: LimitProbe.tilt: 2 is out of range [-1, 1]" },
        // The number out of range is the one named, wherever it sits in the vector.
        { One("""{ "type": "LimitProbe", "tilt": [3, 0] }"""), "Razor: LimitProbe.tilt: 3 is out of range [-1, 1]" },
        { One("""{ "type": "BoxCollider", "size": [1, 1, 2000] }"""), "Razor: BoxCollider.size: 2000 is out of range (0, 1000]" },
        { One("""{ "type": "LimitProbe", "mix": [0.5, 0, 3, 0] }"""), "Razor: LimitProbe.mix: 3 is out of range [0, 1]" },
        { One("""{ "type": "LimitProbe", "mix": [0.5, 0, 0, 4] }"""), "Razor: LimitProbe.mix: 4 is out of range [0, 1]" },
        { One("""{ "type": "LimitProbe", "weights": [1, 2, 3, 4, 5] }"""), "Razor: LimitProbe.weights: 5 elements, more than the 4 allowed" },
        { One("""{ "type": "LimitProbe", "weights": [1, 20] }"""), "Razor: LimitProbe.weights: [1]: 20 is out of range [0, 10]" },
        { One("""{ "type": "LimitProbe", "points": [[0, 0, 0], [0, 1e30, 0]] }"""), "Razor: LimitProbe.points[1]: [1]: 1e30 is beyond ±10000" },
        // Sizes of the tree and of arrays.
        { One("""{ "type": "LimitProbe", "samples": [REPEAT] }""".Replace("REPEAT", Repeat("1", 5000))),
            "Razor: LimitProbe.samples: 5000 elements, more than the 4096 an array may hold" },
        { One("""{ "type": "LimitProbe", "points": [REPEAT] }""".Replace("REPEAT", Repeat("[0, 0, 0]", 4097))),
            "Razor: LimitProbe.points: 4097 elements, more than the 4096 an array may hold" },
        { One(Repeat("""{ "type": "SmallProbe" }""", 65)), "Razor: components: 65 entries, more than the 64 an object may have" },
        { """{ "objects": [ { "name": "A", "children": [ CHILDREN ] } ] }""".Replace("CHILDREN", Repeat("{}", 1025)),
            "A: children: 1025 entries, more than the 1024 an object may have" },
        { """{ "objects": [ OBJECTS ] }""".Replace("OBJECTS", Repeat("{}", 5000)),
            "(file): objects[4096]: more than the 4096 objects a file may build (template copies included)" },
        { """{ "objects": [ OBJECTS ] }""".Replace("OBJECTS", Repeat("""{ "template": "Dot" }""", 1500)),
            "(file): objects[1024].template: more than the 1024 templates a file may place" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_value_or_tree_beyond_the_limits_is_one_named_error_and_the_scene_stays(string json, string expected)
    {
        // The Dot and Pin templates are written for every row, though only some rows place them.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Good", "Bad"] }""")
            .Scene("Good", """{ "objects": [ { "name": "Keep" } ] }""")
            .Template("Dot", """{ "name": "Dot" }""")
            .Template("Pin", """{ "name": "Pin", "children": [ { "name": "Tip", "position": [2, 0, 1] } ] }""")
            .Scene("Bad", json);
        var host = content.Host;
        host.LoadScene(0);
        // An empty log here shows that neither installing nor opening "Good" complained about
        // "Bad", so the errors below come from loading it.
        Assert.Empty(content.Errors);

        host.Runtime.LoadScene("Bad");

        var errors = content.Errors;
        // Exactly two errors are allowed, the named fault and the refusal, in that order. A second
        // fault reported for the same value would fail the test, and the joined list is shown when
        // it does.
        Assert.True(errors.Count == 2 && errors[0] == "scenes/Bad.json: " + expected
            && errors[1] == "[SCENES] 'Bad' was not loaded; staying in 'Good'.", string.Join("\n", errors));
        Assert.Equal("Good", host.Scene.Name);
        // The scene that stayed must still run after the refused load.
        host.Step(2);
    }

    [Fact]
    public void Values_at_the_limits_load()
    {
        // Takes the included end of each range: lanes 8, share 1, tilt -1 and 1, four weights from
        // 0 to 10. Zero is excluded for collider sizes, so 0.001 stands in as a very thin side.
        // Each value is at its own limit, and the box's 1000 together with the object's scale of
        // 1000 is accepted as well.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Edge"] }""")
            .Scene("Edge", One("""
                { "type": "BoxCollider", "size": [1000, 0.001, 1000] }, { "type": "CapsuleCollider", "height": 1000, "radius": 1000 },
                { "type": "LimitProbe", "lanes": 8, "share": 1, "tilt": [-1, 1], "weights": [0, 10, 0, 10] }
                """, """, "position": [10000, -10000, 0], "rotation": [10000, 0, -10000], "scale": [1000, 1, 1] """));
        content.Host.LoadScene(0);
        // Stepping lets the running scene use the extreme colliders, so the test covers more than
        // reading the file.
        content.Host.Step(3);
        Assert.Empty(content.Errors);
        Assert.Equal(8, content.Host.Scene.Find("Razor")!.GetComponent<ContentProbes.LimitProbe>()!.lanes);
    }

    [Fact]
    public void Counts_at_the_limits_load()
    {
        // 63 SmallProbes and one LimitProbe make the 64 components an object may have, and the
        // samples array holds the full 4096 elements. One more of either is refused in the rows
        // above.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Full"] }""")
            .Scene("Full", One(Repeat("""{ "type": "SmallProbe" }""", 63) + """, { "type": "LimitProbe", "samples": [REPEAT] }""".Replace("REPEAT", Repeat("1", 4096))));
        content.Host.LoadScene(0);

        Assert.Empty(content.Errors);
        var razor = content.Host.Scene.Find("Razor")!;
        Assert.Equal(4096, razor.GetComponent<ContentProbes.LimitProbe>()!.samples.Length);
        Assert.Equal(63, razor.GetComponents<ContentProbes.SmallProbe>().Count);
    }

    [Fact]
    public void A_template_a_field_spawns_from_is_held_to_the_placement_limits_too()
    {
        // The scene places no copy of "Huge"; it only names it in a prefab field. The template is
        // checked all the same, and 100 x 100 breaks the scale limit inside it.
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["Uses"] }""")
            .Scene("Uses", """{ "objects": [ { "name": "S", "components": [ { "type": "SpawnProbe", "prefab": { "template": "Huge" } } ] } ] }""")
            .Template("Huge", """{ "name": "Huge", "scale": 100, "children": [ { "name": "B", "scale": [100, 1, 1] } ] }""");
        content.Host.LoadScene(0);

        // The errors run from cause to effect: the template's own fault, the field that refers to
        // it, then the refused scene. No scene had been opened before, so the runtime stays in
        // "Empty".
        Assert.Equal(new[]
        {
            "templates/Huge.json: Huge/B: scale: is (10000, 100, 100) in the world (with its parents'), beyond ±1000",
            "scenes/Uses.json: S: SpawnProbe.prefab: template 'Huge' has errors",
            "[SCENES] 'Uses' was not loaded; staying in 'Empty'.",
        }, content.Errors);
    }

    [Fact]
    public void A_file_of_exactly_the_limit_is_read()
    {
        const string json = """{ "objects": [ { "name": "Edge" } ] }""";
        // Trailing spaces are valid JSON whitespace and pad the file to the exact limit. The text
        // is plain ASCII, written as UTF-8 without a byte order mark, so characters and bytes
        // match.
        using var content = new ContentFolder().Write("build.json", """{ "scenes": ["Big"] }""")
            .Scene("Big", json + new string(' ', (int)ContentLimits.MaxFileBytes - json.Length));
        content.Host.LoadScene(0);
        Assert.Empty(content.Errors);
        Assert.NotNull(content.Host.Scene.Find("Edge"));
    }

    [Fact]
    public void Templates_placing_templates_stop_at_the_nesting_limit()
    {
        var content = new ContentFolder().Write("build.json", """{ "scenes": ["Deep"] }""")
            .Scene("Deep", """{ "objects": [ { "template": "T0" } ] }""");
        // Builds a chain in which T0 places T1 and so on up to T39, with T40 as a plain end. The
        // templates do not form a loop, so only the depth limit can stop the chain.
        for (int i = 0; i < 40; i++)
            content.Template("T" + i, $$"""{ "name": "T{{i}}", "children": [ { "template": "T{{i + 1}}" } ] }""");
        content.Template("T40", """{ "name": "T40" }""");
        using (content)
        {
            content.Host.LoadScene(0);
            var errors = content.Errors;
            // The error names the template whose child goes too deep: the first child of T32, a
            // copy of T33, would be 33 deep where 32 is the most.
            Assert.Contains("templates/T32.json: T32: children[0]: nested 33 deep, deeper than the 32 objects may be", errors);
            Assert.Contains(errors, e => e.StartsWith("[SCENES] 'Deep' was not loaded", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_file_bigger_than_the_limit_is_not_read()
    {
        // The JSON itself is 17 characters long, so with the padding the file is 17 bytes over the
        // limit, the number the message must give.
        using var content = new ContentFolder().Write("build.json", """{ "scenes": ["Big"] }""")
            .Scene("Big", """{ "objects": [] }""" + new string(' ', (int)ContentLimits.MaxFileBytes));
        content.Host.LoadScene(0);
        // Only the start of the first error is compared, so the wording of the limit after "more
        // than the" is left open.
        Assert.StartsWith($"scenes/Big.json: (file): (file): {ContentLimits.MaxFileBytes + 17} bytes, more than the", content.Errors[0]);
    }
}
