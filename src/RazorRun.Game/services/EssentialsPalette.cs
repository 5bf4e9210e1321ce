using RazorRun.Engine;

namespace RazorRun.Game;

public static partial class Essentials
{
    /// <summary>The material in <paramref name="material"/>'s slot of the zone's palette; null without a zoning manager.</summary>
    public static Material? GetMaterial(Materials material) => Zoning("GetMaterial")?.GetMaterial(material);

    /// <summary>The colour in <paramref name="color"/>'s slot of the zone's palette; white without a zoning manager.</summary>
    public static Color GetColor(Colors color) => Zoning("GetColor")?.GetColor(color) ?? Color.White;

    /// <summary>The gradient in <paramref name="gradient"/>'s slot of the zone's palette; null without a zoning manager.</summary>
    public static Gradient? GetGradient(Gradients gradient) => Zoning("GetGradient")?.GetGradient(gradient);

    private static ZoningManager? Zoning(string operation)
    {
        var manager = ZoningManager.instance;
        if (manager != null && !manager.IsDestroyed) return manager;
        Runtime.Current?.Log.Error($"[ESSENTIALS] {operation}: no zoning manager in the scene.");
        return null;
    }
}
