using System.Numerics;

namespace RazorRun.Engine;

/// <summary>The objects of one loaded scene, with lookups, spawning and end-of-frame destruction.</summary>
public sealed class Scene
{
    private readonly List<SceneObject?> _objects = new();
    private int _removed;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }

    /// <summary>The content file the scene was read from (as "scenes/Level3.json"), or null for a scene built in code.</summary>
    public string? File { get; internal set; }

    /// <summary>Index in the build list, or −1 for a scene opened by name outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>False while the scene is being built, so hooks wait until every object exists.</summary>
    internal bool HooksRunning { get; set; }

    public int ObjectCount => _objects.Count - _removed;

    /// <summary>Creates an empty object at the root of this scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        if (o.Scene == null) Add(o);
        return o;
    }

    internal void Add(SceneObject o)
    {
        if (o.Scene == this) return;
        o.Scene = this;
        if (o.Id == 0) o.Id = Runtime.NextObjectId();
        o.SceneSlot = _objects.Count;
        _objects.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Add(children[i].Object);
        if (HooksRunning && o.Transform.Parent == null) LifecycleOps.RefreshTree(o);
    }

    internal void OnHierarchyChanged(SceneObject o)
    {
        var parentScene = o.Transform.Parent?.Object.Scene;
        if (parentScene != null && o.Scene == null) parentScene.Add(o);
    }

    internal void AdoptKept(SceneObject o)
    {
        o.Scene = this;
        o.SceneSlot = _objects.Count;
        _objects.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AdoptKept(children[i].Object);
    }

    /// <summary>Every object of the scene (including inactive ones), in creation order. Do not keep the list.</summary>
    public void GetObjects(List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed) results.Add(o);
        }
    }

    public void GetRootObjects(List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed && o.Transform.Parent == null) results.Add(o);
        }
    }

    /// <summary>The first active object called <paramref name="name"/>, or a path "Parent/Child" from a root.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/');
            for (int i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                if (o == null || o.IsDestroyed || o.Transform.Parent != null || o.Name != parts[0]) continue;
                var t = o.Transform;
                for (int p = 1; p < parts.Length && t != null; p++) t = t.Find(parts[p]);
                if (t != null && t.Object.ActiveInHierarchy) return t.Object;
            }
            return null;
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The first active object with the tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) results.Add(o);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o == null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o == null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    // ---- spawning ----

    /// <summary>Spawns a copy of <paramref name="template"/> at the template's own placement, at the root.</summary>
    public SceneObject Instantiate(SceneObject template) => Spawn(template, null, false, null, null);

    /// <summary>Spawns a copy at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template, parent, false, position, rotation);

    /// <summary>Spawns a copy under <paramref name="parent"/>: with <paramref name="keepWorld"/> the template's placement is a world placement, otherwise local.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent, bool keepWorld = false) =>
        Spawn(template, parent, keepWorld, null, null);

    private SceneObject Spawn(SceneObject template, Transform? parent, bool keepWorld, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = ObjectCloner.Clone(template);
        if (parent != null)
        {
            if (position.HasValue)
            {
                copy.Transform.SetParent(parent, false);
                copy.Transform.SetPositionAndRotation(position.Value, rotation!.Value);
            }
            else
            {
                copy.Transform.SetParent(parent, keepWorld);
            }
        }
        else if (position.HasValue)
        {
            copy.Transform.LocalPosition = position.Value;
            copy.Transform.LocalRotation = rotation!.Value;
        }
        if (copy.Scene == null)
        {
            Add(copy);
            // Add wakes a new root itself; a copy placed under a parent joined the scene only now, after its
            // parent change found no scene to wake it in.
            if (HooksRunning && copy.Transform.Parent != null) LifecycleOps.RefreshTree(copy);
        }
        else if (HooksRunning) LifecycleOps.RefreshTree(copy);
        return copy;
    }

    // ---- destruction ----

    /// <summary>Marks an object (and its children) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        Runtime.QueueDestroy(obj);
    }

    /// <summary>Marks one component for removal at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.Destroyed || component.DestroyRequested) return;
        component.DestroyRequested = true;
        Runtime.QueueDestroy(component);
    }

    /// <summary>Keeps a root object alive when another scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, true);
        obj.KeptAcrossLoads = true;
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children first lose their hooks, then the object itself; destroy hooks run parents first.
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Live) { c.Live = false; Runtime.Unregister(c); Runtime.CallHook(c, Hook.OnDisable); }
        }
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyNow(children[i].Object);
        }
        for (int i = 0; i < comps.Count; i++) Runtime.FinishComponent(comps[i]);
        o.IsDestroyed = true;
        o.Transform.SetParentQuiet(null);
        MarkRemoved(o);
    }

    internal void MarkRemoved(SceneObject o)
    {
        int i = o.SceneSlot;
        if (i >= 0 && i < _objects.Count && ReferenceEquals(_objects[i], o)) { _objects[i] = null; _removed++; }
        o.SceneSlot = -1;
    }

    internal void RemoveForKeep(SceneObject o)
    {
        MarkRemoved(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RemoveForKeep(children[i].Object);
    }

    internal void Compact()
    {
        if (_removed == 0) return;
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            var o = _objects[r];
            if (o == null) continue;
            o.SceneSlot = w;
            _objects[w++] = o;
        }
        _objects.RemoveRange(w, _objects.Count - w);
        _removed = 0;
    }

    internal void DestroyAllExceptKept()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o == null || o.IsDestroyed || o.Transform.Parent != null) continue;
            if (o.KeptAcrossLoads) continue;
            DestroyNow(o);
        }
        Compact();
    }

    internal void CollectKept(List<SceneObject> kept)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.IsDestroyed && o.KeptAcrossLoads && o.Transform.Parent == null) kept.Add(o);
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
