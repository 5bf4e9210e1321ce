using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Spawns copies of templates, reusing recycled ones. Recycled copies are hidden and wait in their template's pool;
/// a copy that did not come from a pool is destroyed instead.
/// </summary>
public sealed class ObjectPool : IRuntimeService
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, List<SceneObject>> _spawned = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    private Runtime? _runtime;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.SceneLoaded += _ => Forget();
    }

    private Runtime Rt => _runtime ?? throw new InvalidOperationException("The pool is not attached to a runtime.");

    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject? obj = null;
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0 && obj == null)
            {
                var candidate = stack.Pop();
                if (!candidate.IsDestroyed) obj = candidate;
            }
        }
        if (obj != null)
        {
            obj.Transform.SetParent(parent, false);
            obj.Transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
        }
        else
        {
            obj = Rt.ActiveScene.Instantiate(template, position, rotation, parent);
            _templateOf[obj] = template;
        }
        if (!_spawned.TryGetValue(template, out var list)) _spawned[template] = list = new List<SceneObject>();
        list.Add(obj);
        return obj;
    }

    /// <summary>Hides a pooled copy for reuse; anything else is destroyed.</summary>
    public void Recycle(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (!_templateOf.TryGetValue(obj, out var template))
        {
            obj.Scene?.Destroy(obj);
            return;
        }
        // A copy recycled twice waits in its pool once, or two spawns would hand out the same object.
        if (!_spawned.TryGetValue(template, out var list) || !list.Remove(obj)) return;
        obj.SetActive(false);
        if (!_free.TryGetValue(template, out var stack)) _free[template] = stack = new Stack<SceneObject>();
        stack.Push(obj);
    }

    /// <summary>Copies of <paramref name="template"/> that are out of the pool now.</summary>
    public void GetSpawned(SceneObject template, List<SceneObject> results)
    {
        if (!_spawned.TryGetValue(template, out var list)) return;
        foreach (var o in list) if (!o.IsDestroyed) results.Add(o);
    }

    public int CountSpawned(SceneObject template)
    {
        if (!_spawned.TryGetValue(template, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (!o.IsDestroyed) n++;
        return n;
    }

    // Copies belong to the scene they were spawned in; a new scene starts with empty pools.
    private void Forget()
    {
        _free.Clear();
        _spawned.Clear();
        _templateOf.Clear();
    }
}
