using System.Numerics;

namespace RazorRun.Engine;

/// <summary>A renderer whose mesh is reshaped by blend-shape weights (0 = base shape, 100 = full shape; not clamped).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>One weight per blend shape of the mesh; authored, and grown to the mesh's shape count on demand.</summary>
    public float[] blendShapeWeights = Array.Empty<float>();

    /// <summary>Bumped whenever a weight changes, so a GPU copy is re-skinned only then.</summary>
    public int WeightsVersion { get; private set; }

    /// <summary>Sets the weight of blend shape <paramref name="index"/>; an index the mesh does not have is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        int count = mesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count) return;
        if (blendShapeWeights.Length < count) Array.Resize(ref blendShapeWeights, count);
        if (blendShapeWeights[index] == weight) return;
        blendShapeWeights[index] = weight;
        WeightsVersion++;
    }

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)blendShapeWeights.Length ? blendShapeWeights[index] : 0f;

    /// <summary>Writes the blended vertices and normals into the buffers (each at least the mesh's vertex count).</summary>
    public void BakeBlendShapes(Span<Vector3> vertices, Span<Vector3> normals)
    {
        if (mesh == null) return;
        mesh.BakeBlendShapes(blendShapeWeights, vertices, normals);
    }
}
