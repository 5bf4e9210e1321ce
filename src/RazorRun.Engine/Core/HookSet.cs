/*
 * Bit flags that HookTable combines into one value per component type, which each Component stores
 * when constructed.
 */
namespace RazorRun.Engine;

/// <summary>Which hooks a component type overrides.</summary>
[Flags]
public enum HookSet
{
    None = 0,
    Update = 1 << 0,
    LateUpdate = 1 << 1,
    FixedUpdate = 1 << 2,
    LevelLoaded = 1 << 3,
    ParticlesStopped = 1 << 4,
    TriggerEnter = 1 << 5,
    TriggerExit = 1 << 6,
    CollisionEnter = 1 << 7,
    CollisionExit = 1 << 8,
}
