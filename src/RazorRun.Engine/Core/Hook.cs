namespace RazorRun.Engine;

/// <summary>The lifecycle hooks the runtime calls by itself.</summary>
internal enum Hook
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDisable,
    OnDestroy,
    OnParticlesStopped,
}
