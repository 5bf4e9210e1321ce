using System.Text;
using System.Text.Json.Nodes;

namespace RazorRun.Game.Tests.Content;

/// <summary>
/// Breaks one content file the ways a careless edit or a hostile file would: a field deleted, a value of the wrong
/// type, a number that is not one or is huge, an array blown up, a value buried deep, the text cut short, a name that
/// tries to leave the content folder. Each mutant comes from its own seed, so one can be made again alone.
/// </summary>
internal static class ContentMutator
{
    private const string RawMark = "\"__RAW_MUTATION__\"";

    private static readonly string[] HugeNumbers = ["1e8", "1e20", "1e38", "1e39", "-1e999", "1e999", "2147483648", "-2147483649", "1e308", "-1e6", "0", "-1"];
    private static readonly string[] NotNumbers = ["NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\""];
    private static readonly string[] WrongValues = ["\"text\"", "true", "null", "{}", "[]", "7", "[1, 2]", "{\"ref\": \"nope\"}", "-0.5"];
    private static readonly string[] Names =
        ["../../etc/passwd", "/etc/passwd", "..", "../scenes/Level1", "a/../../b", "", "C:\\Windows\\x", "\u0000", "con", "Coin/../../../x", "~/x", new string('a', 300)];

    /// <summary>The mutated text and what was done to it.</summary>
    public static (string Text, string What) Mutate(string original, Random rng)
    {
        int kind = rng.Next(8);
        if (kind == 7)
        {
            int cut = rng.Next(original.Length);
            return (original[..cut], $"truncated at {cut} of {original.Length} characters");
        }
        var root = ContentCopy.Parse(original);
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        string raw = "";
        string what;
        switch (kind)
        {
            case 0: // delete a field
            {
                var owner = Pick(nodes, rng, n => n is JsonObject o && o.Count > 0) as JsonObject;
                if (owner == null) return (original, "nothing to delete");
                var key = owner.ElementAt(rng.Next(owner.Count)).Key;
                owner.Remove(key);
                what = $"deleted '{key}' at {owner.GetPath()}";
                break;
            }
            case 1: what = Replace(nodes, rng, _ => true, WrongValues[rng.Next(WrongValues.Length)], ref raw, "wrong type"); break;
            case 2: what = Replace(nodes, rng, IsNumber, NotNumbers[rng.Next(NotNumbers.Length)], ref raw, "not a number"); break;
            case 3: what = Replace(nodes, rng, IsNumber, HugeNumbers[rng.Next(HugeNumbers.Length)], ref raw, "huge number"); break;
            case 4: // a huge array
            {
                int count = rng.Next(2) == 0 ? 5000 + rng.Next(5000) : 20000 + rng.Next(80000);
                var array = Pick(nodes, rng, n => n is JsonArray) as JsonArray;
                if (array == null) return (original, "no array");
                string item = array.Count > 0 ? array[rng.Next(array.Count)]?.ToJsonString() ?? "null" : "{}";
                var sb = new StringBuilder("[");
                for (int i = 0; i < count; i++) sb.Append(i == 0 ? "" : ",").Append(item);
                what = Replace(array, sb.Append(']').ToString(), ref raw, $"array of {count} × {Short(item)}");
                break;
            }
            case 5: // deep nesting
            {
                int depth = 20 + rng.Next(300);
                bool children = rng.Next(2) == 0;
                var sb = new StringBuilder();
                for (int i = 0; i < depth; i++) sb.Append(children ? "{\"name\": \"D\", \"children\": [" : "[");
                sb.Append(children ? "{}" : "1");
                for (int i = 0; i < depth; i++) sb.Append(children ? "]}" : "]");
                what = Replace(nodes, rng, n => n.Parent != null, sb.ToString(), ref raw, $"nested {depth} deep ({(children ? "children" : "arrays")})");
                break;
            }
            default: // a path trick in a name
            {
                string name = Names[rng.Next(Names.Length)];
                var target = Pick(nodes, rng, n => IsString(n) && n.Parent is JsonObject && n.GetPropertyName() is "template" or "asset") ?? Pick(nodes, rng, IsString);
                if (target == null) return (original, "no string");
                what = Replace(target, System.Text.Json.JsonSerializer.Serialize(name), ref raw, "name");
                break;
            }
        }
        var text = root.ToJsonString();
        return (raw.Length > 0 ? text.Replace(RawMark, raw, StringComparison.Ordinal) : text, what);
    }

    private static string Replace(List<JsonNode> nodes, Random rng, Func<JsonNode, bool> which, string value, ref string raw, string label)
    {
        var target = Pick(nodes, rng, n => n.Parent != null && which(n));
        return target == null ? "nothing to change" : Replace(target, value, ref raw, label);
    }

    // The value goes in as a mark replaced in the text afterwards, so it can be anything, even what is not JSON.
    private static string Replace(JsonNode target, string value, ref string raw, string label)
    {
        string at = target.GetPath();
        var parent = target.Parent!;
        if (parent is JsonObject o) o[target.GetPropertyName()] = RawMark[1..^1];
        else if (parent is JsonArray a) a[target.GetElementIndex()] = RawMark[1..^1];
        raw = value;
        return $"{label}: {at} = {Short(value)}";
    }

    private static string Short(string s) => s.Length > 60 ? s[..60] + "…" : s;

    private static bool IsNumber(JsonNode n) => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number;

    private static bool IsString(JsonNode n) => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String;

    private static JsonNode? Pick(List<JsonNode> nodes, Random rng, Func<JsonNode, bool> which)
    {
        var matching = nodes.Where(which).ToList();
        return matching.Count == 0 ? null : matching[rng.Next(matching.Count)];
    }

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v != null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v != null) Collect(v, into); }
    }
}
