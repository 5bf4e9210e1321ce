/*
 * Scans a component type's methods by reflection and turns the overridden hooks into HookSet
 * flags, cached by type. Component's constructor calls For, so the first instance of a type pays
 * for the scan and later ones get the cached value.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RazorRun.Engine;

/// <summary>Finds once per component type which hooks it overrides, so the frame loop never asks reflection.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    private static readonly (string Name, HookSet Flag)[] Hooks =
    {
        ("Update", HookSet.Update),
        ("LateUpdate", HookSet.LateUpdate),
        ("FixedUpdate", HookSet.FixedUpdate),
        ("OnLevelLoaded", HookSet.LevelLoaded),
        ("OnParticlesStopped", HookSet.ParticlesStopped),
        ("OnTriggerEnter", HookSet.TriggerEnter),
        ("OnTriggerExit", HookSet.TriggerExit),
        ("OnCollisionEnter", HookSet.CollisionEnter),
        ("OnCollisionExit", HookSet.CollisionExit),
    };

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, flag) in Hooks)
        {
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != name || !m.IsVirtual) continue;
                // An override traces back to Component's own declaration, while a method that
                // merely shares the name, such as a new virtual or an overload, does not. An
                // override inherited from an intermediate base class counts too.
                if (m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                {
                    set |= flag;
                    break;
                }
            }
        }
        return set;
    }
}
