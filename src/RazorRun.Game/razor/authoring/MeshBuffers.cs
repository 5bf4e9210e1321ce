using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Vertex and index arrays of a generated mesh, before they become a render mesh and a collider.</summary>
public sealed class MeshBuffers
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    /// <summary>Linear RGBA, 0..1.</summary>
    public Vector4[] colors = Array.Empty<Vector4>();
    /// <summary>Counter-clockwise triangles seen from outside.</summary>
    public int[] indices = Array.Empty<int>();

    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Smooth normals from the triangles, as every mesh computes them (<see cref="MeshBuilder.SmoothNormals"/>).</summary>
    public void ComputeNormals() => normals = MeshBuilder.SmoothNormals(positions, indices);

    /// <summary>The vertices, normals and triangles built so far.</summary>
    public static MeshBuffers From(MeshBuilder builder)
    {
        var (positions, normals, _, indices) = builder.ToArrays();
        return new MeshBuffers { positions = positions, normals = normals, indices = indices };
    }
}
