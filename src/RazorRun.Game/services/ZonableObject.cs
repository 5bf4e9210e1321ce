using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Wears the material of one slot of the zone's palette, taken once the zoning manager is ready.</summary>
public sealed class ZonableObject : Component
{
    private const float RetryDelay = 0.1f;

    public Materials material;

    protected override void Start() => ApplyMaterial();

    // Also run by name as a delayed call while the manager is not ready.
    private void ApplyMaterial()
    {
        var manager = ZoningManager.instance;
        if (manager == null || manager.IsDestroyed) return;
        if (!manager.isReady)
        {
            Invoke(nameof(ApplyMaterial), RetryDelay);
            return;
        }
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.material = manager.GetMaterial(material);
    }
}
