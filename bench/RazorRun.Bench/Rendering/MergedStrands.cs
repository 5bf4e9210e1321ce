using System.Numerics;
using Raylib_cs;
using RazorRun.Desktop.Drawing;
using RazorRun.Engine;
using EngineColor = RazorRun.Engine.Color;
using RenderBatch = RazorRun.Engine.RenderBatch;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace RazorRun.Bench.Rendering;

/// <summary>
/// The still members of one large ribbon batch merged into a few static vertex buffers, one per spatial chunk, so
/// thousands of instances cost a handful of plain draws instead of one instanced draw each. A member whose
/// transform or tint changes, or that leaves the batch, is collapsed to zero area in its chunk (a sub-buffer update
/// of its own vertices) and from then on drawn by the instanced path. Built once from the batch as it first appears.
/// </summary>
/// <summary>
/// A ribbon batch's strands merged, as they stand, into a few static vertex buffers (one per spatial chunk, drawn
/// nearest first): the same strands as the instanced draw, in a handful of plain draws instead of one instance
/// each, to tell what a strand costs by its instance and what by its triangles and pixels. The vertex stage turns
/// each strand to the eye from per-vertex inputs exactly as the instanced path does from the instance matrix.
/// </summary>
internal sealed unsafe class MergedStrands : IDisposable
{
    private const float CellSize = 0.5f;

    /// <summary>
    /// The vertex stage: the vertex sits on the strand's centre line (position), with the way along it (normal), the
    /// axis it turns about and its signed half width (tangent), the offset to the strand's origin (texcoords) and the
    /// strand's tint (colour).
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 fragSide;
        out vec4 fragColor;
        out vec3 fragTint;
        void main()
        {
            vec3 origin = vertexPosition + vec3(vertexTexCoord, vertexTexCoord2.x);
            vec3 side = cross(vertexTangent.xyz, viewPos - origin);
            float len = length(side);
            side = len > 1e-12 ? side / len : vec3(1.0, 0.0, 0.0);
            vec3 world = vertexPosition + side * vertexTangent.w;
            fragNormal = normalize(cross(side, normalize(vertexNormal)));
            fragSide = side * sign(vertexTangent.w);
            fragPosition = world;
            fragColor = vec4(vertexColor.rgb, 1.0);
            fragTint = vec3(1.0);
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    private struct Chunk
    {
        public RlMesh Mesh;
        public Vector3 Centre;
        public float Radius;
    }

    private readonly int[] _chunkOf, _firstVertex;
    private readonly EngineColor[] _tint;
    private readonly Chunk[] _chunks;
    private readonly int[] _drawOrder;
    private readonly float[] _distance;
    private readonly int _perInstance;

    public MergedStrands(RenderBatch batch)
    {
        var mesh = batch.Mesh;
        int n = batch.Count;
        _perInstance = mesh.VertexCount;
        _chunkOf = new int[n];
        _firstVertex = new int[n];
        _tint = new EngineColor[n];
        var worlds = new Matrix4x4[n];
        var origins = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var r = batch[i];
            worlds[i] = r.Transform.LocalToWorld;
            origins[i] = worlds[i].Translation;
            _tint[i] = r.color;
        }
        var order = new int[n];
        var starts = new List<int>();
        MergedStrandLayout.Chunk(origins, CellSize, ushort.MaxValue / _perInstance, order, starts);
        _chunks = new Chunk[starts.Count - 1];
        _drawOrder = new int[_chunks.Length];
        _distance = new float[_chunks.Length];
        var scratch = new MergedStrandLayout.Vertex[_perInstance];
        for (int c = 0; c < _chunks.Length; c++)
            _chunks[c] = Build(mesh, order.AsSpan(starts[c], starts[c + 1] - starts[c]), worlds, c, scratch);
    }

    public int ChunkCount => _chunks.Length;

