using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Plays particle effects from fixed rings of ready copies, one ring per effect template: each play takes the copy
/// used longest ago, moves it and restarts it.
/// </summary>
public class ParticleManager : Component
{
    public static ParticleManager? Instance;

    public SceneObject[]? particleEffectPrefabs;
    private Queue<ParticleSystem>[]? particleEffects;
    public int poolSize = 3;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var templates = particleEffectPrefabs ?? Array.Empty<SceneObject>();
        particleEffects = new Queue<ParticleSystem>[templates.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            var queue = new Queue<ParticleSystem>(Math.Max(poolSize, 0));
            particleEffects[i] = queue;
            if (templates[i] == null)
            {
                Log.Error($"[PARTICLE MANAGER] '{Object.Path}': particleEffectPrefabs[{i}] is empty; effect {i} plays nothing.");
                continue;
            }
            for (int n = 0; n < poolSize; n++)
            {
                var copy = Scene.Instantiate(templates[i], Transform, keepWorld: false);
                var system = copy.GetComponentInChildren<ParticleSystem>(includeInactive: true);
                if (system == null)
                {
                    Log.Error($"[PARTICLE MANAGER] '{Object.Path}': particleEffectPrefabs[{i}] ('{templates[i].Name}') has no particle system; effect {i} plays nothing.");
                    Destroy(copy);
                    break;
                }
                queue.Enqueue(system);
                copy.SetActive(false);
            }
        }
    }

    /// <summary>Plays effect <paramref name="effectId"/> at a world position.</summary>
    public void CallEffect(int effectId, Vector3 pos)
    {
        var system = Take(effectId);
        if (system == null) return;
        Restart(system, pos);
        particleEffects![effectId].Enqueue(system);
    }

    /// <summary>Plays effect <paramref name="effectId"/> at a world position and leaves the copy attached to <paramref name="parent"/>.</summary>
    public void CallEffect(int effectId, Vector3 pos, Transform parent)
    {
        var system = Take(effectId);
        if (system == null) return;
        Restart(system, pos);
        system.Transform.SetParent(parent, keepWorld: true);
        particleEffects![effectId].Enqueue(system);
    }

    // The head of the ring; copies that went with a destroyed parent leave the ring for good.
    private ParticleSystem? Take(int effectId)
    {
        var effects = particleEffects;
        if (effects == null || (uint)effectId >= (uint)effects.Length)
        {
            Log.Error($"[PARTICLE MANAGER] No effect {effectId} (the manager has {effects?.Length ?? 0}).");
            return null;
        }
        var queue = effects[effectId];
        while (queue.Count > 0)
        {
            var system = queue.Dequeue();
            if (!system.IsDestroyed) return system;
        }
        return null;
    }

    private static void Restart(ParticleSystem system, Vector3 pos)
    {
        system.Object.SetActive(true);
        system.Restart();
        system.Transform.Position = pos;
    }
}
