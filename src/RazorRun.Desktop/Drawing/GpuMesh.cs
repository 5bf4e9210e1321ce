/*
 * Copies an engine mesh into unmanaged arrays, uploads them through raylib and keeps them so that
 * blend shapes can rewrite them later. The constructor chooses between an indexed and an unindexed
 * layout; _map records the choice, and the write methods and Fits follow it. UpdateBlend changes
 * only positions and normals, so it needs a source for which Fits is true. Dispose releases the
 * arrays and the GPU buffers together.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = RazorRun.Engine.Mesh;
using EngineColor = RazorRun.Engine.Color;

namespace RazorRun.Desktop.Drawing;

/// <summary>
/// The GPU copy of an engine mesh. Triangle order is flipped on the way (the engine's world is left-handed, the GPU's
/// right-handed), and meshes beyond raylib's 16-bit indices are uploaded unindexed.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>
    /// A struct holding raw pointers: copies share the same memory, so none may be used after
    /// Dispose.
    /// </summary>
    public Mesh Mesh;
    public int SourceVersion;
    public int WeightsVersion = -1;
    public int LastUsedFrame;

    // GPU vertex i comes from engine vertex Map[i]; null when they are the same.
    private readonly int[]? _map;
    /// <summary>
    /// Kept between blend updates and replaced only when the vertex count changes, so a steady
    /// animation allocates nothing here.
    /// </summary>
    private Vector3[]? _bakeVertices, _bakeNormals;

    public GpuMesh(EngineMesh source, bool dynamic)
    {
        SourceVersion = source.Version;
        int n = source.VertexCount;
        var idx = source.Indices;
        // At 65535 vertices the highest index is 65534, which fits a ushort. Larger meshes get one
        // vertex per index: 70000 vertices with 100000 triangles become 300000 GPU vertices.
        bool indexed = n <= ushort.MaxValue;
        int count = indexed ? n : idx.Length;
        if (!indexed)
        {
            _map = new int[count];
            // Swapping the last two corners flips the winding: 0, 1, 2 becomes 0, 2, 1.
            for (int t = 0; t + 2 < idx.Length; t += 3) { _map[t] = idx[t]; _map[t + 1] = idx[t + 2]; _map[t + 2] = idx[t + 1]; }
        }
        var m = new Mesh { VertexCount = count, TriangleCount = source.TriangleCount };
        // These must come from raylib's allocator, because UnloadMesh frees them.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                m.Indices[t] = (ushort)idx[t];
                m.Indices[t + 1] = (ushort)idx[t + 2];
                m.Indices[t + 2] = (ushort)idx[t + 1];
            }
        }
        // The write methods work through the field, so it is assigned before they run, and the
        // upload waits until they have filled the arrays.
        Mesh = m;
        WriteVertices(source.Vertices, source.Normals);
        WriteColorsAndUvs(source);
        Raylib.UploadMesh(ref Mesh, dynamic);
    }

    private void WriteVertices(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals)
    {
        var pos = new Span<Vector3>(Mesh.Vertices, Mesh.VertexCount);
        var nrm = new Span<Vector3>(Mesh.Normals, Mesh.VertexCount);
        if (_map == null)
        {
            // The slices throw if the source has fewer vertices than this copy.
            vertices[..pos.Length].CopyTo(pos);
            normals[..nrm.Length].CopyTo(nrm);
            return;
        }
        for (int i = 0; i < _map.Length; i++) { pos[i] = vertices[_map[i]]; nrm[i] = normals[_map[i]]; }
    }

    private void WriteColorsAndUvs(EngineMesh source)
    {
        var colors = source.Colors;
        var uvs = source.Uvs;
        for (int i = 0; i < Mesh.VertexCount; i++)
        {
            // Finds the engine vertex behind GPU vertex i. A mesh without colours becomes white,
            // one without UVs gets zero.
            int s = _map?[i] ?? i;
            var c = colors?[s] ?? EngineColor.White;
            Mesh.Colors[i * 4] = EngineColor.ToByte(c.r);
            Mesh.Colors[i * 4 + 1] = EngineColor.ToByte(c.g);
            Mesh.Colors[i * 4 + 2] = EngineColor.ToByte(c.b);
            Mesh.Colors[i * 4 + 3] = EngineColor.ToByte(c.a);
            var uv = uvs?[s] ?? Vector2.Zero;
            Mesh.TexCoords[i * 2] = uv.X;
            Mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
    }

    /// <summary>Re-skins a dynamic copy from blend-shape weights and sends positions and normals to the GPU.</summary>
    public void UpdateBlend(EngineMesh source, ReadOnlySpan<float> weights)
    {
        int n = source.VertexCount;
        if (_bakeVertices == null || _bakeVertices.Length != n) { _bakeVertices = new Vector3[n]; _bakeNormals = new Vector3[n]; }
        // Baking works in engine vertex order; WriteVertices then spreads the result through _map
        // when the copy is unindexed.
        source.BakeBlendShapes(weights, _bakeVertices, _bakeNormals!);
        WriteVertices(_bakeVertices, _bakeNormals);
        int bytes = Mesh.VertexCount * 3 * sizeof(float);
        // raylib's buffer slot 0 holds positions and slot 2 normals; colours, UVs and indices stay
        // as uploaded.
        Raylib.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, bytes, 0);
        Raylib.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, bytes, 0);
    }

    /// <summary>True when the source still fits this copy (same vertex and triangle counts).</summary>
    public bool Fits(EngineMesh source) =>
        Mesh.TriangleCount == source.TriangleCount && Mesh.VertexCount == (_map == null ? source.VertexCount : source.Indices.Length);

    public void Dispose()
    {
        // After the reset to default both tests fail, so a second Dispose does nothing.
        if (Mesh.VaoId != 0 || Mesh.Vertices != null) Raylib.UnloadMesh(Mesh);
        Mesh = default;
    }
}
