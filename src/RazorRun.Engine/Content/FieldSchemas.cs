/*
 * Derives JSON Schema fragments from field types by reflection. PropertiesOf walks the authored
 * fields of a type, asks Of for the fragment of each field type and merges in the description and
 * the default read from a fresh instance. Of answers plain data types with a reference and
 * remembers them in the instance's two maps; AddData later writes their definitions, so it has to
 * run after the PropertiesOf and Of calls whose types it should cover. AddShared supplies the
 * definitions that the other references point to, such as "vector3" and "asset".
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace RazorRun.Engine;

/// <summary>
/// The schema of one authored field, following what <see cref="FieldValueReader"/> accepts for its type, with the
/// value a fresh instance holds as its default. Plain data types become definitions of their own.
/// </summary>
internal sealed class FieldSchemas
{
    /// <summary>
    /// Data objects nested this deep or deeper get no default. The field itself is at depth 0 and
    /// each list or data object adds one, which ends the descent when a fresh instance leads back
    /// to itself through its fields.
    /// </summary>
    private const int MaxDefaultDepth = 4;

    /// <summary>
    /// Name to type, in ordinal order so definitions come out in a repeatable order; _dataNames is
    /// the reverse map. DataRef fills both together, and AddData relies on a name being there for
    /// each type.
    /// </summary>
    private readonly SortedDictionary<string, Type> _data = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _dataNames = new();

    /// <summary>The authored fields of a component or data type, each with its schema, default and description.</summary>
    public JsonObject PropertiesOf(Type type)
    {
        // Null when the type cannot be constructed; the fields then keep their schemas and
        // descriptions but get no defaults.
        var instance = TryCreate(type);
        var props = new JsonObject();
        foreach (var field in ObjectCloner.AuthoredFields(type))
        {
            var schema = Of(field.FieldType);
            var extra = new JsonObject();
            if (DocComments.Of(field) is { } d) extra["description"] = d;
            if (instance != null && DefaultOf(field.GetValue(instance), field.FieldType, 0) is { } value) extra["default"] = value;
            props[field.Name] = extra.Count == 0 ? schema : Merge(extra, schema);
        }
        return props;
    }

    /// <summary>Adds a definition for every plain data type met so far (and those they hold).</summary>
    public void AddData(JsonObject defs)
    {
        var done = new HashSet<Type>();
        // PropertiesOf can register further data types while a definition is being written, and
        // changing _data during its enumeration would throw. So each pass picks one unwritten
        // type, leaves the enumeration and starts over. If A holds B, the first pass writes A and
        // registers B, the second writes B, and the third finds nothing and stops. A type that
        // holds itself is already in the done set and is written once.
        while (true)
        {
            Type? next = null;
            foreach (var t in _data.Values) if (!done.Contains(t)) { next = t; break; }
            if (next == null) break;
            done.Add(next);
            defs[_dataNames[next]] = new JsonObject
            {
                ["description"] = DocComments.Of(next) ?? $"The fields of {next.Name}.",
                ["type"] = "object",
                ["properties"] = PropertiesOf(next),
                ["additionalProperties"] = false,
            };
        }
    }

    /// <summary>The value shapes every schema shares: vectors, rotations, colours, references, assets.</summary>
    public static void AddShared(JsonObject defs)
    {
        for (int n = 2; n <= 4; n++) defs["vector" + n] = Numbers(n, n, n == 2 ? "[x, y]" : n == 3 ? "[x, y, z]" : "[x, y, z, w]");
        // Three or four items, matching the two array lengths that FieldValueReader.TryRotation
        // accepts.
        defs["rotation"] = Numbers(3, 4, "Euler degrees [x, y, z] (Z, then X, then Y) or a quaternion [x, y, z, w]");
        defs["color"] = new JsonObject
        {
            ["description"] = "A colour: \"#RRGGBB\" or \"#RRGGBBAA\" (alpha last).",
            ["type"] = "string",
            ["pattern"] = "^\\s*#?(?:[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})\\s*$",
        };
        defs["reference"] = new JsonObject
        {
            ["description"] = "Another object of this file by its id, {\"ref\": \"id\"}, or a template, {\"template\": \"Name\"}.",
            ["anyOf"] = new JsonArray(Single("ref"), Single("template"), new JsonObject { ["type"] = "null" }),
        };
        defs["asset"] = Single("asset");
        defs["asset"]!["description"] = "An asset by name: {\"asset\": \"name\"} (a sound in content/sounds, a sprite, a primitive mesh).";
    }

    /// <summary>
    /// The order of the tests decides the result, because later ones are broader. An enum or a
    /// struct with its own TryParse, such as Guid, would also pass IsDataType and be described as
    /// an object of fields if that test came first. Nullable types, arrays and lists recurse into
    /// their inner type. Whatever no test claims ends as an asset reference or null.
    /// </summary>
    public JsonObject Of(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null) return OrNull(Of(underlying));
        if (type == typeof(string)) return new JsonObject { ["type"] = new JsonArray("string", "null") };
        if (type == typeof(bool)) return new JsonObject { ["type"] = "boolean" };
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return new JsonObject { ["type"] = "number" };
        if (type.IsEnum)
        {
            var names = new JsonArray();
            foreach (var n in Enum.GetNames(type)) names.Add(n);
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = names }, new JsonObject { ["type"] = "integer" }) };
        }
        if (FieldValueReader.IsInteger(type)) return Integer(type);
        if (type == typeof(Vector2)) return SceneSchema.Ref("vector2");
        if (type == typeof(Vector3)) return SceneSchema.Ref("vector3");
        if (type == typeof(Vector4)) return SceneSchema.Ref("vector4");
        if (type == typeof(Quaternion)) return SceneSchema.Ref("rotation");
        if (type == typeof(Color)) return SceneSchema.Ref("color");
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return SceneSchema.Described("A reference to " + (type == typeof(SceneObject) ? "an object" : type == typeof(Transform) ? "an object's transform" : "an object's " + type.Name) + ".", SceneSchema.Ref("reference"));
        if (type.IsArray && type.GetArrayRank() == 1) return new JsonObject { ["type"] = new JsonArray("array", "null"), ["items"] = Of(type.GetElementType()!) };
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new JsonObject { ["type"] = new JsonArray("array", "null"), ["items"] = Of(type.GetGenericArguments()[0]) };
        if (FieldValueReader.TryParseOf(type) != null) return new JsonObject { ["description"] = $"A {type.Name} written as a string.", ["type"] = "string" };
        if (FieldValueReader.IsDataType(type))
        {
            // A struct cannot be null, so it gets the bare reference; a class may also be null or
            // come from an asset.
            var data = DataRef(type);
            return type.IsValueType ? data : new JsonObject { ["anyOf"] = new JsonArray(data, SceneSchema.Ref("asset"), new JsonObject { ["type"] = "null" }) };
        }
        return OrNull(SceneSchema.Ref("asset"));
    }

    private JsonObject DataRef(Type type)
    {
        // Registers the type on first sight and reuses the name afterwards. A nested type
        // Ns.Outer+Inner becomes "data.Ns.Outer.Inner".
        if (!_dataNames.TryGetValue(type, out var name))
        {
            name = "data." + (type.FullName ?? type.Name).Replace('+', '.');
            _dataNames[type] = name;
            _data[name] = type;
        }
        return SceneSchema.Ref(name);
    }

    private static JsonObject Integer(Type t)
    {
        // Decimal holds both long.MinValue and ulong.MaxValue exactly, where double would round
        // them. The unsigned types fall through to a minimum of 0, and ulong is what remains at
        // the end of the maximum chain: sbyte gives -128 to 127, byte 0 to 255.
        decimal min = t == typeof(sbyte) ? sbyte.MinValue : t == typeof(short) ? short.MinValue : t == typeof(int) ? int.MinValue : t == typeof(long) ? long.MinValue : 0m;
        decimal max = t == typeof(byte) ? byte.MaxValue : t == typeof(sbyte) ? sbyte.MaxValue : t == typeof(short) ? short.MaxValue
            : t == typeof(ushort) ? ushort.MaxValue : t == typeof(int) ? int.MaxValue : t == typeof(uint) ? uint.MaxValue
            : t == typeof(long) ? long.MaxValue : ulong.MaxValue;
        return new JsonObject { ["type"] = "integer", ["minimum"] = min, ["maximum"] = max };
    }

    private static JsonObject Numbers(int min, int max, string description) => new()
    {
        ["description"] = description,
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    private static JsonObject Single(string key) => new()
    {
        ["type"] = "object",
        ["properties"] = new JsonObject { [key] = new JsonObject { ["type"] = "string" } },
        ["required"] = new JsonArray(key),
        ["additionalProperties"] = false,
    };

    private static JsonObject OrNull(JsonObject schema) => new() { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) };

    // Beside "$ref" draft-07 ignores every other keyword, so a described reference wraps it.
    private static JsonObject Merge(JsonObject extra, JsonObject schema)
    {
        // The clones are needed because a JsonNode can have one parent only and adding an attached
        // node throws. In the unwrapped case keys already in extra win, so a field's own
        // description replaces the general one of its type.
        if (schema.ContainsKey("$ref") || schema.ContainsKey("allOf")) extra["allOf"] = new JsonArray(schema.DeepClone());
        else foreach (var (k, v) in schema) if (!extra.ContainsKey(k)) extra[k] = v?.DeepClone();
        return extra;
    }

    // ---- defaults ----

    private static object? TryCreate(Type type)
    {
        try
        {
            // Also accepts a non-public parameterless constructor. A missing constructor, or one
            // that throws, ends in the catch below.
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null; // a type that cannot stand alone simply has no defaults in the schema
        }
    }

    private static JsonNode? DefaultOf(object? value, Type type, int depth)
    {
        // A null result means that no default is written, be it for a null value or for one that
        // has no JSON form here.
        switch (value)
        {
            case null: return null;
            case string s: return s;
            case bool b: return b;
            // Goes through the float's short text because a direct cast shows its rounding: 0.1f
            // would appear as 0.10000000149011612 instead of 0.1. JSON has no infinity or NaN, so
            // those give no default.
            case float f: return float.IsFinite(f) ? JsonValue.Create(double.Parse(f.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)) : null;
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : null;
            case decimal m: return m;
            case Enum e: return e.ToString();
            case Vector2 v: return Floats(v.X, v.Y);
            case Vector3 v: return Floats(v.X, v.Y, v.Z);
            case Vector4 v: return Floats(v.X, v.Y, v.Z, v.W);
            // The identity is shown as Euler angles [0, 0, 0], other rotations as four quaternion
            // numbers; the reader takes both.
            case Quaternion q: return q == Quaternion.Identity ? Floats(0, 0, 0) : Floats(q.X, q.Y, q.Z, q.W);
            case Color c: return Hex(c);
        }
        if (FieldValueReader.IsInteger(type)) return JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture));
        if (value is IList list && (type.IsArray || type.IsGenericType))
        {
            var array = new JsonArray();
            foreach (var item in list)
            {
                var node = item == null ? null : DefaultOf(item, item.GetType(), depth + 1);
                // One item without a JSON form drops the whole list, since a shortened list would
                // state a wrong default.
                if (node == null) return null;
                array.Add(node);
            }
            return array;
        }
        if (depth < MaxDefaultDepth && FieldValueReader.IsDataType(type) && !typeof(Component).IsAssignableFrom(type))
        {
            var obj = new JsonObject();
            // Fields without a default are left out of the object, unlike list items, which cancel
            // the whole.
            foreach (var f in ObjectCloner.AuthoredFields(type))
                if (DefaultOf(f.GetValue(value), f.FieldType, depth + 1) is { } node) obj[f.Name] = node;
            return obj;
        }
        return null;
    }

    private static JsonArray Floats(params float[] values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(DefaultOf(v, typeof(float), 0));
        return array;
    }

    private static string Hex(Color c)
    {
        var rgb = $"#{Color.ToByte(c.r):X2}{Color.ToByte(c.g):X2}{Color.ToByte(c.b):X2}";
        // Alpha is written only below 1, giving six or eight digits, both of which the "color"
        // pattern allows.
        return c.a >= 1f ? rgb : rgb + Color.ToByte(c.a).ToString("X2", CultureInfo.InvariantCulture);
    }
}
