using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Plays the splash effect (pooled effect 0) once, when its object first enters water.</summary>
public class WaterInteract : Component
{
    private const float SplashLift = 0.02f;

    private bool used;

    protected override void OnTriggerEnter(Collider other)
    {
        if (used || !other.Object.CompareTag("Water")) return;
        var p = Transform.Position;
        var position = new Vector3(p.X, other.Transform.Position.Y + SplashLift, p.Z);
        ParticleManager.Instance?.CallEffect(0, position);
        used = true;
        OnInteract();
    }

    public virtual void OnInteract() { }
}
