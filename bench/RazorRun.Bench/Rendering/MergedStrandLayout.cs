using System.Numerics;

namespace RazorRun.Bench.Rendering;

/// <summary>
/// How a standing ribbon strand is laid out in a merged vertex buffer, apart from any GPU: each vertex keeps the
/// point on the ribbon's centre line in world space, the axis it turns about, its signed half width, the way along
/// it (for the round lighting) and the offset back to the instance's origin, so the vertex stage can turn it to the
/// eye exactly as the instanced path turns the instance.
/// </summary>
internal static class MergedStrandLayout
{
    /// <summary>One merged vertex.</summary>
    internal struct Vertex
    {
        public Vector3 Centre;
        public Vector3 Along;
        public Vector3 Axis;
        public float HalfWidth;
        public Vector3 ToOrigin;
    }

    /// <summary>Writes the vertices of one instance of a ribbon mesh (<paramref name="positions"/>, <paramref name="normals"/>) placed by <paramref name="world"/>.</summary>
    public static void Write(in Matrix4x4 world, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Span<Vertex> into)
    {
        var origin = world.Translation;
        var axis = new Vector3(world.M21, world.M22, world.M23);
        float axisLength = axis.Length();
        axis = axisLength > 1e-12f ? axis / axisLength : Vector3.UnitY;
        float widthScale = new Vector3(world.M11, world.M12, world.M13).Length();
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var centre = Vector3.Transform(new Vector3(0f, p.Y, p.Z), world);
            into[i] = new Vertex
            {
                Centre = centre,
                Along = Vector3.TransformNormal(normals[i], world),
                Axis = axis,
                HalfWidth = p.X * widthScale,
                ToOrigin = origin - centre,
            };
        }
    }

    /// <summary>
    /// Where the vertex stage puts a merged vertex for an eye at <paramref name="eye"/>: across the view, on the side
    /// from the instance's axis and its origin, so every row of one instance turns alike.
    /// </summary>
    public static Vector3 Placed(in Vertex v, Vector3 eye)
    {
        var side = Vector3.Cross(v.Axis, eye - (v.Centre + v.ToOrigin));
        float len = side.Length();
        side = len > 1e-12f ? side / len : Vector3.UnitX;
        return v.Centre + side * v.HalfWidth;
    }

    /// <summary>The instanced path's placement of ribbon vertex <paramref name="p"/> (the reference the merged buffer must match).</summary>
    public static Vector3 PlacedInstanced(in Matrix4x4 world, Vector3 p, Vector3 eye)
    {
        var centre = Vector3.Transform(new Vector3(0f, p.Y, p.Z), world);
        var side = Vector3.Cross(new Vector3(world.M21, world.M22, world.M23), eye - world.Translation);
        float len = side.Length();
        side = len > 1e-12f ? side / len : Vector3.Normalize(new Vector3(world.M11, world.M12, world.M13));
        return centre + side * (p.X * new Vector3(world.M11, world.M12, world.M13).Length());
    }

    /// <summary>
    /// The farthest any merged vertex of <paramref name="batch"/> lands, seen from <paramref name="eye"/>, from where the
    /// instanced path puts it: the check that both draws show the same strands.
    /// </summary>
    public static float MaxDeviation(RazorRun.Engine.RenderBatch batch, Vector3 eye)
    {
        var mesh = batch.Mesh;
        var scratch = new Vertex[mesh.VertexCount];
        float worst = 0f;
        for (int i = 0; i < batch.Count; i++)
        {
            var m = batch[i].Transform.LocalToWorld;
            Write(m, mesh.Vertices, mesh.Normals, scratch);
            for (int j = 0; j < scratch.Length; j++)
                worst = MathF.Max(worst, Vector3.Distance(Placed(scratch[j], eye), PlacedInstanced(m, mesh.Vertices[j], eye)));
        }
        return worst;
    }

    /// <summary>
    /// Orders instances into spatial chunks for culling: sorts <paramref name="order"/> by the grid cell of each
    /// origin and returns, in <paramref name="chunkStarts"/>, where each chunk starts in it (one cell at most per
    /// chunk, no more than <paramref name="maxPerChunk"/> instances each). The last entry is the count.
    /// </summary>
    public static void Chunk(ReadOnlySpan<Vector3> origins, float cell, int maxPerChunk, int[] order, List<int> chunkStarts)
    {
        int n = origins.Length;
        var keys = new long[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            var c = origins[i] / cell;
            long x = (long)MathF.Floor(c.X) & 0x1FFFFF, y = (long)MathF.Floor(c.Y) & 0x1FFFFF, z = (long)MathF.Floor(c.Z) & 0x1FFFFF;
            keys[i] = (x << 42) | (y << 21) | z;
        }
        Array.Sort(keys, order, 0, n);
        chunkStarts.Clear();
        for (int i = 0; i < n; i++)
            if (i == 0 || keys[i] != keys[i - 1] || i - chunkStarts[^1] >= maxPerChunk) chunkStarts.Add(i);
        chunkStarts.Add(n);
    }
}
