using System.Text.Json;

namespace RazorRun.Engine;

/// <summary>
/// Spawnable object trees from content/templates/NAME.json, loaded on first use into detached template objects
/// (they never run hooks; game code copies them with <see cref="Scene.Instantiate(SceneObject)"/>). Cached per runtime.
/// </summary>
public sealed class TemplateLibrary : IRuntimeService
{
    internal const string Folder = "templates";
    internal const string Extension = ".json";

    private readonly Dictionary<string, SceneObject> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _json = new(StringComparer.Ordinal);
    private readonly List<string> _loading = new();
    private Runtime? _runtime;

    /// <summary>The content folder (holding templates/); set by <see cref="ContentLoader.Install"/>.</summary>
    public string? ContentRoot { get; set; }

    public void Attach(Runtime runtime) => _runtime = runtime;

    public bool Has(string name) => PathOf(name) is { } p && File.Exists(p);

    /// <summary>The template called <paramref name="name"/>, or null with every problem logged.</summary>
    public SceneObject? Get(string name)
    {
        var errors = new ContentErrors();
        SceneObject? obj;
        string problem;
        try
        {
            obj = Load(name, errors, out problem);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            obj = null;
            problem = $"template '{name}' failed to load: {e.GetType().Name}: {e.Message}";
        }
        if (_runtime != null)
        {
            errors.LogAll(_runtime.Log);
            if (obj == null) _runtime.Log.Error($"[TEMPLATES] {problem}");
        }
        return obj;
    }

    /// <summary>Loads (or takes from the cache) the template object; on failure its problems are added to <paramref name="errors"/> and <paramref name="problem"/> says why for the referring field.</summary>
    internal SceneObject? Load(string name, ContentErrors errors, out string problem)
    {
        problem = "";
        if (_objects.TryGetValue(name, out var cached)) return cached;
        if (_loading.Contains(name))
        {
            problem = $"template cycle: {string.Join(" -> ", _loading)} -> {name}";
            return null;
        }
        if (!TryGetJson(name, errors, out var root, out problem)) return null;

        _loading.Add(name);
        try
        {
            int before = errors.Count;
            var builder = new ObjectTreeBuilder(null, errors, this, _runtime?.Service<AssetRegistry>() ?? new AssetRegistry());
            builder.EnterTemplate(name);
            var obj = builder.BuildObject(root, null, new IdScope(FileOf(name)), null, ObjectTreeBuilder.RootSlot);
            builder.Finish();
            builder.CheckPlacement();
            if (obj == null || errors.Count > before)
            {
                problem = $"template '{name}' has errors";
                return null;
            }
            _objects[name] = obj;
            return obj;
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
    }

    /// <summary>The template file's root object, parsed once; used to build a template in place inside a scene.</summary>
    internal bool TryGetJson(string name, ContentErrors errors, out JsonElement root, out string problem)
    {
        problem = "";
        if (_json.TryGetValue(name, out root)) return true;
        if (ContentRoot == null)
        {
            problem = $"no content folder is installed to find template '{name}'";
            return false;
        }
        var path = PathOf(name);
        if (path == null)
        {
            problem = $"'{name}' is not a valid template name";
            return false;
        }
        if (!File.Exists(path))
        {
            problem = $"no template called '{name}' ({FileOf(name)})";
            return false;
        }
        int before = errors.Count;
        using var doc = JsonFile.Read(path, FileOf(name), errors);
        if (doc == null)
        {
            problem = $"template '{name}' has errors";
            return false;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            errors.Add(FileOf(name), ContentErrors.FileLevel, "(root)", $"expected an object, got {JsonFile.Describe(doc.RootElement)}");
            problem = $"template '{name}' has errors";
            return false;
        }
        root = doc.RootElement.Clone();
        _json[name] = root;
        return errors.Count == before;
    }

    /// <summary>What has been loaded so far, taken whole so a reload reads every template afresh from disk.</summary>
    internal readonly record struct Cache(Dictionary<string, SceneObject> Objects, Dictionary<string, JsonElement> Json);

    /// <summary>Empties the cache and hands back what it held, for <see cref="RestoreCache"/> when the reload fails.</summary>
    internal Cache TakeCache()
    {
        var taken = new Cache(new(_objects, StringComparer.Ordinal), new(_json, StringComparer.Ordinal));
        _objects.Clear();
        _json.Clear();
        return taken;
    }

    internal void RestoreCache(Cache cache)
    {
        _objects.Clear();
        _json.Clear();
        foreach (var kv in cache.Objects) _objects[kv.Key] = kv.Value;
        foreach (var kv in cache.Json) _json[kv.Key] = kv.Value;
    }

    /// <summary>True when the template's file has been read since the cache was last emptied.</summary>
    internal bool IsLoaded(string name) => _json.ContainsKey(name);

    internal static string FileOf(string name) => ContentPaths.Display(Folder, name, Extension);

    private string? PathOf(string name) =>
        ContentRoot == null ? null : ContentPaths.Resolve(ContentRoot, Folder, name, Extension);
}
