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
    private Queue<Pooled>[]? particleEffects;
    [Limit(0, 64)] public int poolSize = 3;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var templates = particleEffectPrefabs ?? Array.Empty<SceneObject>();
        particleEffects = new Queue<Pooled>[templates.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            var queue = new Queue<Pooled>(Math.Max(poolSize, 0));
            particleEffects[i] = queue;
            if (templates[i] == null)
            {
                Log.Error($"[PARTICLE MANAGER] particleEffectPrefabs[{i}] is empty; effect {i} plays nothing.");
                continue;
            }
            for (int n = 0; n < poolSize; n++)
            {
                var copy = Scene.Instantiate(templates[i], Transform, keepWorld: false);
                var system = copy.GetComponentInChildren<ParticleSystem>(includeInactive: true);
                if (system == null)
                {
                    Log.Error($"[PARTICLE MANAGER] particleEffectPrefabs[{i}] ('{templates[i].Name}') has no particle system; effect {i} plays nothing.");
                    Destroy(copy);
                    break;
                }
                queue.Enqueue(new Pooled(copy, system));
                copy.SetActive(false);
            }
        }
    }

    /// <summary>Plays effect <paramref name="effectId"/> at a world position.</summary>
    public void CallEffect(int effectId, Vector3 pos)
    {
        if (!Take(effectId, out var effect)) return;
        Restart(effect, pos);
        particleEffects![effectId].Enqueue(effect);
    }

    /// <summary>Plays effect <paramref name="effectId"/> at a world position and leaves the copy attached to <paramref name="parent"/>.</summary>
    public void CallEffect(int effectId, Vector3 pos, Transform parent)
    {
        if (!Take(effectId, out var effect)) return;
        Restart(effect, pos);
        effect.Root.Transform.SetParent(parent, keepWorld: true);
        particleEffects![effectId].Enqueue(effect);
    }

    // The head of the ring; copies that went with a destroyed parent leave the ring for good.
    private bool Take(int effectId, out Pooled effect)
    {
        effect = default;
        var effects = particleEffects;
        if (effects == null || (uint)effectId >= (uint)effects.Length)
        {
            Log.Error($"[PARTICLE MANAGER] No effect {effectId} (the manager has {effects?.Length ?? 0}).");
            return false;
        }
        var queue = effects[effectId];
        while (queue.Count > 0)
        {
            effect = queue.Dequeue();
            if (!effect.Root.IsDestroyed && !effect.System.IsDestroyed) return true;
        }
        return false;
    }

    // The copy's root is what was switched off and what is placed: a template may keep its system on a child,
    // authored around the root.
    private static void Restart(in Pooled effect, Vector3 pos)
    {
        effect.Root.SetActive(true);
        effect.System.Restart();
        effect.Root.Transform.Position = pos;
    }

    private readonly record struct Pooled(SceneObject Root, ParticleSystem System);
}
