using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>The small shapes props, pimples and strands are made of: their size, their skin and which way it faces.</summary>
public class PrimitiveShapeTests
{
    private static Vector3 FaceNormal(MeshBuffers m, int t, out Vector3 middle)
    {
        var a = m.positions[m.indices[3 * t]];
        var b = m.positions[m.indices[3 * t + 1]];
        var c = m.positions[m.indices[3 * t + 2]];
        middle = (a + b + c) / 3f;
        return Vector3.Cross(b - a, c - a);
    }

    // One sheet: no edge is wound the same way twice, so none is shared by more than two triangles (no overlaps).
    private static void OneSheet(MeshBuffers m, string what)
    {
        var used = new HashSet<(int, int)>();
        for (int i = 0; i < m.indices.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = m.indices[i + e], b = m.indices[i + (e + 1) % 3];
                Assert.True(used.Add((a, b)), $"{what}: edge {a}-{b} wound the same way twice");
            }
    }

    public static TheoryData<Vector3, float, int, float, int> Boxes => new()
    {
        // size, roundness and divisions asked for; the roundness and divisions built
        { new Vector3(0.6f, 0.4f, 0.2f), 0.05f, 4, 0.05f, 4 },
        { new Vector3(0.6f, 0.4f, 0.2f), 0f, 2, 0f, 2 },
        // Never rounder than half the thinnest side (then a capsule), never less than square.
        { new Vector3(1f, 0.4f, 0.4f), 1f, 6, 0.2f, 6 },
        { new Vector3(0.5f, 0.3f, 0.8f), -0.2f, 3, 0f, 3 },
        { new Vector3(1f), 0.5f, 8, 0.5f, 8 },
        // At least one division.
        { new Vector3(0.4f), 0f, 0, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_rounded_box_fills_its_size_with_edges_of_its_roundness_and_faces_out(Vector3 size, float radius, int divisions, float built, int builtDivisions)
    {
        var m = PrimitiveGeometry.RoundedBox(size, radius, divisions);
        Assert.Equal(6 * (builtDivisions + 1) * (builtDivisions + 1), m.VertexCount);
        Assert.Equal(12 * builtDivisions * builtDivisions, m.TriangleCount);
        var inner = size * 0.5f - new Vector3(built);
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.positions[i];
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
            // Every vertex is the roundness away from the inner box, its normal pointing straight away from it.
            var off = p - Vector3.Clamp(p, -inner, inner);
            Assert.Equal(built, off.Length(), 4);
            var n = m.normals[i];
            Assert.Equal(1f, n.Length(), 4);
            if (built > 0f) Assert.True(Vector3.Dot(n, Vector3.Normalize(off)) > 0.9999f, $"normal {n} at {p}");
            else Assert.True(Vector3.Dot(n, p) > 0f, $"normal {n} at {p}");
        }
        Assert.True(Vector3.Distance(low, -size * 0.5f) < 1e-5f && Vector3.Distance(high, size * 0.5f) < 1e-5f, $"spans {low} .. {high}");
        // Convex, so every face looks away from the middle.
        for (int t = 0; t < m.TriangleCount; t++)
            Assert.True(Vector3.Dot(FaceNormal(m, t, out var middle), middle) > 0f, $"triangle {t} faces in");
    }

    public static TheoryData<string, int, int, int, int> Domes => new()
    {
        // profile, rings and segments asked for, and built (at least two rings of three)
        { "bump", 6, 16, 6, 16 },
        { "pit", 5, 12, 5, 12 },
        { "bump", 1, 2, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Domes))]
    public void A_dome_stands_on_its_rim_rises_by_its_profile_and_faces_up(string kind, int rings, int segments, int builtRings, int builtSegments)
    {
        const float radius = 0.1f;
        Func<float, float> profile = kind == "pit" ? f => -0.02f * (1f - f * f) : f => 0.03f * (1f - f * f);
        var m = PrimitiveGeometry.Dome(radius, rings, segments, profile);
        Assert.Equal(1 + builtRings * builtSegments, m.VertexCount);
        Assert.Equal(builtSegments * (2 * builtRings - 1), m.TriangleCount);
        Assert.Equal(new Vector3(0f, profile(0f), 0f), m.positions[0]);
        for (int r = 1; r <= builtRings; r++)
        {
            float f = r / (float)builtRings;
            for (int k = 0; k < builtSegments; k++)
            {
                var p = m.positions[1 + (r - 1) * builtSegments + k];
                Assert.Equal(radius * f, new Vector2(p.X, p.Z).Length(), 5);
                Assert.Equal(profile(f), p.Y, 6);
                Assert.Equal(k * MathF.Tau / builtSegments, (MathF.Atan2(p.Z, p.X) + MathF.Tau) % MathF.Tau, 3);
            }
        }
        // Seen from above, a bump or a pit shows its front, lit from the side it rises to.
        for (int t = 0; t < m.TriangleCount; t++) Assert.True(FaceNormal(m, t, out _).Y > 0f, $"triangle {t} faces down");
        foreach (var n in m.normals) Assert.True(n.Y > 0.5f, n.ToString());
        Assert.True(m.normals[0].Y > 0.999f);
        OneSheet(m, kind);
        // Its triangles tile the disc once: seen from above they cover its area, no more.
        float area = 0f;
        for (int t = 0; t < m.TriangleCount; t++) area += FaceNormal(m, t, out _).Y * 0.5f;
        float polygon = 0.5f * builtSegments * radius * radius * MathF.Sin(MathF.Tau / builtSegments);
        Assert.Equal(polygon, area, 5);
    }

