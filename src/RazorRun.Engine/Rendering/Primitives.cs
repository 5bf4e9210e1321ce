using System.Collections.Concurrent;
using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Procedural meshes with smooth normals, centred on the origin with unit-ish sizes: cube 1, sphere diameter 1,
/// capsule and cylinder 1 wide and 2 tall along Y, cone 1 wide and 1 tall, plane 10 × 10 facing +Y, quad 1 × 1 facing −Z.
/// </summary>
public static class Primitives
{
    /// <summary>Names that <see cref="Get"/> knows.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "cube", "sphere", "capsule", "cylinder", "cone", "plane", "quad" };

    // Shared instances are built once per process; they are assets, never edited in place.
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Shared = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The shared mesh of that name (case-insensitive), or null for an unknown name. Do not edit it; build your own with Create*.</summary>
    public static Mesh? Get(string name)
    {
        if (string.IsNullOrEmpty(name) || Create(name) == null) return null;
        return Shared.GetOrAdd(name.ToLowerInvariant(), static n => new Lazy<Mesh>(() => Create(n)!)).Value;
    }

    /// <summary>A fresh mesh of that name, or null for an unknown name.</summary>
    public static Mesh? Create(string name) => name.ToLowerInvariant() switch
    {
        "cube" => CreateCube(),
        "sphere" => CreateSphere(),
        "capsule" => CreateCapsule(),
        "cylinder" => CreateCylinder(),
        "cone" => CreateCone(),
        "plane" => CreatePlane(),
        "quad" => CreateQuad(),
        _ => null,
    };

    public static Mesh CreateCube(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int i0 = b.Add(n * h - u * h - v * h, n, new Vector2(0, 0));
            int i1 = b.Add(n * h + u * h - v * h, n, new Vector2(1, 0));
            int i2 = b.Add(n * h + u * h + v * h, n, new Vector2(1, 1));
            int i3 = b.Add(n * h - u * h + v * h, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.Build("cube");
    }

    public static Mesh CreateSphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            var n = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            profile.Add((radius * n.X, radius * n.Y, n));
        }
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.Build("sphere");
    }

    /// <summary>A capsule along Y: <paramref name="height"/> is the full length including both round ends.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI * 0.5f * i / capRings;
            var n = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            profile.Add((radius * n.X, -half + radius * n.Y, n));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * i / capRings;
            var n = new Vector2(MathF.Sin(phi), -MathF.Cos(phi));
            profile.Add((radius * n.X, half + radius * n.Y, n));
        }
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.Build("capsule");
    }

    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        float h = height * 0.5f;
        var b = new MeshBuilder();
        b.Lathe(new List<(float, float, Vector2)> { (radius, -h, Vector2.UnitX), (radius, h, Vector2.UnitX) }, segments);
        b.Cap(radius, h, 1f, segments);
        b.Cap(radius, -h, -1f, segments);
        return b.Build("cylinder");
    }

    public static Mesh CreateCone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        var b = new MeshBuilder();
        b.Cone(radius, -height * 0.5f, height * 0.5f, segments);
        return b.Build("cone");
    }

    public static Mesh CreatePlane(float size = 10f, int subdivisions = 10)
    {
        var b = new MeshBuilder();
        int n = Math.Max(1, subdivisions);
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                b.Add(new Vector3((x / (float)n - 0.5f) * size, 0f, (z / (float)n - 0.5f) * size), Vector3.UnitY, new Vector2(x / (float)n, z / (float)n));
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                b.Quad(i, i + 1, i + n + 2, i + n + 1);
            }
        return b.Build("plane");
    }

    public static Mesh CreateQuad(float size = 1f)
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-h, -h, 0), n, new Vector2(0, 0));
        int i1 = b.Add(new Vector3(h, -h, 0), n, new Vector2(1, 0));
        int i2 = b.Add(new Vector3(h, h, 0), n, new Vector2(1, 1));
        int i3 = b.Add(new Vector3(-h, h, 0), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("quad");
    }
}
