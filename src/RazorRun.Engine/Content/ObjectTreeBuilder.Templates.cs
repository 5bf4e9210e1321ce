/*
 * Expands an entry that has a "template" key into a full copy of that template.
 * BuildPlacedTemplate runs the template's JSON back through BuildObject, renames the resulting
 * root, rewrites the recorded paths and applies the entry's own keys. ApplyOverrides then finds
 * the components inside the copy and queues new field values for them. This relies on order: the
 * template's values are already queued by then, so the overrides come later in the queue and win
 * when Finish sets them.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace RazorRun.Engine;

// Placed templates: a copy of a template file built under its parent, with its own ids, and the overrides the
// placing file writes over it.
internal sealed partial class ObjectTreeBuilder
{
    private SceneObject? BuildPlacedTemplate(JsonElement e, Transform? parent, IdScope scope, string? parentPath, string slot)
    {
        string at = parentPath ?? ContentErrors.FileLevel;
        var t = e.GetProperty("template");
        if (t.ValueKind != JsonValueKind.String)
        {
            _errors.Add(scope.File, at, slot + ".template", FieldValueReader.Expected("a template name", t));
            return null;
        }
        var templateName = t.GetString()!;
        // Nested copies count too, as the counter belongs to the builder and is never reset. The
        // first copy past the limit logs the error and sets _tooMany, after which RoomFor turns
        // every further entry away without a message.
        if (++_copies > ContentLimits.MaxTemplateCopies)
        {
            if (_copies == ContentLimits.MaxTemplateCopies + 1)
                _errors.Add(scope.File, at, slot + ".template", $"more than the {ContentLimits.MaxTemplateCopies} templates a file may place");
            _tooMany = true;
            return null;
        }
        // _expanding holds the templates open at this moment, outermost first. If a places b and b
        // places a, the message reads "a -> b -> a". Placing the same template twice side by side
        // is no cycle, because its name is removed after each copy.
        if (_expanding.Contains(templateName))
        {
            _errors.Add(scope.File, at, slot + ".template", $"template cycle: {string.Join(" -> ", _expanding)} -> {templateName}");
            return null;
        }
        if (!_templates.TryGetJson(templateName, _errors, out var root, out var problem))
        {
            _errors.Add(scope.File, at, slot + ".template", problem);
            return null;
        }

        // Each copy gets its own ids, so two copies of one template never clash and their inner refs stay inside.
        _expanding.Add(templateName);
        // Entries of _built from this index on belong to the copy; the loop below relabels just
        // those.
        int first = _built.Count;
        // The parent path is null, so paths inside the copy start at the template root's name, and
        // errors found while building it name the template's file. RootSlot lets that root carry a
        // schema key.
        var obj = BuildObject(root, parent, new IdScope(TemplateLibrary.FileOf(templateName)), null, RootSlot);
        _expanding.RemoveAt(_expanding.Count - 1);
        if (obj == null) return null;

        // Taken before the rename, because the recorded paths still begin with the template's own
        // root name.
        string inTemplate = obj.Name;
        var name = ReadName(e, scope, parentPath);
        if (name != null) obj.Name = name;
        string path = parentPath == null ? obj.Name : parentPath + "/" + obj.Name;
        // The copy's place is written here, not in the template: a copy, or a part of it, off the world is this
        // file's fault, named with its path here.
        for (int i = first; i < _built.Count; i++)
        {
            var (part, _, partPath) = _built[i];
            // With a template root "Crate" placed as "Box" under "Room", the part "Crate/Lid"
            // becomes "Room/Box/Lid".
            if (part == obj) _built[i] = (obj, scope.File, path);
            else if (partPath.StartsWith(inTemplate + "/", StringComparison.Ordinal)) _built[i] = (part, scope.File, path + partPath[inTemplate.Length..]);
        }
        // Stays Undefined unless an object is found, which the check after the loop relies on.
        JsonElement overrides = default;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "template":
                case "name":
                    break;
                case SceneSchema.SchemaKey when slot == RootSlot: break;
                case "id": AddId(p.Value, obj, scope, path); break;
                case "overrides":
                    if (p.Value.ValueKind == JsonValueKind.Object) overrides = p.Value;
                    else _errors.Add(scope.File, path, "overrides", FieldValueReader.Expected("an object", p.Value));
                    break;
                default:
                    if (!ApplyCommon(obj, p, scope.File, path))
                        _errors.Add(scope.File, path, p.Name, $"unknown key (expected {PlacedKeys})");
                    break;
            }
        }
        if (overrides.ValueKind == JsonValueKind.Object) ApplyOverrides(obj, templateName, overrides, scope, path);
        return obj;
    }

    /// <summary>
    /// Overrides are keyed "Type" (a component of the copy's root) or "Child/Path:Type"; their values are read after the
    /// template's own, and their refs point into the placing file.
    /// </summary>
    private void ApplyOverrides(SceneObject obj, string templateName, JsonElement overrides, IdScope scope, string path)
    {
        foreach (var p in overrides.EnumerateObject())
        {
            string label = "overrides." + p.Name;
            var target = obj;
            string targetPath = path;
            string typeName = p.Name;
            // The last colon splits the key: "Arm/Hand:Type" gives the child path "Arm/Hand" and
            // the type name "Type". Without a colon the whole key is a type name and the target
            // stays the copy's root.
            int colon = p.Name.LastIndexOf(':');
            if (colon >= 0)
            {
                var childPath = p.Name[..colon];
                typeName = p.Name[(colon + 1)..];
                // Walks down one name at a time; the first name not found ends the walk and the
                // override is reported and skipped.
                foreach (var part in childPath.Split('/'))
                {
                    var child = target.Transform.Find(part);
                    if (child == null) { target = null!; break; }
                    target = child.Object;
                }
                if (target == null)
                {
                    _errors.Add(scope.File, path, label, $"template '{templateName}' has no child '{childPath}'");
                    continue;
                }
                targetPath = path + "/" + childPath;
            }
            if (!ComponentTypes.TryResolve(typeName, out var type, out var problem))
            {
                _errors.Add(scope.File, path, label, problem);
                continue;
            }
            var component = target.GetComponent(type);
            if (component == null)
            {
                _errors.Add(scope.File, path, label, $"'{targetPath}' has no {type.Name}");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                _errors.Add(scope.File, path, label, FieldValueReader.Expected("an object of field values", p.Value));
                continue;
            }
            // Here "type" is an ordinary field name, since the component was already chosen by the
            // key. Refs resolve in the placing file's scope, so they cannot reach ids inside the
            // copy.
            RecordFields(component, p.Value, scope.File, scope, targetPath, skipType: false);
        }
    }
}
