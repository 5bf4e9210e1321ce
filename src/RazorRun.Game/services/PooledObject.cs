using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Sends an object spawned through the object pool back to its pool when its particle system stops.</summary>
public class PooledObject : Component
{
    public bool isParticle;

    protected override void Start()
    {
        if (!isParticle) return;
        var system = GetComponent<ParticleSystem>();
        if (system != null) system.stopAction = ParticleStopAction.Callback;
    }

    protected override void OnParticlesStopped() => Die();

    private void Die() => Runtime.Service<ObjectPool>().Recycle(Object);
}
