using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Triangle geometry shared by renderers: positions, normals, optional colours and texture coordinates, indices,
/// and optional blend shapes. Front faces are those whose (v1 − v0) × (v2 − v0) points outwards.
/// <see cref="Version"/> changes with every edit so a GPU copy knows when to refresh.
/// </summary>
public sealed class Mesh
{
    private readonly List<BlendShape> _blendShapes = new();

    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();

    /// <summary>Per-vertex colours, or null for white.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Texture coordinates, or null when the mesh has none.</summary>
    public Vector2[]? Uvs { get; private set; }

    public int[] Indices { get; private set; } = Array.Empty<int>();
    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;
    public int BlendShapeCount => _blendShapes.Count;
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped on every change of the geometry or the blend shapes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A cheaper stand-in drawn instead of this mesh for renderers farther than <see cref="FarDistance"/> from the
    /// camera (null: this mesh at every distance). It should cover about what this mesh covers.
    /// </summary>
    public Mesh? Far { get; set; }

    /// <summary>World distance from the camera beyond which <see cref="Far"/> is drawn.</summary>
    public float FarDistance { get; set; }

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Replaces the geometry. Missing normals are computed (smooth); array lengths must agree.</summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {vertices.Length} vertices.", nameof(indices));
        CheckLength(normals, vertices.Length, nameof(normals));
        CheckLength(colors, vertices.Length, nameof(colors));
        CheckLength(uvs, vertices.Length, nameof(uvs));
        if (_blendShapes.Count > 0 && vertices.Length != Vertices.Length) _blendShapes.Clear();
        Vertices = vertices;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        if (normals == null) { Normals = new Vector3[vertices.Length]; RecalculateNormals(); }
        else { Normals = normals; Touch(); }
    }

    private void CheckLength<T>(T[]? array, int count, string name)
    {
        if (array != null && array.Length != count)
            throw new ArgumentException($"Mesh '{Name}': {name} has {array.Length} entries for {count} vertices.", name);
    }

    /// <summary>Sets every vertex colour (null: back to white).</summary>
    public void SetColors(Color[]? colors)
    {
        CheckLength(colors, Vertices.Length, nameof(colors));
        Colors = colors;
        Touch();
    }

    /// <summary>Paints every vertex one colour.</summary>
    public void SetColor(Color color)
    {
        var c = new Color[Vertices.Length];
        Array.Fill(c, color);
        SetColors(c);
    }

    /// <summary>Adds a blend shape; returns its index.</summary>
    public int AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        CheckLength(deltaVertices, Vertices.Length, nameof(deltaVertices));
        CheckLength(deltaNormals, Vertices.Length, nameof(deltaNormals));
        _blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));
        Touch();
        return _blendShapes.Count - 1;
    }

    /// <summary>Index of the blend shape called <paramref name="name"/>, or −1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < _blendShapes.Count; i++) if (_blendShapes[i].Name == name) return i;
        return -1;
    }

    /// <summary>Smooth normals, computed as <see cref="MeshBuilder.SmoothNormals"/> does.</summary>
    public void RecalculateNormals()
    {
        Normals = MeshBuilder.SmoothNormals(Vertices, Indices, Normals);
        Touch();
    }

    /// <summary>Records an edit made directly in the arrays.</summary>
    public void MarkChanged() => Touch();

    private void Touch()
    {
        Version++;
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Vertices) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>
    /// Writes the blended vertices: base plus each shape's offsets × weight / 100. Weights are not clamped, so an
    /// overshoot past 100 (or below 0) extrapolates, as animation code may rely on.
    /// </summary>
    public void BakeBlendShapes(ReadOnlySpan<float> weights, Span<Vector3> vertices, Span<Vector3> normals)
    {
        int n = Vertices.Length;
        if (vertices.Length < n || normals.Length < n) throw new ArgumentException($"Mesh '{Name}': bake buffers must hold {n} vertices.");
        Vertices.AsSpan().CopyTo(vertices);
        Normals.AsSpan().CopyTo(normals);
        bool normalsMoved = false;
        int shapes = Math.Min(weights.Length, _blendShapes.Count);
        for (int s = 0; s < shapes; s++)
        {
            float w = weights[s] * 0.01f;
            if (w == 0f) continue;
            var shape = _blendShapes[s];
            var dv = shape.DeltaVertices;
            for (int i = 0; i < n; i++) vertices[i] += dv[i] * w;
            var dn = shape.DeltaNormals;
            if (dn == null) continue;
            normalsMoved = true;
            for (int i = 0; i < n; i++) normals[i] += dn[i] * w;
        }
        if (!normalsMoved) return;
        for (int i = 0; i < n; i++)
        {
            float l = normals[i].LengthSquared();
            if (l > 1e-20f) normals[i] /= MathF.Sqrt(l);
        }
    }
}
