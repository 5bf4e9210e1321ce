using System.Numerics;

namespace RazorRun.Engine;

/// <summary>A named morph target of a mesh: per-vertex offsets added at full weight (100).</summary>
public sealed class BlendShape
{
    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }
    public Vector3[] DeltaVertices { get; }

    /// <summary>Normal offsets; null when the shape leaves the normals alone.</summary>
    public Vector3[]? DeltaNormals { get; }
}
