namespace RazorRun.Engine;

/// <summary>The named layers and masks built from their names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Body = 8;
    public const int Ground = 9;
    public const int Water = 4;
    public const int Block = 10;
    public const int UI = 5;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[Water] = "Water";
        Names[UI] = "UI";
        Names[Body] = "Body";
        Names[Ground] = "Ground";
        Names[Block] = "Block";
    }

    /// <summary>The layer's number, or −1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int All = ~0;
}
