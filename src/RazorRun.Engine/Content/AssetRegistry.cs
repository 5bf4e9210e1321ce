namespace RazorRun.Engine;

/// <summary>
/// Loads assets (sounds, meshes, materials, sprites…) by name for scene-file fields written <c>{"asset": "name"}</c>.
/// Other subsystems register one loader per asset type; loaded assets are cached per runtime and shared.
/// </summary>
public sealed class AssetRegistry : IRuntimeService
{
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly Dictionary<(Type Type, string Name), object> _cache = new();
    private Runtime? _runtime;

    public void Attach(Runtime runtime) => _runtime = runtime;

    /// <summary>Sets the loader for assets of <typeparamref name="T"/>; it returns null (after logging why) when the asset does not exist.</summary>
    public void RegisterLoader<T>(Func<string, T?> load) where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        _loaders[typeof(T)] = name => load(name);
    }

    public bool HasLoader(Type type) => FindLoader(type) != null;

    /// <summary>The asset of <typeparamref name="T"/> called <paramref name="name"/>, or null (with an error logged) when it cannot be loaded.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (TryLoad(typeof(T), name, out var value, out var problem)) return (T)value;
        _runtime?.Log.Error($"[ASSETS] {problem}");
        return null;
    }

    internal bool TryLoad(Type type, string name, out object value, out string problem)
    {
        value = null!;
        problem = "";
        if (!SceneNames.IsSafe(name))
        {
            problem = $"'{name}' is not a valid asset name";
            return false;
        }
        if (_cache.TryGetValue((type, name), out var cached))
        {
            value = cached;
            return true;
        }
        var loader = FindLoader(type);
        if (loader == null)
        {
            problem = $"no asset loader for {type.Name} (asset '{name}')";
            return false;
        }
        object? loaded;
        try
        {
            loaded = loader(name);
        }
        catch (Exception e)
        {
            problem = $"{type.Name} asset '{name}' failed to load: {e.GetType().Name}: {e.Message}";
            return false;
        }
        if (loaded == null || !type.IsInstanceOfType(loaded))
        {
            problem = $"{type.Name} asset '{name}' could not be loaded";
            return false;
        }
        _cache[(type, name)] = loaded;
        value = loaded;
        return true;
    }

    // A loader for a base type serves fields of a derived asset type only if what it returns fits; exact types first.
    private Func<string, object?>? FindLoader(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (_loaders.TryGetValue(t, out var loader)) return loader;
        return null;
    }
}
