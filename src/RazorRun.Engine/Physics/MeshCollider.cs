using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// A static triangle mesh in the object's space: <see cref="vertices"/> and <see cref="indices"/> (three per triangle).
/// Triangles are one-sided: collisions and ray casts only meet the face whose corners run counter-clockwise
/// when seen from outside (a mirroring scale keeps them facing out). A body holding a mesh collider never becomes dynamic (a rigid body on it acts kinematic).
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[]? vertices;
    public int[]? indices;

    /// <summary>Replaces the mesh; a registered collider rebuilds its shapes at once.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        vertices = meshVertices;
        indices = meshIndices;
        Body?.World.Sync.Rebuild(Body);
    }

    internal override bool IsMesh => true;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, Log log)
    {
        var v = vertices;
        var idx = indices;
        if (v == null || idx == null || v.Length == 0 || idx.Length < 3) return;
        if (idx.Length % 3 != 0)
        {
            log.Error($"[PHYSICS] '{Object.Path}': MeshCollider.indices: {idx.Length} entries is not a multiple of three; the mesh has no collision.");
            return;
        }
        for (int i = 0; i < idx.Length; i++)
        {
            if ((uint)idx[i] >= (uint)v.Length)
            {
                log.Error($"[PHYSICS] '{Object.Path}': MeshCollider.indices[{i}]: {idx[i]} is outside the {v.Length} vertices; the mesh has no collision.");
                return;
            }
        }
        var scaled = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) scaled[i] = PhysicsMath.ToJ(v[i] * scale);
        // A mirroring scale (an odd number of negative axes) turns every triangle's corners the other way round,
        // which would leave the mesh met from inside only: give them back their turn. An axis scaled to nothing
        // mirrors nothing, so the axes are counted rather than multiplied.
        if ((scale.X < 0f) ^ (scale.Y < 0f) ^ (scale.Z < 0f)) idx = Reversed(idx);
        TriangleMesh mesh;
        try { mesh = TriangleMeshCache.Get(scaled, idx); }
        catch (Exception e)
        {
            log.Error($"[PHYSICS] '{Object.Path}': MeshCollider: the mesh was rejected ({e.Message}); it has no collision.");
            return;
        }
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }

    private static int[] Reversed(int[] idx)
    {
        var r = new int[idx.Length];
        for (int i = 0; i < idx.Length; i += 3)
        {
            r[i] = idx[i];
            r[i + 1] = idx[i + 2];
            r[i + 2] = idx[i + 1];
        }
        return r;
    }

    internal override int ShapeSignature() =>
        HashCode.Combine(vertices == null ? 0 : RuntimeHelpers.GetHashCode(vertices), vertices?.Length ?? 0,
            indices == null ? 0 : RuntimeHelpers.GetHashCode(indices), indices?.Length ?? 0);
}
