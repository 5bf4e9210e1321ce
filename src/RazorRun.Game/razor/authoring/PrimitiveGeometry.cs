using System.Numerics;

namespace RazorRun.Game;

/// <summary>Small smooth shapes for props, the razor and hair: rounded boxes (spheres and capsules too), cones, domes, strands.</summary>
public static class PrimitiveGeometry
{
    /// <summary>
    /// A box of <paramref name="size"/> with edges rounded by <paramref name="radius"/>: a subdivided cube pushed out
    /// from an inner box. Size equal to 2 × radius on every axis is a sphere; on two axes, a capsule.
    /// </summary>
    public static MeshBuffers RoundedBox(Vector3 size, float radius, int divisions)
    {
        int n = Math.Max(divisions, 1);
        var half = size * 0.5f;
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z))));
        var inner = half - new Vector3(radius);
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<int>();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in axes)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            u = Vector3.Cross(v, normal);
            int start = pos.Count;
            for (int j = 0; j <= n; j++)
            {
                for (int i = 0; i <= n; i++)
                {
                    // A point on the cube of half size 1, spread so rounded corners get as many rows as flat faces.
                    var c = normal + u * (2f * i / n - 1f) + v * (2f * j / n - 1f);
                    var p = c * half;
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    var nn = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : normal;
                    pos.Add(clamped + nn * radius);
                    nor.Add(nn);
                }
            }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a = start + j * (n + 1) + i;
                    int b = a + 1, c = a + n + 1, d = c + 1;
                    idx.Add(a); idx.Add(b); idx.Add(d);
                    idx.Add(a); idx.Add(d); idx.Add(c);
                }
        }
        var mesh = new MeshBuffers { positions = pos.ToArray(), normals = nor.ToArray(), indices = idx.ToArray() };
        FaceOutwards(mesh, Vector3.Zero);
        return mesh;
    }

    /// <summary>A cone standing on the origin, tip up at <paramref name="height"/>, with a closed base.</summary>
    public static MeshBuffers Cone(float radius, float height, int segments)
    {
        segments = Math.Max(segments, 3);
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int k = 0; k < segments; k++)
        {
            float a0 = k * MathF.Tau / segments, a1 = (k + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            int s = pos.Count;
            pos.Add(p0); pos.Add(new Vector3(0f, height, 0f)); pos.Add(p1);
            idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
            s = pos.Count;
            pos.Add(p0); pos.Add(p1); pos.Add(Vector3.Zero);
            idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
        }
        var mesh = new MeshBuffers { positions = pos.ToArray(), indices = idx.ToArray() };
        FaceOutwards(mesh, new Vector3(0f, height * 0.3f, 0f));
        mesh.ComputeNormals();
        return mesh;
    }

    /// <summary>
    /// A round bump on the ground plane: <paramref name="profile"/> gives the height at a radius fraction 0 (middle) … 1 (rim).
    /// Every call with the same rings and segments has the same topology, so shapes of one bump can be blended.
    /// </summary>
    public static MeshBuffers Dome(float radius, int rings, int segments, Func<float, float> profile)
    {
        rings = Math.Max(rings, 2);
        segments = Math.Max(segments, 3);
        var pos = new Vector3[1 + rings * segments];
        pos[0] = new Vector3(0f, profile(0f), 0f);
        for (int r = 1; r <= rings; r++)
        {
            float f = r / (float)rings;
            for (int k = 0; k < segments; k++)
            {
                float a = k * MathF.Tau / segments;
                pos[1 + (r - 1) * segments + k] = new Vector3(MathF.Cos(a) * radius * f, profile(f), MathF.Sin(a) * radius * f);
            }
        }
        var idx = new List<int>();
        for (int k = 0; k < segments; k++)
        {
            int k1 = (k + 1) % segments;
            idx.Add(0); idx.Add(1 + k1); idx.Add(1 + k);
        }
        for (int r = 1; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                int a = 1 + (r - 1) * segments + k, b = 1 + (r - 1) * segments + k1;
                int c = 1 + r * segments + k, d = 1 + r * segments + k1;
                idx.Add(a); idx.Add(b); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(c);
            }
        var mesh = new MeshBuffers { positions = pos, indices = idx.ToArray() };
        mesh.ComputeNormals();
        if (mesh.normals[0].Y < 0f)
        {
            FlipAll(mesh);
            mesh.ComputeNormals();
        }
        return mesh;
    }

    /// <summary>
    /// One hair strand of unit length standing on the origin along +y, unit radius at the root tapering to
    /// <paramref name="tipRadius"/>, with a slight bend towards +z; scaled per strand (thickness, length, thickness).
    /// </summary>
    public static MeshBuffers Strand(int sides, int rows, float tipRadius, float bend)
    {
        sides = Math.Max(sides, 3);
        rows = Math.Max(rows, 1);
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int r = 0; r <= rows; r++)
        {
            float t = r / (float)rows;
            float rad = 1f + (tipRadius - 1f) * t;
            var c = new Vector3(0f, t, bend * t * t);
            for (int k = 0; k < sides; k++)
            {
                float a = k * MathF.Tau / sides;
                pos.Add(c + new Vector3(MathF.Cos(a) * rad, 0f, MathF.Sin(a) * rad));
            }
        }
        int tip = pos.Count;
        pos.Add(new Vector3(0f, 1.02f, bend));
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                int a = r * sides + k, b = r * sides + k1, c = (r + 1) * sides + k, d = (r + 1) * sides + k1;
                idx.Add(a); idx.Add(d); idx.Add(b);
                idx.Add(a); idx.Add(c); idx.Add(d);
            }
        for (int k = 0; k < sides; k++)
        {
            int k1 = (k + 1) % sides;
            idx.Add(rows * sides + k); idx.Add(tip); idx.Add(rows * sides + k1);
        }
        var mesh = new MeshBuffers { positions = pos.ToArray(), indices = idx.ToArray() };
        // Outward from the strand's own axis.
        double outward = 0;
        for (int i = 0; i < mesh.indices.Length; i += 3)
        {
            var pa = mesh.positions[mesh.indices[i]];
            var face = Vector3.Cross(mesh.positions[mesh.indices[i + 1]] - pa, mesh.positions[mesh.indices[i + 2]] - pa);
            outward += Vector3.Dot(face, new Vector3(pa.X, 0f, pa.Z - bend * pa.Y * pa.Y));
        }
        if (outward < 0) FlipAll(mesh);
        mesh.ComputeNormals();
        return mesh;
    }

    private static void FaceOutwards(MeshBuffers mesh, Vector3 centre)
    {
        double outward = 0;
        for (int i = 0; i < mesh.indices.Length; i += 3)
        {
            var pa = mesh.positions[mesh.indices[i]];
            var face = Vector3.Cross(mesh.positions[mesh.indices[i + 1]] - pa, mesh.positions[mesh.indices[i + 2]] - pa);
            outward += Vector3.Dot(face, pa - centre);
        }
        if (outward < 0) FlipAll(mesh);
    }

    private static void FlipAll(MeshBuffers mesh)
    {
        var idx = mesh.indices;
        for (int i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
    }
}
