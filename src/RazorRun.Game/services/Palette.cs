using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>The look of one zone of levels: materials, colours and gradients, each list indexed by its slot enumeration.</summary>
public sealed class Palette
{
    public List<Material> materials = new();
    public List<Color> colors = new();
    public List<Gradient> gradients = new();
}
