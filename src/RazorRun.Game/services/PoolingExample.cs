using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Sample: spawns copies of a template through the object pool and recycles them two seconds later.</summary>
public class PoolingExample : Component
{
    public SceneObject? obj;
    [Limit(0, 1024)] public int count;

    private readonly List<SceneObject> _spawned = new();

    protected override void Start()
    {
        var pool = Runtime.Service<ObjectPool>();
        for (int i = 0; i < count; i++) pool.Spawn(obj!, Vector3.Zero, Quaternion.Identity);
        Invoke(nameof(Clean), 2f);
    }

    private void Clean()
    {
        var pool = Runtime.Service<ObjectPool>();
        _spawned.Clear();
        pool.GetSpawned(obj!, _spawned);
        for (int i = 0; i < _spawned.Count; i++) pool.Recycle(_spawned[i]);
    }
}
