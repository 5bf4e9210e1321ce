/*
 * Builds one JSON Schema that describes both kinds of content file, so that an editor flags much
 * of what ObjectTreeBuilder would reject. Build asks FieldSchemas for each component type's fields
 * and stores them as named definitions, then adds the definitions for files, entries and overrides
 * that point to them through Ref. The keys and rules here repeat those in ObjectTreeBuilder, so a
 * key added there has to be added here too. A JsonNode can have only one parent, which is why
 * nodes are cloned or made anew for each place they are used.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace RazorRun.Engine;

/// <summary>
/// A JSON Schema (draft-07) of scene and template files, made from the registered component types: every type a file
/// may name, its authored fields with their types, defaults and, where the code has one, the summary of its doc
/// comment. Editors that read JSON Schema complete and check fields from it.
/// </summary>
public static class SceneSchema
{
    /// <summary>The schema's file name in the content folder; shipped files point at it with <c>"$schema"</c>.</summary>
    public const string FileName = "scene.schema.json";

    /// <summary>The key a file names its schema with; the loader skips it at the top of a scene or template file.</summary>
    public const string SchemaKey = "$schema";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// The schema of the engine's component types and those of <paramref name="componentAssemblies"/> (the game's), as
    /// indented JSON text; the same for the same code, whatever else the process has registered.
    /// </summary>
    public static string Generate(params Assembly[] componentAssemblies) => Build(componentAssemblies).ToJsonString(Indented) + "\n";

    internal static JsonObject Build(Assembly[] componentAssemblies)
    {
        // A set, so the engine's own assembly counts once even if the caller passes it too.
        var assemblies = new HashSet<Assembly>(componentAssemblies) { typeof(Component).Assembly };
        var types = ComponentTypes.All(assemblies);
        var fields = new FieldSchemas();
        var defs = new JsonObject();
        var names = new JsonArray();
        var dispatch = new JsonArray();
        var overridePatterns = new JsonObject();
        foreach (var (type, accepted) in types)
        {
            // The first accepted name labels the type's definitions, while the dispatch condition
            // and the override pattern below take every accepted name.
            string name = accepted[0];
            names.Add(name);
            var props = fields.PropertiesOf(type);
            // Two definitions per type: "fields." is used for overrides and has no added type key,
            // and "component." is used for component entries and has one.
            defs["fields." + name] = ComponentFields(type, props, withType: null);
            defs["component." + name] = ComponentFields(type, (JsonObject)props.DeepClone(), withType: accepted);
            // Each type adds a condition that applies its fields only when "type" names it. The
            // "required" part is needed because "properties" accepts a missing key: without it, an
            // entry with no type would match every condition at once.
            dispatch.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = Enum(accepted) }, ["required"] = new JsonArray("type") },
                ["then"] = Ref("component." + name),
            });
            // Names are escaped so that a character with a meaning in patterns, such as a dot,
            // matches only itself.
            var alternatives = new string[accepted.Length];
            for (int i = 0; i < accepted.Length; i++) alternatives[i] = Regex.Escape(accepted[i]);
            // Accepts "Type" alone or anything up to a colon before it, such as "Arm/Hand:Type",
            // as ApplyOverrides does. The child path itself cannot be checked here, since it
            // depends on the template.
            overridePatterns["^(?:.+:)?(?:" + string.Join("|", alternatives) + ")$"] = Ref("fields." + name);
        }

        defs["sceneFile"] = new JsonObject
        {
            ["description"] = "A scene: its root objects in file order.",
            ["type"] = "object",
            ["required"] = new JsonArray("objects"),
            ["properties"] = new JsonObject
            {
                [SchemaKey] = SchemaRef(),
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("entry") },
            },
            ["additionalProperties"] = false,
        };
        // The root variants differ from the nested ones in allowing the schema key, which the
        // loader skips only at the top of a file.
        defs["templateFile"] = Entry("rootPlaced", "rootObject");
        defs["entry"] = Entry("placed", "object");
        defs["object"] = ObjectEntry(root: false);
        defs["rootObject"] = ObjectEntry(root: true);
        defs["placed"] = PlacedEntry(root: false);
        defs["rootPlaced"] = PlacedEntry(root: true);
        // Not closed with "additionalProperties" here: in draft-07 that looks only at the
        // "properties" beside it and would reject every field but "type". The per-type definition
        // closes the entry instead.
        defs["component"] = new JsonObject
        {
            ["description"] = "A component: its type name, then its fields by name.",
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["description"] = "The component's type name.", ["enum"] = names } },
            ["allOf"] = dispatch,
        };
        defs["overrides"] = new JsonObject
        {
            ["description"] = "Field values over the template's own, keyed \"Type\" (a component of the copy's root) or \"Child/Path:Type\".",
            ["type"] = "object",
            ["patternProperties"] = overridePatterns,
            ["additionalProperties"] = false,
        };
        // Common refers to "vector3" and "rotation", which this method does not define itself;
        // these calls add to the same definitions.
        FieldSchemas.AddShared(defs);
        fields.AddData(defs);

        // The presence of "objects" decides which kind of file is being checked, so a scene file
        // without that key is checked as a template.
        return new JsonObject
        {
            [SchemaKey] = "http://json-schema.org/draft-07/schema#",
            ["$comment"] = "Made by `razorrun --schema` from the component types; regenerate it rather than edit it.",
            ["title"] = "RazorRun scene or template file",
            ["description"] = "A scene file (content/scenes: {\"objects\": [...]}) or a template file (content/templates: one object).",
            ["if"] = new JsonObject { ["type"] = "object", ["required"] = new JsonArray("objects") },
            ["then"] = Ref("sceneFile"),
            ["else"] = Ref("templateFile"),
            ["definitions"] = defs,
        };
    }

    /// <summary>
    /// Returns a new node on each call, so the result can be placed directly without cloning.
    /// </summary>
    internal static JsonObject Ref(string definition) => new() { ["$ref"] = "#/definitions/" + definition };

    private static JsonObject Enum(string[] values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(v);
        return new JsonObject { ["enum"] = array };
    }

    private static JsonObject SchemaRef() => new()
    {
        ["description"] = "Where this file's schema is, for editors; the game skips it.",
        ["type"] = "string",
    };

    /// <summary>
    /// Chooses by the presence of "template", the same test BuildObject makes. Something that is
    /// not an object falls to the plain branch, whose own type check rejects it.
    /// </summary>
    private static JsonObject Entry(string placed, string plain) => new()
    {
        ["if"] = new JsonObject { ["type"] = "object", ["required"] = new JsonArray("template") },
        ["then"] = Ref(placed),
        ["else"] = Ref(plain),
    };

    /// <summary>
    /// The keys that plain objects and placed copies share. They are copied into both definitions
    /// rather than referenced, because each is closed with "additionalProperties" and would not see
    /// keys declared elsewhere.
    /// </summary>
    private static JsonObject Common(bool root)
    {
        var props = new JsonObject();
        if (root) props[SchemaKey] = SchemaRef();
        // The minimum length of 1 matches AddId and ReadName, which reject an empty string.
        props["id"] = Described("An id other fields of this file refer to with {\"ref\": \"id\"}.", new JsonObject { ["type"] = "string", ["minLength"] = 1 });
        props["name"] = Described("The object's name, used in its path.", new JsonObject { ["type"] = "string", ["minLength"] = 1 });
        props["tag"] = new JsonObject { ["type"] = "string", ["default"] = "Untagged" };
        var layers = new JsonArray();
        // Layers without a name are left out of the list but can still be given by number, 0 to 31
        // as in ReadLayer.
        for (int i = 0; i < 32; i++) if (Layers.LayerToName(i) is { Length: > 0 } n) layers.Add(n);
        props["layer"] = Described("A layer name or number.", new JsonObject
        {
            ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = layers }, new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }),
            ["default"] = "Default",
        });
        props["active"] = new JsonObject { ["type"] = "boolean", ["default"] = true };
        props["position"] = Described("Local position [x, y, z].", Ref("vector3"));
        props["rotation"] = Described("Local rotation: Euler degrees [x, y, z] (Z, then X, then Y) or a quaternion [x, y, z, w].", Ref("rotation"));
        props["scale"] = Described("Local scale: one number or [x, y, z].", new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, Ref("vector3")) });
        return props;
    }

    private static JsonObject ObjectEntry(bool root)
    {
        var props = Common(root);
        props["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") };
        props["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("entry") };
        return new JsonObject
        {
            ["description"] = "An object: placement, components and children.",
            ["type"] = "object",
            ["properties"] = props,
            ["additionalProperties"] = false,
        };
    }

    /// <summary>
    /// Has no "components" or "children", so an editor flags them on a placed copy just as the
    /// loader reports them as unknown keys.
    /// </summary>
    private static JsonObject PlacedEntry(bool root)
    {
        var props = Common(root);
        props["template"] = Described("The template to place (content/templates/NAME.json).", new JsonObject { ["type"] = "string" });
        props["overrides"] = Ref("overrides");
        return new JsonObject
        {
            ["description"] = "A copy of a template, placed and with field values overridden.",
            ["type"] = "object",
            ["required"] = new JsonArray("template"),
            ["properties"] = props,
            ["additionalProperties"] = false,
        };
    }

    private static JsonObject ComponentFields(Type type, JsonObject props, string[]? withType)
    {
        var all = new JsonObject();
        // Cloned because the properties passed in already belong to another object, and adding a
        // node that has a parent throws.
        foreach (var (k, v) in props) all[k] = v?.DeepClone();
        // Written after the fields, so it replaces a field of the same name; RecordFields likewise
        // treats "enabled" as the component's switch before looking at fields.
        all["enabled"] = new JsonObject { ["type"] = "boolean", ["default"] = true };
        // In a component entry "type" names the component, even where the type has a field of that name (which only
        // an override can set).
        if (withType != null) all["type"] = Enum(withType);
        var schema = new JsonObject();
        if (DocComments.Of(type) is { } d) schema["description"] = d;
        schema["type"] = "object";
        schema["properties"] = all;
        schema["additionalProperties"] = false;
        return schema;
    }

    internal static JsonObject Described(string text, JsonObject schema)
    {
        // Draft-07 ignores keys that stand beside "$ref", so the description would be lost there;
        // wrapping the reference in "allOf" keeps both. The schema passed in is used as it is on
        // this path, so it must not have a parent yet.
        if (schema.ContainsKey("$ref")) return new JsonObject { ["description"] = text, ["allOf"] = new JsonArray(schema) };
        var copy = new JsonObject { ["description"] = text };
        // The schema's own keys are copied last, so a description already in it replaces the given
        // text.
        foreach (var (k, v) in schema) copy[k] = v?.DeepClone();
        return copy;
    }
}
