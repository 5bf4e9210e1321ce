namespace RazorRun.Engine;

/// <summary>The enabled renderers that share one mesh and one material, drawn together in one instanced call.</summary>
public sealed class RenderBatch
{
    internal readonly List<MeshRenderer> Items = new();

    internal RenderBatch(Mesh mesh, Material? material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public Material? Material { get; }
    public int Count => Items.Count;
    public MeshRenderer this[int index] => Items[index];
}
