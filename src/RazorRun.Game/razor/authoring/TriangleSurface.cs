using System.Numerics;

namespace RazorRun.Game;

/// <summary>
/// A body's triangles in world space, for the questions that authoring asks while a level loads (where is the skin
/// under this point, where can hair grow) without waiting for the physics world to settle.
/// </summary>
public sealed class TriangleSurface
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly int[] _indices;

    public TriangleSurface(MeshBuffers mesh, Matrix4x4 localToWorld)
    {
        _positions = new Vector3[mesh.positions.Length];
        _normals = new Vector3[mesh.positions.Length];
        for (int i = 0; i < _positions.Length; i++)
        {
            _positions[i] = Vector3.Transform(mesh.positions[i], localToWorld);
            var n = Vector3.TransformNormal(i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY, localToWorld);
            _normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        _indices = mesh.indices;
    }

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Corners of triangle <paramref name="t"/>.</summary>
    public void Triangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _positions[_indices[3 * t]];
        b = _positions[_indices[3 * t + 1]];
        c = _positions[_indices[3 * t + 2]];
    }

    /// <summary>The smooth normal at barycentric (u, v) of triangle <paramref name="t"/>.</summary>
    public Vector3 NormalAt(int t, float u, float v)
    {
        var n = _normals[_indices[3 * t]] * (1f - u - v) + _normals[_indices[3 * t + 1]] * u + _normals[_indices[3 * t + 2]] * v;
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>Nearest front-facing hit of a ray within <paramref name="maxDistance"/> (direction need not be unit).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        if (direction.LengthSquared() < 1e-20f) return false;
        var dir = Vector3.Normalize(direction);
        float best = maxDistance;
        int bestTri = -1;
        float bu = 0f, bv = 0f;
        if (dir.X == 0f && dir.Z == 0f && float.IsFinite(origin.X) && float.IsFinite(origin.Z))
        {
            // Straight up or down, as every load-time question asks: only the triangles over the ray's column.
            _columns ??= new SurfaceColumns(_positions, _indices);
            foreach (int t in _columns.At(origin.X, origin.Z)) Test(t, origin, dir, ref best, ref bestTri, ref bu, ref bv);
        }
        else
        {
            for (int t = 0; t < _indices.Length / 3; t++) Test(t, origin, dir, ref best, ref bestTri, ref bu, ref bv);
        }
        if (bestTri < 0) return false;
        point = origin + dir * best;
        normal = NormalAt(bestTri, bu, bv);
        return true;
    }

    private SurfaceColumns? _columns;

    private void Test(int t, Vector3 origin, Vector3 dir, ref float best, ref int bestTri, ref float bu, ref float bv)
    {
        Triangle(t, out var a, out var b, out var c);
        var e1 = b - a;
        var e2 = c - a;
        var pv = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, pv);
        // Front faces only (counter-clockwise seen from the ray), as the body's colliders are met.
        if (det < 1e-12f) return;
        float inv = 1f / det;
        var tv = origin - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(dir, qv) * inv;
        if (v < 0f || u + v > 1f) return;
        float d = Vector3.Dot(e2, qv) * inv;
        if (d <= 0f || d >= best) return;
        best = d; bestTri = t; bu = u; bv = v;
    }
}
