/*
 * Each test writes values into a scene file, loads it, and reads the fields back from the
 * component it created. Load does this for a scene with a single object and fails if anything at
 * all was logged; the value table, the partly written data classes and the qualified type names go
 * through it. The sound-array test builds its own folder, because it expects an error alongside a
 * loaded scene. Expected values lean on the field initialisers in ContentProbes, so changing a
 * default there can change what a test here proves.
 */
using System.Numerics;
using RazorRun.Engine;
using static RazorRun.Engine.Tests.Content.ContentProbes;

namespace RazorRun.Engine.Tests.Content;

/// <summary>
/// One field at a time: what a value written in a scene file puts in the field, at the edges of each kind (the
/// widest integers, nulls, numbers for enums, quaternions), and where the file's value meets the code's default.
/// </summary>
public class FieldValueTests
{
    /// <summary>
    /// The text in fields is pasted into the component entry after "type", so it must be one or
    /// more complete JSON members with no trailing comma. The type argument changes only how the
    /// name is spelled; the component is still fetched as KindsProbe.
    /// </summary>
    private static KindsProbe Load(string fields, string type = "KindsProbe")
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["One"] }""")
            .Write("sounds/beep.wav", "RIFF")
            .Scene("One", $$"""{ "objects": [ { "name": "K", "components": [ { "type": "{{type}}", {{fields}} } ] } ] }""");
        content.Host.LoadScene(0);
        // Checked before Find, so a refused scene fails with the loader's messages instead of a
        // null reference further down.
        Assert.True(content.Host.Scene.Name == "One", string.Join("\n", content.Errors));
        // The name alone is not enough: a scene can load and still log an error, as one with a
        // missing sound does.
        Assert.True(content.Errors.Count == 0, string.Join("\n", content.Errors));
        return content.Host.Scene.Find("K")!.GetComponent<KindsProbe>()!;
    }

    /// <summary>
    /// Each row is a field name, the JSON written for it and the expected value, cast to the
    /// field's type because it is compared boxed. Of the null rows, label, weights and single start
    /// with a value, so they show null overwriting a default. Normalising [3, 0, 4, 0] divides by
    /// its length 5 and gives (0.6, 0, 0.8, 0).
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "small", "255", (byte)255 },
        { "small", "0", (byte)0 },
        { "signed", "-128", (sbyte)-128 },
        { "huge", "18446744073709551615", ulong.MaxValue },
        { "big", "-9223372036854775808", long.MinValue },
        { "money", "0.1", 0.1m },
        { "precise", "-0.1", -0.1 },
        { "modeByNumber", "0", Mode.Walk },
        { "sides", "3", Sides.Left | Sides.Right },
        { "sides", "\"Right\"", Sides.Right },
        // Null leaves a reference, string, array or nullable field empty, over whatever the code put there.
        { "maybe", "null", null },
        { "label", "null", null },
        { "lanes", "null", null },
        { "weights", "null", null },
        { "path", "null", null },
        { "target", "null", null },
        { "clip", "null", null },
        { "single", "null", null },
        { "maybeTurn", "null", null },
        { "maybeTurn", "[0, 0, 0, 5]", (Quaternion?)Quaternion.Identity },
        // A quaternion is normalised; its sign and every part count.
        { "raw", "[0, 0, 0, -3]", new Quaternion(0, 0, 0, -1) },
        { "raw", "[0, 4, 0, 0]", new Quaternion(0, 1, 0, 0) },
        { "raw", "[3, 0, 4, 0]", new Quaternion(0.6f, 0, 0.8f, 0) },
        { "lanes", "[]", Array.Empty<int>() },
        { "code", "\"12\"", new Code(12) },
        { "mesh", "{ \"asset\": \"cube\" }", Primitives.Get("cube") },
        { "sprite", "{ \"asset\": \"circle\" }", Sprite.Circle },
        { "waypoints", "[]", new List<Waypoint>() },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_written_value_is_what_the_field_holds(string field, string json, object? expected)
    {
        var probe = Load($"\"{field}\": {json}");
        // GetField finds public fields only. A nullable field comes back boxed as its plain value
        // or as null, which is why maybeTurn can be compared with a Quaternion.
        var actual = typeof(KindsProbe).GetField(field)!.GetValue(probe);
        // Waypoint has no value equality, so a row expecting waypoints is checked for emptiness
        // alone and can only expect an empty list.
        if (expected is IEnumerable<Waypoint>) Assert.Empty((List<Waypoint>)actual!);
        else Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_data_class_written_in_part_keeps_the_code_defaults_of_the_rest()
    {
        var probe = Load("""
            "single": { "at": [1, 2, 3] }, "waypoints": [ { "wait": 3 }, { "at": [0, 0, 1], "wait": 0 } ],
            "range": { "min": -4 }
            """);
        // The wait of 7 comes from KindsProbe's own initialiser, not the 0.5 of Waypoint, so the
        // existing instance was filled in rather than replaced.
        Assert.Equal((new Vector3(1, 2, 3), 7f), (probe.single!.at, probe.single.wait));
        Assert.Equal((Vector3.Zero, 3f), (probe.waypoints![0].at, probe.waypoints[0].wait));
        // A written 0 counts as written and beats the default of 0.5.
        Assert.Equal((new Vector3(0, 0, 1), 0f), (probe.waypoints[1].at, probe.waypoints[1].wait));
        // The struct keeps its max of 2 from the probe's initialiser while min is overwritten.
        Assert.Equal((-4f, 2f), (probe.range.min, probe.range.max));
    }

    [Fact]
    public void An_array_of_sounds_with_one_missing_keeps_the_others_and_leaves_a_gap()
    {
        using var content = new ContentFolder()
            .Write("build.json", """{ "scenes": ["One"] }""")
            .Write("sounds/beep.wav", "RIFF")
            .Scene("One", """{ "objects": [ { "name": "K", "components": [ { "type": "KindsProbe", "clips": [ { "asset": "beep" }, { "asset": "gone" } ] } ] } ] }""");
        content.Host.LoadScene(0);

        Assert.Equal("One", content.Host.Scene.Name);
        var clips = content.Host.Scene.Find("K")!.GetComponent<KindsProbe>()!.clips!;
        Assert.Equal(2, clips.Length);
        Assert.Equal(("beep", null), (clips[0]!.Name, clips[1]));
        // Only the place, with its zero-based index, and the ending are pinned; the reason between
        // them is free to change.
        Assert.Contains(content.Errors, e => e.StartsWith("scenes/One.json: K: KindsProbe.clips[1]: ", StringComparison.Ordinal) && e.EndsWith("; left empty", StringComparison.Ordinal));
    }

    /// <summary>
    /// The nested class may be joined to its outer class with a dot, as in C# source, or with a
    /// plus, as reflection writes it.
    /// </summary>
    [Theory]
    [InlineData("RazorRun.Engine.Tests.Content.ContentProbes.KindsProbe")]
    [InlineData("RazorRun.Engine.Tests.Content.ContentProbes+KindsProbe")]
    public void A_component_type_may_be_written_with_its_namespace(string type)
    {
        Assert.Equal(3, Load("\"count\": 3", type).count);
    }
}
