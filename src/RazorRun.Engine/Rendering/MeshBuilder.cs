using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Builds triangle geometry piece by piece: vertices, triangles (as given, or turned to face along their normals),
/// surfaces of revolution, caps and cones, a winding check, and the one smooth-normal computation every mesh uses.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();

    public int VertexCount => _v.Count;
    public int TriangleCount => _i.Count / 3;

    /// <summary>Adds a vertex; returns its index. A zero normal is filled in by <see cref="ComputeNormals"/>.</summary>
    public int Add(Vector3 position, Vector3 normal = default, Vector2 uv = default)
    {
        _v.Add(position); _n.Add(normal); _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle with the winding given: front faces are those whose (b − a) × (c − a) points outwards.</summary>
    public void Triangle(int a, int b, int c)
    {
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>Adds a triangle turned to face along its vertices' normals, so a builder need not get the winding right.</summary>
    public void Facing(int a, int b, int c)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        var want = _n[a] + _n[b] + _n[c];
        if (Vector3.Dot(face, want) < 0f) (b, c) = (c, b);
        Triangle(a, b, c);
    }

    /// <summary>Two triangles a-b-c and a-c-d, each facing along its normals.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Facing(a, b, c);
        Facing(a, c, d);
    }

    /// <summary>Revolves a profile (radius, height, normal in the radius/height plane) about Y.</summary>
    public void Lathe(IReadOnlyList<(float R, float Y, Vector2 N)> profile, int segments)
    {
        int start = _v.Count;
        for (int i = 0; i < profile.Count; i++)
        {
            var (r, y, n) = profile[i];
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                Add(new Vector3(r * cos, y, r * sin), Vector3.Normalize(new Vector3(n.X * cos, n.Y, n.X * sin)),
                    new Vector2(s / (float)segments, i / (float)(profile.Count - 1)));
            }
        }
        int row = segments + 1;
        for (int i = 0; i + 1 < profile.Count; i++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + i * row + s;
                int b = a + 1, c = a + row + 1, d = a + row;
                // Skip slivers where a ring shrinks to the axis (sphere poles).
                if (profile[i].R < 1e-6f) Facing(a, c, d);
                else if (profile[i + 1].R < 1e-6f) Facing(a, b, c);
                else Quad(a, b, c, d);
            }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up (<paramref name="side"/> 1) or down (−1).</summary>
    public void Cap(float radius, float y, float side, int segments)
    {
        var n = new Vector3(0, side, 0);
        int centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = _v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            Add(new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a)), n, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < segments; s++) Facing(centre, first + s, first + s + 1);
    }

    /// <summary>A cone about Y with its closed base at <paramref name="bottom"/> and its tip at <paramref name="top"/>, smooth along its side.</summary>
    public void Cone(float radius, float bottom, float top, int segments)
    {
        segments = Math.Max(segments, 3);
        var slope = Vector2.Normalize(new Vector2(top - bottom, radius));
        // The tip is a tiny ring so each side column keeps its own normal.
        Lathe(new[] { (radius, bottom, slope), (radius * 1e-4f, top, slope) }, segments);
        Cap(radius, bottom, -1f, segments);
    }

    /// <summary>Turns every triangle over when most of the surface faces towards <paramref name="centre"/> rather than away.</summary>
    public void FaceOutwards(Vector3 centre) => FaceOutwards(p => p - centre);

    /// <summary>Turns every triangle over when most of the surface faces against <paramref name="outwardAt"/> (a direction at a point).</summary>
    public void FaceOutwards(Func<Vector3, Vector3> outwardAt)
    {
        double outward = 0;
        for (int i = 0; i < _i.Count; i += 3)
        {
            var pa = _v[_i[i]];
            var face = Vector3.Cross(_v[_i[i + 1]] - pa, _v[_i[i + 2]] - pa);
            outward += Vector3.Dot(face, outwardAt(pa));
        }
        if (outward < 0) FlipAll();
    }

    /// <summary>Reverses the winding of every triangle.</summary>
    public void FlipAll()
    {
        for (int i = 0; i < _i.Count; i += 3) (_i[i + 1], _i[i + 2]) = (_i[i + 2], _i[i + 1]);
    }

    /// <summary>Replaces every normal with the smooth normal of the triangles so far (see <see cref="SmoothNormals"/>).</summary>
    public void ComputeNormals()
    {
        var normals = SmoothNormals(_v.ToArray(), _i.ToArray());
        for (int i = 0; i < normals.Length; i++) _n[i] = normals[i];
    }

    public Vector3 NormalAt(int vertex) => _n[vertex];

    public (Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices) ToArrays() =>
        (_v.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());

    public Mesh Build(string name)
    {
        var m = new Mesh(name);
        m.SetData(_v.ToArray(), _i.ToArray(), _n.ToArray(), null, _uv.ToArray());
        return m;
    }

    /// <summary>
    /// Smooth normals: area-weighted face normals summed at each position, so vertices split for texture seams
    /// still shade as one surface. A vertex no triangle touches gets +Y.
    /// </summary>
    public static Vector3[] SmoothNormals(Vector3[] positions, int[] indices, Vector3[]? into = null)
    {
        var sum = new Vector3[positions.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            sum[a] += n; sum[b] += n; sum[c] += n;
        }
        var byPosition = new Dictionary<Vector3, Vector3>(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            byPosition.TryGetValue(positions[i], out var acc);
            byPosition[positions[i]] = acc + sum[i];
        }
        var normals = into != null && into.Length == positions.Length ? into : new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var n = byPosition[positions[i]];
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        return normals;
    }
}