    [Fact]
    public void A_strand_tapers_from_its_root_to_its_point_bending_forwards_and_faces_out_of_its_axis()
    {
        const float tip = 0.4f, bend = 0.1f;
        const int sides = 6, rows = 3;
        var m = PrimitiveGeometry.Strand(sides, rows, tip, bend);
        Assert.Equal((rows + 1) * sides + 1, m.VertexCount);
        Assert.Equal(2 * rows * sides + sides, m.TriangleCount);
        // Row r stands at r / rows of the unit length, its ring's radius running from 1 down to the tip's.
        for (int r = 0; r <= rows; r++)
        {
            float t = r / (float)rows;
            var axis = new Vector3(0f, t, bend * t * t);
            for (int k = 0; k < sides; k++)
            {
                var p = m.positions[r * sides + k];
                Assert.Equal(t, p.Y, 5);
                Assert.Equal(1f + (tip - 1f) * t, Vector3.Distance(p, axis), 4);
            }
        }
        Assert.Equal(new Vector3(0f, 1.02f, bend), m.positions[^1]);
        // Every face and every side normal looks away from the bent axis.
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var n = FaceNormal(m, t, out var middle);
            Assert.True(Vector3.Dot(n, new Vector3(middle.X, 0f, middle.Z - bend * middle.Y * middle.Y)) > 0f, $"triangle {t} faces in");
        }
        for (int i = 0; i < rows * sides; i++)
        {
            var p = m.positions[i];
            Assert.True(Vector3.Dot(m.normals[i], new Vector3(p.X, 0f, p.Z - bend * p.Y * p.Y)) > 0f, $"normal {m.normals[i]} at {p}");
        }
        OneSheet(m, "strand");
        // Closed but for its open root: each edge of the side and the point has a partner wound the other way.
        var edges = new HashSet<(int, int)>();
        for (int i = 0; i < m.indices.Length; i += 3)
            for (int e = 0; e < 3; e++) edges.Add((m.indices[i + e], m.indices[i + (e + 1) % 3]));
        foreach (var (a, b) in edges)
            Assert.True(edges.Contains((b, a)) || (a < sides && b < sides), $"an open edge {a}-{b} above the root");
        // At least three sides and a row.
        var least = PrimitiveGeometry.Strand(1, 0, tip, bend);
        Assert.Equal(2 * 3 + 1, least.VertexCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_strand_ribbon_tapers_like_the_round_strand_its_normals_along_its_bent_axis_all_wound_one_way(int rows)
    {
        const float tip = 0.35f, bend = 0.2f;
        var m = PrimitiveGeometry.StrandRibbon(rows, tip, bend);
        var point = new Vector3(0f, 1.02f, bend);
        Assert.Equal(point, m.positions[^1]);
        if (rows == 0)
        {
            // One triangle whose root is as wide as the round strand's root and tip together.
            Assert.Equal(new[] { new Vector3(-1f - tip, 0f, 0f), new Vector3(1f + tip, 0f, 0f), point }, m.positions);
        }
        else
        {
            Assert.Equal(2 * (rows + 1) + 1, m.VertexCount);
            for (int r = 0; r <= rows; r++)
            {
                float t = r / (float)rows, rad = 1f + (tip - 1f) * t;
                var onAxis = new Vector3(0f, t, bend * t * t);
                Assert.True(Vector3.Distance(onAxis - Vector3.UnitX * rad, m.positions[2 * r]) < 1e-5f, $"row {r} left at {m.positions[2 * r]}");
                Assert.True(Vector3.Distance(onAxis + Vector3.UnitX * rad, m.positions[2 * r + 1]) < 1e-5f, $"row {r} right at {m.positions[2 * r + 1]}");
                var along = Vector3.Normalize(new Vector3(0f, 1f, 2f * bend * t));
                Assert.True(Vector3.Dot(m.normals[2 * r], along) > 0.9999f && Vector3.Dot(m.normals[2 * r + 1], along) > 0.9999f, $"row {r}: normal {m.normals[2 * r]}");
            }
        }
        Assert.True(Vector3.Dot(m.normals[^1], Vector3.Normalize(rows == 0 ? point : new Vector3(0f, 1f, 2f * bend))) > 0.9999f);
        // The point closes the top row.
        for (int t = 0; t < m.TriangleCount; t++)
            if (Array.IndexOf(m.indices, m.VertexCount - 1, 3 * t, 3) >= 0)
                for (int c = 0; c < 3; c++)
                    Assert.True(m.indices[3 * t + c] == m.VertexCount - 1 || m.positions[m.indices[3 * t + c]].Y == (rows == 0 ? 0f : 1f), $"triangle {t} reaches the point from below the top");
        // Wound alike: every triangle's front looks the same way across the ribbon (towards +z before it is turned).
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var n = FaceNormal(m, t, out _);
            Assert.True(n.Z > 0f && n.Length() > 1e-4f, $"triangle {t}: {n}");
        }
    }
}
