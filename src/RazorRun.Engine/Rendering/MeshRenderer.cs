namespace RazorRun.Engine;

/// <summary>Draws a mesh with a material at its object's transform. Renderers sharing a mesh and a material are drawn in one batch.</summary>
public class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;

    /// <summary>Multiplies the material colour for this renderer alone, so one batch can still vary in colour.</summary>
    public Color color = Color.White;

    // Where the render world keeps this renderer: its batch and its slots in the lists.
    internal RenderBatch? Batch;
    internal int BatchSlot = -1;
    internal int WorldSlot = -1;

    /// <summary>The colour this renderer is drawn with: material colour × the per-renderer tint.</summary>
    public Color EffectiveColor => (material?.color ?? Color.White) * color;

    protected sealed override void OnEnable() => Runtime.Service<RenderWorld>().Add(this);
    protected sealed override void OnDisable() => Runtime.Service<RenderWorld>().Remove(this);
}
