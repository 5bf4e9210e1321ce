using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Picks the palette of the player's zone of levels once, when the scene is created, so that zonable objects can
/// take their look from it in their start hooks.
/// </summary>
public sealed class ZoningManager : Component
{
    public static ZoningManager? instance;
    public List<Palette> palettes = new();
    public int levelsPerPalette;
    public Palette? activePalette;
    public bool isReady;

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;

        if (palettes == null || palettes.Count == 0)
        {
            Log.Error("NO PALETTES IN ZONING MANAGER (palettes is empty)");
            return;
        }

        int index = 0;
        // The player's level, or a sample game's own (see SampleLevels); a scene opened on its own wears zone 0.
        if (SampleLevels.Current(this) is int level)
        {
            if (levelsPerPalette <= 0) levelsPerPalette = 1;
            index = Zone(level, levelsPerPalette, palettes.Count);
        }
        isReady = true;
        activePalette = palettes[index];
    }

    /// <summary>The zone of a level: (level / levels per zone) mod zones. Levels start at 1, so the first zone is one level short.</summary>
    internal static int Zone(int level, int levelsPerZone, int zones)
    {
        int index = level / levelsPerZone % zones;
        // A negative level would index before the list; wrap it round instead.
        return index < 0 ? index + zones : index;
    }

    public Material? GetMaterial(Materials material)
    {
        var palette = Active("GetMaterial");
        if (palette == null) return null;
        int i = (int)material;
        if ((uint)i < (uint)palette.materials.Count) return palette.materials[i];
        Log.Error($"[ZONING MANAGER] The active palette has no material in slot {material} ({palette.materials.Count} materials).");
        return null;
    }

    public Color GetColor(Colors color)
    {
        var palette = Active("GetColor");
        if (palette == null) return Color.White;
        int i = (int)color;
        if ((uint)i < (uint)palette.colors.Count) return palette.colors[i];
        Log.Error($"[ZONING MANAGER] The active palette has no colour in slot {(int)color} ({palette.colors.Count} colours).");
        return Color.White;
    }

    public Gradient? GetGradient(Gradients gradient)
    {
        var palette = Active("GetGradient");
        if (palette == null) return null;
        int i = (int)gradient;
        if ((uint)i < (uint)palette.gradients.Count) return palette.gradients[i];
        Log.Error($"[ZONING MANAGER] The active palette has no gradient in slot {(int)gradient} ({palette.gradients.Count} gradients).");
        return null;
    }

    /// <summary>
    /// The colour in a slot of the live zone palette, for content that may or may not sit in a zoned scene: false,
    /// with nothing logged, when no manager is ready or its palette has no such slot.
    /// </summary>
    public static bool TryGetZoneColor(Colors color, out Color value)
    {
        var palette = ReadyPalette();
        int i = (int)color;
        if (palette != null && (uint)i < (uint)palette.colors.Count) { value = palette.colors[i]; return true; }
        value = default;
        return false;
    }

    /// <summary>The gradient in a slot of the live zone palette, or null (nothing logged) as for <see cref="TryGetZoneColor"/>.</summary>
    public static Gradient? ZoneGradient(Gradients gradient)
    {
        var palette = ReadyPalette();
        int i = (int)gradient;
        return palette != null && (uint)i < (uint)palette.gradients.Count ? palette.gradients[i] : null;
    }

    private static Palette? ReadyPalette()
    {
        var m = instance;
        return m != null && !m.IsDestroyed && m.isReady ? m.activePalette : null;
    }

    // The getters read the published manager's palette, whichever manager they are called on.
    private Palette? Active(string operation)
    {
        var palette = instance?.activePalette;
        if (palette == null) Log.Error($"[ZONING MANAGER] {operation}: no palette is active.");
        return palette;
    }
}
