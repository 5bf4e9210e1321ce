using System.Numerics;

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

    /// <summary>Smooth normals: the area-weighted mean of the faces around each vertex.</summary>
    public void ComputeNormals()
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}
