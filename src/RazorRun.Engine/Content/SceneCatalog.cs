namespace RazorRun.Engine;

/// <summary>
/// Where scenes come from: the build list (index 0 is the start scene) and the sources that can build a scene by name
/// (scene files under content/, or builders registered in code by tests and tools).
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<string> _buildOrder = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<ISceneSource> _sources = new();

    public IReadOnlyList<string> BuildOrder => _buildOrder;
    public int SceneCount => _buildOrder.Count;

    public void SetBuildOrder(IEnumerable<string> names)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(names);
    }

    /// <summary>Registers a scene built by code; it joins the build list unless <paramref name="inBuild"/> is false.</summary>
    public void Register(string name, Action<Scene> build, bool inBuild = true)
    {
        _builders[name] = build;
        if (inBuild && !_buildOrder.Contains(name)) _buildOrder.Add(name);
    }

    public void AddSource(ISceneSource source) => _sources.Add(source);

    public int IndexOf(string name) => _buildOrder.IndexOf(name);
    public string? NameAt(int index) => (uint)index < (uint)_buildOrder.Count ? _buildOrder[index] : null;

    public bool Exists(string name)
    {
        if (_builders.ContainsKey(name)) return true;
        foreach (var s in _sources) if (s.Has(name)) return true;
        return false;
    }

    /// <summary>Builds the scene's objects into <paramref name="scene"/>; false (with errors logged) when it cannot.</summary>
    internal bool Build(string name, Scene scene, Log log)
    {
        if (_builders.TryGetValue(name, out var build))
        {
            build(scene);
            return true;
        }
        foreach (var s in _sources)
            if (s.Has(name)) return s.Build(name, scene, log);
        foreach (var s in _sources)
            if (s.FileFor(name) is { } file)
            {
                scene.File = file;
                log.Error($"{file}: (file): (file): missing; the scene '{name}' cannot be loaded");
                return false;
            }
        log.Error($"[SCENES] No scene called '{name}'.");
        return false;
    }
}
