using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Makes a moving prop deadly: the razor touching its trigger dies as on a pimple.</summary>
public class HazardContact : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        other.Object.GetComponent<Health>()?.Die(Object);
    }
}
