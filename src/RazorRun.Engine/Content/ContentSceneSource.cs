/*
 * Loads a scene by name from a JSON file under the content root and hands the entries of its
 * "objects" array to an ObjectTreeBuilder. The public Build wraps the internal one: it gathers
 * problems in a ContentErrors, turns exceptions other than OutOfMemoryException into one more
 * entry, logs the lot and reports whether the list stayed empty. The internal Build lets a caller
 * supply its own error list. Builder, id scope and template library are shared by the root objects
 * of one file, and Finish and CheckPlacement come after the last of them.
 */
using System.Globalization;
using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>Builds scenes from content/scenes/NAME.json: <c>{ "objects": [ ... ] }</c>.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    internal const string Folder = "scenes";
    internal const string Extension = ".json";

    private readonly string _root;

    public ContentSceneSource(string contentRoot)
    {
        _root = Path.GetFullPath(contentRoot);
    }

    public string ContentRoot => _root;

    public bool Has(string name) => ContentPaths.Resolve(_root, Folder, name, Extension) is { } p && File.Exists(p);

    public string? FileFor(string name) => SceneNames.IsSafe(name) ? ContentPaths.Display(Folder, name, Extension) : null;

    public bool Build(string name, Scene scene, Log log)
    {
        var errors = new ContentErrors();
        try
        {
            Build(name, scene, errors);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A component that throws while its fields are set must not take the frame down with it.
            errors.Add(ContentPaths.Display(Folder, name, Extension), ContentErrors.FileLevel, "(build)", $"{e.GetType().Name}: {e.Message}");
        }
        // Runs on success and failure alike. A false result does not mean an empty scene, since
        // nothing here removes objects already built.
        errors.LogAll(log);
        return errors.Count == 0;
    }

    internal void Build(string name, Scene scene, ContentErrors errors)
    {
        var file = ContentPaths.Display(Folder, name, Extension);
        scene.File = file;
        var path = ContentPaths.Resolve(_root, Folder, name, Extension);
        if (path == null)
        {
            errors.Add(file, ContentErrors.FileLevel, "(name)", $"'{name}' is not a valid scene name");
            return;
        }
        using var doc = JsonFile.Read(path, file, errors);
        if (doc == null) return;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(file, ContentErrors.FileLevel, "(root)", FieldValueReader.Expected("an object with \"objects\"", root));
            return;
        }

        var runtime = scene.Runtime;
        var templates = runtime.Service<TemplateLibrary>();
        // A root that is already set stays, so the first one given to this runtime's library
        // stands. It has to be in place before the builder, which receives this library, starts on
        // the objects.
        templates.ContentRoot ??= _root;
        var builder = new ObjectTreeBuilder(scene, errors, templates, runtime.Service<AssetRegistry>());
        var scope = new IdScope(file);
        bool sawObjects = false;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == SceneSchema.SchemaKey) continue;
            if (p.Name != "objects")
            {
                errors.Add(file, ContentErrors.FileLevel, p.Name, "unknown key (expected objects)");
                continue;
            }
            sawObjects = true;
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                errors.Add(file, ContentErrors.FileLevel, "objects", FieldValueReader.Expected("an array", p.Value));
                continue;
            }
            // Names a root object by its position, so the third entry is reported as objects[2].
            int i = 0;
            foreach (var o in p.Value.EnumerateArray())
                builder.BuildObject(o, null, scope, null, "objects[" + (i++).ToString(CultureInfo.InvariantCulture) + "]");
        }
        if (!sawObjects) errors.Add(file, ContentErrors.FileLevel, "objects", "missing (a scene lists its root objects in \"objects\")");
        builder.Finish();
        builder.CheckPlacement();
    }
}