    private Chunk Build(RazorRun.Engine.Mesh mesh, ReadOnlySpan<int> members, Matrix4x4[] worlds, int chunk, MergedStrandLayout.Vertex[] scratch)
    {
        int nv = _perInstance, count = members.Length * nv;
        var src = mesh.Indices;
        var m = new RlMesh { VertexCount = count, TriangleCount = members.Length * mesh.TriangleCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Tangents = (float*)Raylib.MemAlloc((uint)(count * 4 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        m.TexCoords2 = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(members.Length * src.Length * sizeof(ushort)));
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int k = 0; k < members.Length; k++)
        {
            int slot = members[k], first = k * nv;
            _chunkOf[slot] = chunk;
            _firstVertex[slot] = first;
            MergedStrandLayout.Write(worlds[slot], mesh.Vertices, mesh.Normals, scratch);
            var tint = _tint[slot];
            for (int j = 0; j < nv; j++)
            {
                ref readonly var v = ref scratch[j];
                int i = first + j;
                Put3(m.Vertices, i, v.Centre);
                Put3(m.Normals, i, v.Along);
                m.Tangents[i * 4] = v.Axis.X;
                m.Tangents[i * 4 + 1] = v.Axis.Y;
                m.Tangents[i * 4 + 2] = v.Axis.Z;
                m.Tangents[i * 4 + 3] = v.HalfWidth;
                m.TexCoords[i * 2] = v.ToOrigin.X;
                m.TexCoords[i * 2 + 1] = v.ToOrigin.Y;
                m.TexCoords2[i * 2] = v.ToOrigin.Z;
                m.TexCoords2[i * 2 + 1] = 0f;
                m.Colors[i * 4] = EngineColor.ToByte(tint.r);
                m.Colors[i * 4 + 1] = EngineColor.ToByte(tint.g);
                m.Colors[i * 4 + 2] = EngineColor.ToByte(tint.b);
                m.Colors[i * 4 + 3] = 255;
                // The ribbon may turn any way about its axis: its reach is its half width on every side.
                var reach = new Vector3(MathF.Abs(v.HalfWidth));
                min = Vector3.Min(min, v.Centre - reach);
                max = Vector3.Max(max, v.Centre + reach);
            }
            // Triangle order flipped as for every GPU copy (left-handed world, right-handed GPU).
            int at = k * src.Length;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                m.Indices[at + t] = (ushort)(first + src[t]);
                m.Indices[at + t + 1] = (ushort)(first + src[t + 2]);
                m.Indices[at + t + 2] = (ushort)(first + src[t + 1]);
            }
        }
        Raylib.UploadMesh(ref m, false);
        return new Chunk { Mesh = m, Centre = (min + max) * 0.5f, Radius = (max - min).Length() * 0.5f };
    }

    private static void Put3(float* at, int i, Vector3 v)
    {
        at[i * 3] = v.X;
        at[i * 3 + 1] = v.Y;
        at[i * 3 + 2] = v.Z;
    }

    /// <summary>
    /// Draws the chunks in view, nearest first so that the depth test spares the shading of what they hide, with the
    /// still shader's material; returns how many draws it issued.
    /// </summary>
    public int Draw(in ViewFrustum frustum, Vector3 eye, RlMaterial material)
    {
        int inView = 0;
        for (int c = 0; c < _chunks.Length; c++)
        {
            ref readonly var chunk = ref _chunks[c];
            if (!frustum.Sees(chunk.Centre, chunk.Radius)) continue;
            float d = Vector3.DistanceSquared(chunk.Centre, eye);
            int at = inView++;
            while (at > 0 && _distance[at - 1] > d) { _distance[at] = _distance[at - 1]; _drawOrder[at] = _drawOrder[at - 1]; at--; }
            _distance[at] = d;
            _drawOrder[at] = c;
        }
        for (int i = 0; i < inView; i++) Raylib.DrawMesh(_chunks[_drawOrder[i]].Mesh, material, Matrix4x4.Identity);
        return inView;
    }

    /// <summary>Frees a material from raylib's default (its maps array is raylib's allocation; the shader is the caller's).</summary>
    public static void FreeMaterial(RlMaterial material)
    {
        if (material.Maps != null) Raylib.MemFree(material.Maps);
    }

    public void Dispose()
    {
        for (int c = 0; c < _chunks.Length; c++)
        {
            if (_chunks[c].Mesh.VaoId != 0 || _chunks[c].Mesh.Vertices != null) Raylib.UnloadMesh(_chunks[c].Mesh);
            _chunks[c].Mesh = default;
        }
    }
}
