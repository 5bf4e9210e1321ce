using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Zoning without palettes: every "Ground" renderer wears one material per zone of levels; zone 0 keeps the authored look.</summary>
public sealed class SimpleZoningManager : Component
{
    public Material[] materials = Array.Empty<Material>();
    public bool isZoning = true;
    public int levelsPerMaterial = 3;

    protected override void Start()
    {
        if (!isZoning || SampleLevels.Current(this) is not int level) return;
        if (materials == null || materials.Length == 0 || levelsPerMaterial < 1)
        {
            Log.Error($"[SIMPLE ZONING MANAGER] needs at least one of materials and levelsPerMaterial of 1 or more " +
                      $"(has {materials?.Length ?? 0} materials, levelsPerMaterial {levelsPerMaterial}); the ground keeps its authored look.");
            return;
        }

        int index = ZoningManager.Zone(level, levelsPerMaterial, materials.Length);
        if (index < 1) return;

        var grounds = new List<SceneObject>();
        Scene.FindAllWithTag("Ground", grounds);
        // The material itself is shared by every ground renderer; no copies.
        foreach (var ground in grounds)
        {
            var renderer = ground.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.material = materials[index];
        }
    }
}
