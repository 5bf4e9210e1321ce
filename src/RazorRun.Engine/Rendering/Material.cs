namespace RazorRun.Engine;

/// <summary>How a surface looks: base colour, optional texture, lit or flat, glow. Scene files write it inline by field name.</summary>
public sealed class Material
{
    public string name = "material";
    public Color color = Color.White;

    /// <summary>Name of a texture asset, or null for none.</summary>
    public string? texture;

    /// <summary>False draws the colour flat, ignoring lights (confetti, effects, overlays).</summary>
    public bool lit = true;

    /// <summary>Added on top of the lit colour.</summary>
    public Color emission = Color.Black;

    /// <summary>Strength of the soft highlight, 0..1.</summary>
    public float specular = 0.25f;

    /// <summary>Strength of the bright rim at grazing angles, 0..1.</summary>
    public float rim = 0.35f;

    /// <summary>
    /// Draws the mesh as a ribbon that turns about its local y axis to face the camera, shaded as if it were round
    /// (thin strands, wires, blades of grass): each vertex's x is its distance from the axis across the view, its y
    /// and z place it on the axis (which may bend), and its normal gives the axis' direction there. One edge pair per
    /// row is enough.
    /// </summary>
    public bool ribbon;

    public Material() { }

    public Material(Color color, bool lit = true) { this.color = color; this.lit = lit; }

    public Material Clone() => (Material)MemberwiseClone();
}
