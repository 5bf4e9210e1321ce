using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// Jitter's triangle meshes by their content (scaled corners and triangles): building one works out every edge's
/// neighbours, which for a body of a few thousand triangles is most of a mesh collider's cost; a mesh collider given
/// the same triangles again (a scene loaded again) takes the one already built. A mesh is only read once built, so
/// bodies may share it, each with shapes of its own. Holds the last few meshes only.
/// </summary>
internal static class TriangleMeshCache
{
    private const int Capacity = 8;

    private sealed record Entry(ulong Hash, JVector[] Vertices, int[] Indices, TriangleMesh Mesh);

    private static readonly List<Entry> Entries = new();

    /// <summary>The mesh of these corners and triangles; throws what the mesh's construction throws.</summary>
    public static TriangleMesh Get(JVector[] vertices, int[] indices)
    {
        ulong hash = Hash(vertices, indices);
        lock (Entries)
        {
            for (int i = Entries.Count - 1; i >= 0; i--)
            {
                var e = Entries[i];
                if (e.Hash != hash || !Same(e, vertices, indices)) continue;
                Entries.RemoveAt(i);
                Entries.Add(e);
                return e.Mesh;
            }
        }
        // The mesh keeps its own copies; ours are kept to compare the next request with.
        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        lock (Entries)
        {
            Entries.Add(new Entry(hash, (JVector[])vertices.Clone(), (int[])indices.Clone(), mesh));
            if (Entries.Count > Capacity) Entries.RemoveAt(0);
        }
        return mesh;
    }

    /// <summary>Forgets every mesh.</summary>
    public static void Clear()
    {
        lock (Entries) Entries.Clear();
    }

    internal static int Count
    {
        get { lock (Entries) return Entries.Count; }
    }

    private static bool Same(Entry e, JVector[] vertices, int[] indices) =>
        MemoryMarshal.AsBytes(e.Vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(vertices.AsSpan()))
        && e.Indices.AsSpan().SequenceEqual(indices);

    private static ulong Hash(JVector[] vertices, int[] indices)
    {
        // FNV-1a over the bytes: equal content, equal hash; the comparison above settles the rest.
        ulong h = 14695981039346656037UL;
        foreach (byte b in MemoryMarshal.AsBytes(vertices.AsSpan())) h = (h ^ b) * 1099511628211UL;
        foreach (byte b in MemoryMarshal.AsBytes(indices.AsSpan())) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
