namespace RazorRun.Engine;

/// <summary>A node of a scene: name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = "Untagged";

    /// <summary>Creates an object in <paramref name="scene"/>; with no scene it is a template that never runs hooks.</summary>
    public SceneObject(string name, Scene? scene = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (scene != null) scene.Add(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    public Runtime? Runtime => Scene?.Runtime;

    /// <summary>A stable number unique within the runtime (0 for templates); used to order events deterministically.</summary>
    public int Id { get; internal set; }

    /// <summary>The id this object had in its scene file, when it came from one.</summary>
    public string? FileId { get; internal set; }

    public string Tag
    {
        get => _tag;
        set { _tag = string.IsNullOrEmpty(value) ? "Untagged" : value; }
    }

    /// <summary>Layer 0..31; see <see cref="Layers"/> for the names.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
            if (_layer == value) return;
            _layer = value;
            LayerVersion++;
            Changed?.Invoke(this, ObjectChange.Layer);
        }
    }

    /// <summary>Bumped when the layer changes.</summary>
    public int LayerVersion { get; private set; }

    /// <summary>
    /// The change signal: raised when the layer changes or a component is added or removed, for subsystems that
    /// keep state about the object (the physics world's body listens to its object), as <see cref="Transform"/>
    /// signals moves. Core never calls those subsystems itself.
    /// </summary>
    internal Action<SceneObject, ObjectChange>? Changed;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested;
    internal bool KeptAcrossLoads;
    internal int SceneSlot = -1;

    /// <summary>Path from the root, for log lines: "Stage/Player/Head".</summary>
    public string Path
    {
        get
        {
            var p = Transform.Parent;
            return p == null ? Name : p.Object.Path + "/" + Name;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        LifecycleOps.RefreshTree(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Attach(this);
        _components.Add(c);
        Changed?.Invoke(this, ObjectChange.Components);
        LifecycleOps.Refresh(c);
    }

    internal void RemoveComponentNow(Component c)
    {
        _components.Remove(c);
        Changed?.Invoke(this, ObjectChange.Components);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].Destroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth-first: this object first, then its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Object._activeSelf) continue;
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.Object.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => _tag == tag;

    internal void OnParentChanged()
    {
        Scene?.OnHierarchyChanged(this);
        LifecycleOps.RefreshTree(this);
    }

    /// <summary>Makes a detached template: an object outside every scene that never runs hooks.</summary>
    public static SceneObject CreateTemplate(string name) => new(name);

    public override string ToString() => Path;
}
