/*
 * Takes a file of a shipped level, parses it into a JSON tree, pushes one value past a limit,
 * writes it back to a private copy of the content and plays a scene that should refuse to load.
 * Each row of Cases drives one run, and its first string is also the key Break switches on, so a
 * new case needs an entry in both. Break finds what to edit by component type, through Component
 * or Owner, which both rest on the depth-first search in Find.
 */
using System.Text.Json.Nodes;

namespace RazorRun.Game.Tests.Content;

/// <summary>
/// The shipped levels with one value or tree pushed past what content may ask for, as a tester broke them: a collider
/// a hundred million units tall (the physics threw out of its step), arrays, children and copies by the ten thousand
/// and a body's control point at 1e20 (frames of seconds, or none at all), and positions and scales that overflow to
/// infinity (they loaded). Each now fails to load with the error naming file, object and field, in frames of normal
/// length.
/// </summary>
public class ContentLimitCaseTests
{
    /// <summary>
    /// Neighbouring rows pin different limits on one field. A height of 1e8 trips the general
    /// ±1000000 bound, while 5000 passes that and trips the collider's own (0, 1000]. Likewise
    /// 100000 spots exceed the 4096 any array may hold, while 1000 exceed only the field's 256. The
    /// last string is matched as a substring, so rows ending in "(file): " or "objects[" leave the
    /// rest of the message open.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "collider height 1e8", "templates/Spike.json", "Level5", "templates/Spike.json: Spike/Blade: CapsuleCollider.height: 1e8 is beyond ±1000000" },
        { "collider height 5000", "templates/Spike.json", "Level5", "templates/Spike.json: Spike/Blade: CapsuleCollider.height: 5000 is out of range (0, 1000]" },
        { "control point 1e20", "scenes/Level5.json", "Level5", "scenes/Level5.json: LongLeg: BodyMesh.points[1]: [1]: 1e20 is beyond ±10000" },
        { "control point 1e38", "scenes/Level5.json", "Level5", "scenes/Level5.json: LongLeg: BodyMesh.points[1]: [0]: 1e38 is beyond ±10000" },
        { "position 1e39", "scenes/Level5.json", "Level5", "scenes/Level5.json: LongLeg: position: [1]: 1e39 is beyond ±10000" },
        { "scale -1e999", "scenes/Level5.json", "Level5", "scenes/Level5.json: LongLeg: scale: [1]: -1e999 is not a finite number" },
        { "rotation 1e39", "scenes/Level5.json", "Level5", "scenes/Level5.json: LongLeg: rotation: [0]: 1e39 is beyond ±10000" },
        { "10^4 components", "scenes/Level5.json", "Level5", "scenes/Level5.json: LongLeg: components: 10000 entries, more than the 64 an object may have" },
        { "10^5 children", "scenes/Level5.json", "Level5", "scenes/Level5.json: LongLeg: children: 100000 entries, more than the 1024 an object may have" },
        { "10^5 spots", "scenes/Level5.json", "Level5", "PimpleField.spots: 100000 elements, more than the 4096 an array may hold" },
        { "1000 spots", "scenes/Level5.json", "Level5", "PimpleField.spots: 1000 elements, more than the 256 allowed" },
        { "10^6 spots", "scenes/Level5.json", "Level5", "scenes/Level5.json: (file): (file): " },
        { "5000 copies", "scenes/Level5.json", "Level5", "scenes/Level5.json: (file): objects[" },
        { "hair count 10^6", "scenes/Level5.json", "Level5", "HairField.count: 1000000 is out of range [0, 20000]" },
        { "10^6 rings", "scenes/Level5.json", "Level5", "scenes/Level5.json: LongLeg: BodyMesh.rings: 1000000 is out of range [6, 512]" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_pushed_past_a_limit_fails_to_load_naming_file_object_and_field(string change, string file, string scene, string expected)
    {
        using var copy = new ContentCopy();
        var root = ContentCopy.Parse(copy.Original(file));
        Break(change, root);
        // The edited text must be in the copy before Play loads the scene from it.
        copy.Write(file, root.ToJsonString());

        var outcome = copy.Play(scene, 5);

        Assert.False(outcome.Loaded, $"{change}: the scene loaded");
        Assert.True(outcome.Errors.Exists(e => e.Contains(expected, StringComparison.Ordinal)),
            $"{change}: no error with \"{expected}\" in:\n" + string.Join("\n", outcome.Errors));
        // Checked even though the load failed, since a refusal that stalls a frame counts as a
        // failure too.
        Assert.True(outcome.SlowestFrame < ContentCopy.FrameLimit, $"{change}: a frame took {outcome.SlowestFrame}");
    }

    /// <summary>
    /// Edits the tree in place. Targets are the first match in file order, and the expected texts
    /// name LongLeg, so an object with a BodyMesh placed before it in Level5 would shift the edit
    /// and fail those cases.
    /// </summary>
    private static void Break(string change, JsonNode root)
    {
        switch (change)
        {
            case "collider height 1e8": Component(root, "CapsuleCollider")["height"] = Raw("1e8"); break;
            case "collider height 5000": Component(root, "CapsuleCollider")["height"] = Raw("5000"); break;
            // Replaces the whole second control point. In the expected "points[1]: [1]" the first
            // index is the point and the second the coordinate, here Y.
            case "control point 1e20": Component(root, "BodyMesh")["points"]![1] = Raw("[0, 1e20, 0]"); break;
            case "control point 1e38": Component(root, "BodyMesh")["points"]![1] = Raw("[1e38, 0, 0]"); break;
            case "position 1e39": Owner(root, "BodyMesh")["position"] = Raw("[0, 1e39, 5]"); break;
            case "scale -1e999": Owner(root, "BodyMesh")["scale"] = Raw("[1, -1e999, 1]"); break;
            case "rotation 1e39": Owner(root, "BodyMesh")["rotation"] = Raw("[1e39, 0, 0]"); break;
            case "10^4 components": Owner(root, "BodyMesh")["components"] = Many("""{ "type": "ZonableObject" }""", 10_000); break;
            case "10^5 children": Owner(root, "BodyMesh")["children"] = Many("{}", 100_000); break;
            case "10^5 spots": Component(root, "PimpleField")["spots"] = Many("[0.5, 0]", 100_000); break;
            case "1000 spots": Component(root, "PimpleField")["spots"] = Many("[0.5, 0]", 1000); break;
            // About eight million characters once written, at eight per "[0.5,0],". The expected
            // error names the file alone, with no object or field.
            case "10^6 spots": Component(root, "PimpleField")["spots"] = Many("[0.5, 0]", 1_000_000); break;
            case "5000 copies":
                var objects = root["objects"]!.AsArray();
                for (int i = 0; i < 5000; i++) objects.Add(Raw("""{ "template": "Coin", "name": "Extra" }"""));
                break;
            case "hair count 10^6": Component(root, "HairField")["count"] = 1_000_000; break;
            case "10^6 rings": Component(root, "BodyMesh")["rings"] = 1_000_000; break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// A parsed number keeps its source text when written out again, so 1e39 and -1e999 reach the
    /// file as typed. As a C# double, -1e999 would be infinity, which the JSON writer rejects.
    /// </summary>
    private static JsonNode Raw(string json) => JsonNode.Parse(json)!;

    private static JsonArray Many(string item, int count)
    {
        var a = new JsonArray();
        // Parses the item anew each time because a JsonNode can have only one parent, so adding
        // the same node twice would throw.
        for (int i = 0; i < count; i++) a.Add(Raw(item));
        return a;
    }

    private static JsonObject Component(JsonNode root, string type) => Find(root, type).Component;

    private static JsonObject Owner(JsonNode root, string type) => Find(root, type).Owner;

    // The first component of the type in the tree, with the object that holds it.
    private static (JsonObject Component, JsonObject Owner) Find(JsonNode node, string type)
    {
        // An object's own components are checked before its properties are searched, so a match on
        // a parent wins over one on its children.
        if (node is JsonObject o)
        {
            if (o["components"] is JsonArray cs)
                foreach (var c in cs)
                    if (c is JsonObject co && co["type"]?.GetValue<string>() == type) return (co, o);
            foreach (var (_, v) in o)
                if (v != null && TryFind(v, type, out var found)) return found;
        }
        else if (node is JsonArray a)
        {
            foreach (var v in a)
                if (v != null && TryFind(v, type, out var found)) return found;
        }
        // Reached for a plain value or an exhausted branch as well as for the whole file. Inside
        // the recursion TryFind catches it, so only the outermost call fails the test.
        throw new InvalidOperationException($"no {type} in the file");
    }

    /// <summary>
    /// Turns a branch without the type into false, letting the caller go on to the next sibling.
    /// </summary>
    private static bool TryFind(JsonNode node, string type, out (JsonObject, JsonObject) found)
    {
        try { found = Find(node, type); return true; }
        catch (InvalidOperationException) { found = default; return false; }
    }
}
