/*
 * Turns JSON entries into SceneObjects with components, logging each problem under its file, path
 * and key and carrying on where it can. BuildObject recurses through children and placed
 * templates; on the way it sets names, ids and placement at once but queues component fields in
 * _pending. Finish then reads and sets the queued values, and CheckPlacement measures the result,
 * so the calls belong in that order, after the last root has been built. The limits on copies and
 * objects are counted over the builder's whole life, across all the roots given to it.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>
/// Builds object trees from scene and template JSON in two passes: first every object and component (so references
/// may point forward), then every field value. Objects go into a scene, or stay detached when building a template.
/// Hooks do not run here; the runtime starts them once the whole scene exists.
/// </summary>
internal sealed partial class ObjectTreeBuilder
{
    private const string ObjectKeys = "id, name, tag, layer, active, position, rotation, scale, components, children or template";
    // How a template file's own root is named in messages; only there may the file name its schema.
    internal const string RootSlot = "(root)";
    private const string PlacedKeys = "template, id, name, tag, layer, active, position, rotation, scale or overrides";

    /// <summary>
    /// One field value waiting for Finish: Scope is where its refs are looked up and At is where
    /// its errors are reported. A JsonElement reads from the JsonDocument it came from, so unless
    /// it is a clone that document must not be disposed before Finish has run.
    /// </summary>
    private readonly record struct PendingField(Component Target, FieldInfo Field, JsonElement Json, IdScope Scope, FieldValueReader.Where At);

    /// <summary>
    /// Null when building detached objects; Create is the place that tells the two cases apart.
    /// </summary>
    private readonly Scene? _scene;
    private readonly ContentErrors _errors;
    private readonly TemplateLibrary _templates;
    private readonly FieldValueReader _values;
    private readonly List<PendingField> _pending = new();
    /// <summary>
    /// A stack of the templates being expanded, outermost first. BuildPlacedTemplate adds a name
    /// before building a copy and removes it afterwards.
    /// </summary>
    private readonly List<string> _expanding = new();
    /// <summary>
    /// Scratch set for spotting repeated keys, shared by BuildObject and RecordFields. Each clears
    /// it before its own scan, so neither may start another scan in the middle of one.
    /// </summary>
    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
    /// <summary>
    /// Each object built, with the file and path to blame for its final place. Its length is also
    /// the object count that RoomFor checks, so an object left out here would escape both limits.
    /// </summary>
    private readonly List<(SceneObject Object, string File, string Path)> _built = new();
    private int _copies;
    /// <summary>
    /// Once set, RoomFor refuses every entry in silence, so passing a whole-tree limit is reported
    /// once.
    /// </summary>
    private bool _tooMany;

    public ObjectTreeBuilder(Scene? scene, ContentErrors errors, TemplateLibrary templates, AssetRegistry assets)
    {
        _scene = scene;
        _errors = errors;
        _templates = templates;
        _values = new FieldValueReader(errors, templates, assets);
    }

    /// <summary>Marks a template as being built, so a template that places itself (directly or not) is reported, not followed forever.</summary>
    public void EnterTemplate(string name) => _expanding.Add(name);

    /// <summary>
    /// Creates the object described by <paramref name="e"/> (and its children) under <paramref name="parent"/>;
    /// <paramref name="slot"/> is how the entry is named in its parent, for a message when it is not an object ("objects[2]").
    /// </summary>
    public SceneObject? BuildObject(JsonElement e, Transform? parent, IdScope scope, string? parentPath, string slot)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(scope.File, parentPath ?? ContentErrors.FileLevel, slot, FieldValueReader.Expected("an object", e));
            return null;
        }
        // Comes before the template check so that plain objects and placed copies are held to the
        // same limits.
        if (!RoomFor(parent, scope.File, parentPath ?? ContentErrors.FileLevel, slot)) return null;
        if (e.TryGetProperty("template", out _)) return BuildPlacedTemplate(e, parent, scope, parentPath, slot);

        // The name is needed first, wherever it stands in the entry, because the path in every
        // later message is made from it.
        string name = ReadName(e, scope, parentPath) ?? "Object";
        string path = parentPath == null ? name : parentPath + "/" + name;
        var obj = Create(name, parent);
        _built.Add((obj, scope.File, path));
        // Both arrays are only noted during the key scan and built after it. Components thus come
        // before children whatever the key order, and the recursion cannot clear _keys while it is
        // still in use. An absent or rejected array stays Undefined and is skipped.
        JsonElement components = default, children = default;
        _keys.Clear();
        foreach (var p in e.EnumerateObject())
        {
            // JsonDocument keeps repeated properties, so the enumeration yields both; the later
            // one is reported and not applied.
            if (!_keys.Add(p.Name))
            {
                _errors.Add(scope.File, path, p.Name, "written twice");
                continue;
            }
            switch (p.Name)
            {
                case "name": break;
                case SceneSchema.SchemaKey when slot == RootSlot: break;
                case "id": AddId(p.Value, obj, scope, path); break;
                case "components": components = ExpectArray(p, scope.File, path, ContentLimits.MaxComponents); break;
                case "children": children = ExpectArray(p, scope.File, path, ContentLimits.MaxChildren); break;
                default:
                    if (!ApplyCommon(obj, p, scope.File, path))
                        _errors.Add(scope.File, path, p.Name, $"unknown key (expected {ObjectKeys})");
                    break;
            }
        }
        if (components.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var c in components.EnumerateArray()) AddComponent(obj, c, scope, path, i++);
        }
        if (children.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            // The result is not needed: a child that fails has been reported, and its siblings are
            // still built. The index gives slots such as "children[0]" for those messages.
            foreach (var child in children.EnumerateArray())
                BuildObject(child, obj.Transform, scope, path, "children[" + (i++).ToString(CultureInfo.InvariantCulture) + "]");
        }
        return obj;
    }

    /// <summary>Sets every recorded field now that all objects exist.</summary>
    public void Finish()
    {
        // The order of the queue matters. A template's value is set first and an override of the
        // same field later, so the override is what remains.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // Read at this moment rather than when queued, so the reader is given what earlier
            // entries for the same field have already set.
            var current = p.Field.GetValue(p.Target);
            // A value that cannot be read leaves the field as it was, and the loop goes on to the
            // next one.
            if (!_values.TryReadField(p.Field, p.Json, p.Scope, p.At, current, out var value)) continue;
            try
            {
                p.Field.SetValue(p.Target, value);
            }
            catch (ArgumentException ex)
            {
                _errors.Add(p.At.File, p.At.Path, p.At.Label, $"value does not fit {p.Field.FieldType.Name}: {ex.Message}");
            }
        }
        _pending.Clear();
    }

    // ---- objects ----

    private SceneObject Create(string name, Transform? parent)
    {
        if (_scene != null) return _scene.CreateObject(name, parent);
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParentQuiet(parent);
        return o;
    }

    /// <summary>
    /// Returns null both for a missing name and for a bad one, which is also reported. The caller
    /// picks the fallback: "Object" for a plain entry, the template's own name for a placed copy.
    /// The error is filed under the parent's path, as the object has no path of its own yet.
    /// </summary>
    private string? ReadName(JsonElement e, IdScope scope, string? parentPath)
    {
        if (!e.TryGetProperty("name", out var n)) return null;
        if (n.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(n.GetString())) return n.GetString();
        _errors.Add(scope.File, parentPath ?? ContentErrors.FileLevel, "name", FieldValueReader.Expected("a non-empty string", n));
        return null;
    }

    /// <summary>
    /// Ids are unique within one scope and compared by exact case. On a clash the first object
    /// keeps the id, and the second is built without one.
    /// </summary>
    private void AddId(JsonElement v, SceneObject obj, IdScope scope, string path)
    {
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
        {
            _errors.Add(scope.File, path, "id", FieldValueReader.Expected("a non-empty string", v));
            return;
        }
        var id = v.GetString()!;
        if (scope.Ids.TryGetValue(id, out var other))
        {
            _errors.Add(scope.File, path, "id", $"duplicate id '{id}' (also used by '{other.Path}')");
            return;
        }
        scope.Ids[id] = obj;
        obj.FileId = id;
    }

    /// <summary>Keys an object entry and a placed template share: tag, layer, active flag and placement.</summary>
    private bool ApplyCommon(SceneObject obj, JsonProperty p, string file, string path)
    {
        // The result says whether the key is known, not whether its value was good. A bad value is
        // reported here and still returns true, otherwise the caller would report an unknown key
        // as well.
        var v = p.Value;
        switch (p.Name)
        {
            case "tag":
                if (v.ValueKind == JsonValueKind.String) obj.Tag = v.GetString()!;
                else _errors.Add(file, path, "tag", FieldValueReader.Expected("a string", v));
                return true;
            case "layer":
                ReadLayer(obj, v, file, path);
                return true;
            case "active":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActive(v.GetBoolean());
                else _errors.Add(file, path, "active", FieldValueReader.Expected("true or false", v));
                return true;
            case "position":
            {
                Span<float> f = stackalloc float[3];
                // A failed read may come with a specific problem, such as a number out of bounds;
                // without one the general "expected" message is used. The position is left
                // unchanged either way.
                if (FieldValueReader.TryFloats(v, f, ContentLimits.MaxCoordinate, out var problem)) obj.Transform.LocalPosition = new(f[0], f[1], f[2]);
                else _errors.Add(file, path, "position", problem ?? FieldValueReader.Expected("[x, y, z]", v));
                return true;
            }
            case "rotation":
                if (FieldValueReader.TryRotation(v, out var q, out var wrong)) obj.Transform.LocalRotation = q;
                else _errors.Add(file, path, "rotation", wrong ?? FieldValueReader.Expected("Euler degrees [x, y, z]", v));
                return true;
            case "scale":
            {
                Span<float> f = stackalloc float[3];
                string? problem;
                // One number scales all three axes alike, so 2 becomes (2, 2, 2). f is filled even
                // when the number fails its check, but is used only while problem is null.
                if (v.ValueKind == JsonValueKind.Number)
                {
                    problem = v.TryGetDouble(out var s) ? ContentLimits.CheckNumber(s, ContentLimits.MaxScale, v.GetRawText()) : $"{v.GetRawText()} is not a finite number";
                    f[0] = f[1] = f[2] = (float)s;
                }
                else if (!FieldValueReader.TryFloats(v, f, ContentLimits.MaxScale, out problem))
                    problem ??= FieldValueReader.Expected("a number or [x, y, z]", v);
                if (problem == null) obj.Transform.LocalScale = new(f[0], f[1], f[2]);
                else _errors.Add(file, path, "scale", problem);
                return true;
            }
            default:
                return false;
        }
    }

    private void ReadLayer(SceneObject obj, JsonElement v, string file, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            // A negative result is taken to mean that no layer has this name.
            int layer = Layers.NameToLayer(v.GetString()!);
            if (layer >= 0) obj.Layer = layer;
            else _errors.Add(file, path, "layer", $"unknown layer '{v.GetString()}'");
            return;
        }
        // TryGetInt32 refuses fractions, so 3.5 fails there and 32 fails the range; both get the
        // general message below.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and <= 31)
        {
            obj.Layer = n;
            return;
        }
        _errors.Add(file, path, "layer", FieldValueReader.Expected("a layer name or a number 0..31", v));
    }

    /// <summary>
    /// An array of exactly the permitted length passes. A longer one is rejected whole, not cut
    /// short: the default element returned is Undefined, and BuildObject builds only from an Array.
    /// </summary>
    private JsonElement ExpectArray(JsonProperty p, string file, string path, int most)
    {
        if (p.Value.ValueKind != JsonValueKind.Array)
            _errors.Add(file, path, p.Name, FieldValueReader.Expected("an array", p.Value));
        else if (p.Value.GetArrayLength() > most)
            _errors.Add(file, path, p.Name, $"{p.Value.GetArrayLength()} entries, more than the {most} an object may have");
        else return p.Value;
        return default;
    }

    // Bounds on the tree as a whole: past them nothing more is built (the scene fails with the error), so a file
    // with a million objects costs one error, not a million objects.
    private bool RoomFor(Transform? parent, string file, string at, string slot)
    {
        if (_tooMany) return false;
        // Depth is the number of ancestors: 0 for a root, 1 for its child. Too deep an entry costs
        // only that branch, so _tooMany is not set and the rest of the tree is still built.
        int depth = 0;
        for (var t = parent; t != null; t = t.Parent) depth++;
        if (depth > ContentLimits.MaxDepth)
        {
            _errors.Add(file, at, slot, $"nested {depth} deep, deeper than the {ContentLimits.MaxDepth} objects may be");
            return false;
        }
        // With the limit already reached, the next entry is the one reported, and it stops all
        // further building.
        if (_built.Count < ContentLimits.MaxObjects) return true;
        _errors.Add(file, at, slot, $"more than the {ContentLimits.MaxObjects} objects a file may build (template copies included)");
        _tooMany = true;
        return false;
    }

    /// <summary>
    /// Checks where the built objects end up once every value is set: each world coordinate within the coordinate
    /// bound and each scale within the scale bound after its parents' scales, so nesting cannot multiply its way
    /// past either.
    /// </summary>
    public void CheckPlacement()
    {
        // Gives at most one message per object, since scale is looked at only if the position is
        // within bounds. Scales multiply down the tree: a child scaled 50 under a parent scaled 50
        // ends up at 2500, though each number was checked alone when it was read.
        foreach (var (obj, file, path) in _built)
        {
            if (obj.IsDestroyed) continue;
            var p = obj.Transform.Position;
            var s = obj.Transform.LossyScale;
            if (Beyond(p.X, ContentLimits.MaxCoordinate) || Beyond(p.Y, ContentLimits.MaxCoordinate) || Beyond(p.Z, ContentLimits.MaxCoordinate))
                _errors.Add(file, path, "position", $"lies at {Show(p)} in the world, beyond ±{ContentLimits.Format(ContentLimits.MaxCoordinate)}");
            else if (Beyond(s.X, ContentLimits.MaxScale) || Beyond(s.Y, ContentLimits.MaxScale) || Beyond(s.Z, ContentLimits.MaxScale))
                _errors.Add(file, path, "scale", $"is {Show(s)} in the world (with its parents'), beyond ±{ContentLimits.Format(ContentLimits.MaxScale)}");
        }
        _built.Clear();
    }

    /// <summary>
    /// Written as a negated "within" so that NaN counts as beyond: any comparison with NaN is
    /// false, and a plain "greater than" would let it pass. A value exactly at the bound is within.
    /// </summary>
    private static bool Beyond(float v, float max) => !(MathF.Abs(v) <= max);

    private static string Show(System.Numerics.Vector3 v) =>
        "(" + ContentLimits.Format(v.X) + ", " + ContentLimits.Format(v.Y) + ", " + ContentLimits.Format(v.Z) + ")";

    // ---- components ----

    private void AddComponent(SceneObject obj, JsonElement c, IdScope scope, string path, int index)
    {
        string slot = "components[" + index.ToString(CultureInfo.InvariantCulture) + "]";
        if (c.ValueKind != JsonValueKind.Object)
        {
            _errors.Add(scope.File, path, slot, FieldValueReader.Expected("an object", c));
            return;
        }
        if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
        {
            _errors.Add(scope.File, path, slot + ".type", "missing component type name");
            return;
        }
        if (!ComponentTypes.TryResolve(t.GetString()!, out var type, out var problem))
        {
            _errors.Add(scope.File, path, slot + ".type", problem);
            return;
        }
        Component component;
        // Creating a component runs its constructor, which may throw anything. The failure costs
        // this one component, not the load; only running out of memory is let through.
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Reflection wraps a constructor's exception in TargetInvocationException, whose own
            // message says nothing useful, so the inner one is shown.
            var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            _errors.Add(scope.File, path, slot, $"{type.Name} could not be created: {inner.Message}");
            return;
        }
        RecordFields(component, c, scope.File, scope, path, skipType: true);
    }

    /// <summary>Checks field names now and queues the values for <see cref="Finish"/>; refs resolve in <paramref name="refs"/>.</summary>
    private void RecordFields(Component component, JsonElement c, string file, IdScope refs, string path, bool skipType)
    {
        var type = component.GetType();
        var fields = FieldValueReader.FieldsOf(type);
        _keys.Clear();
        foreach (var p in c.EnumerateObject())
        {
            // In a component entry "type" has already chosen the class; in an override it may be a
            // real field and is looked up like the others.
            if (skipType && p.Name == "type") continue;
            string label = type.Name + "." + p.Name;
            if (!_keys.Add(p.Name))
            {
                _errors.Add(file, path, label, "written twice");
                continue;
            }
            // Set at once instead of queued, and ahead of the field lookup. An override still
            // wins, because it is applied after the template's component was built.
            if (p.Name == "enabled")
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = p.Value.GetBoolean();
                else _errors.Add(file, path, label, FieldValueReader.Expected("true or false", p.Value));
                continue;
            }
            if (!fields.TryGetValue(p.Name, out var field))
            {
                _errors.Add(file, path, label, FieldValueReader.UnknownField(type, fields));
                continue;
            }
            // The value itself has not been looked at yet; type and range errors appear only in
            // Finish.
            _pending.Add(new PendingField(component, field, p.Value, refs, new FieldValueReader.Where(file, path, label)));
        }
    }
}
