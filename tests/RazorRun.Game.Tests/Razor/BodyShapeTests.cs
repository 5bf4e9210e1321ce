using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>Where the skin of each kind of body lies, which way it faces, and how it is painted.</summary>
public class BodyShapeTests
{
    // How far the skin at p stands off a straight limb's axis from 0 to length along +z, in the cross-section's own
    // units (the stretch taken out): a round tube with half-sphere ends is the radius everywhere.
    private static Vector3 OffAxis(Vector3 p, Vector2 crossScale, float length) =>
        new(p.X / crossScale.X, p.Y / crossScale.Y, p.Z - Math.Clamp(p.Z, 0f, length));

    public static TheoryData<float[], Vector2> Limbs => new()
    {
        // radii along the limb, cross-section stretch (sideways, upwards)
        { new[] { 0.5f }, Vector2.One },
        { new[] { 0.6f, 0.3f }, Vector2.One },
        { new[] { 0.4f }, new Vector2(1.5f, 0.6f) },
        { new[] { 0.3f, 0.7f, 0.45f }, new Vector2(0.8f, 1.2f) },
    };

    [Theory]
    [MemberData(nameof(Limbs))]
    public void A_limb_is_its_radius_profile_around_its_line_with_round_ends_and_faces_out(float[] radii, Vector2 crossScale)
    {
        const float length = 6f;
        var m = BodyGeometry.Limb(new[] { Vector3.Zero, new Vector3(0f, 0f, length) }, radii, crossScale, 32, 48);
        float minZ = float.MaxValue, maxZ = float.MinValue, wide = 0f, high = 0f;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.positions[i];
            // The ends are half spheres of the end radii; between them the radius runs through the authored ones.
            float radius = BodyGeometry.RadiusAt(radii, Math.Clamp(p.Z / length, 0f, 1f));
            var off = OffAxis(p, crossScale, length);
            Assert.True(MathF.Abs(off.Length() - radius) < 2e-3f * radius + 1e-4f, $"vertex {i} at {p} stands {off.Length()} off the line, not {radius}");
            Assert.True(Vector3.Dot(m.normals[i], new Vector3(p.X, p.Y, off.Z)) > 0f, $"the skin at {p} faces inwards");
            Assert.Equal(1f, m.normals[i].Length(), 3);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
            if (p.Z > 0f && p.Z < length)
            {
                wide = MathF.Max(wide, MathF.Abs(p.X) / radius);
                high = MathF.Max(high, MathF.Abs(p.Y) / radius);
            }
        }
        Assert.Equal(-radii[0], minZ, 3);
        Assert.Equal(length + radii[^1], maxZ, 3);
        // Stretched sideways by the first part of the cross scale, upwards by the second.
        Assert.InRange(wide, crossScale.X * 0.99f, crossScale.X * 1.0001f);
        Assert.InRange(high, crossScale.Y * 0.99f, crossScale.Y * 1.0001f);
    }

    [Fact]
    public void The_line_along_the_top_of_a_limb_runs_through_the_middle_of_faces_not_along_an_edge()
    {
        var m = BodyGeometry.Limb(new[] { Vector3.Zero, new Vector3(0f, 0f, 6f) }, new[] { 0.5f }, Vector2.One, 32, 24);
        // The highest vertices of the limb straddle the top line in pairs, none on it.
        float top = float.MinValue;
        foreach (var p in m.positions) top = MathF.Max(top, p.Y);
        int left = 0, right = 0;
        foreach (var p in m.positions)
        {
            if (p.Y < top - 1e-4f || p.Z < 0f || p.Z > 6f) continue;
            Assert.True(MathF.Abs(p.X) > 0.01f, $"a vertex on the top line at {p}");
            if (p.X < 0f) left++; else right++;
        }
        Assert.True(left > 0 && left == right, $"{left} top vertices left of the line, {right} right of it");
    }

    [Fact]
    public void An_ellipsoid_has_its_semi_axes_runs_from_its_back_pole_to_its_front_pole_and_faces_out()
    {
        var radii = new Vector3(1.5f, 0.8f, 2.5f);
        var m = BodyGeometry.Ellipsoid(radii, 40, 30);
        var most = Vector3.Zero;
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.positions[i];
            var q = p / radii;
            Assert.Equal(1f, q.Length(), 3);
            most = Vector3.Max(most, Vector3.Abs(p));
            // Away from the poles the normal is the ellipsoid's own (the gradient of its equation).
            var n = m.normals[i];
            Assert.True(Vector3.Dot(n, p) > 0f, $"the skin at {p} faces inwards");
            if (MathF.Abs(q.Z) < 0.95f)
                Assert.True(Vector3.Dot(n, Vector3.Normalize(p / (radii * radii))) > 0.99f, $"normal {n} at {p}");
        }
        Assert.True(Vector3.Distance(most, radii) < 0.01f, $"reaches {most}, not {radii}");
        // Row 0 is the back pole and the last row the front one: a path along +z crosses the rings in order.
        Assert.Equal(-radii.Z, m.positions[0].Z, 4);
        Assert.Equal(radii.Z, m.positions[^1].Z, 4);
        Assert.Equal(31 * 40, m.VertexCount);
    }

    // The top of the slab straight down at (x, z).
    private static float TopAt(TriangleSurface s, float x, float z)
    {
        Assert.True(s.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, 10f, out var hit, out _), $"no skin under ({x}, {z})");
        return hit.Y;
    }

    [Fact]
    public void A_back_is_a_slab_of_its_size_whose_top_falls_towards_its_sides()
    {
        const float width = 3f, thickness = 0.8f, length = 6f, bend = 0.2f, groove = 0f;
        var flat = new TriangleSurface(BodyGeometry.Panel(width, thickness, length, 0f, 0f, 48, 48), Matrix4x4.Identity);
        var m = BodyGeometry.Panel(width, thickness, length, bend, groove, 48, 48);
        var back = new TriangleSurface(m, Matrix4x4.Identity);
        var most = Vector3.Zero;
        foreach (var p in m.positions) most = Vector3.Max(most, Vector3.Abs(p));
        Assert.InRange(most.X, width * 0.49f, width * 0.5f);
        Assert.Equal(length * 0.5f, most.Z, 4);
        // A flat top (boxy, not an ellipse) the thickness high, out to near its sides and ends.
        Assert.Equal(thickness * 0.5f, TopAt(flat, 0.3f, 0f), 2);
        Assert.InRange(TopAt(flat, width * 0.3f, length * 0.3f), thickness * 0.5f * 0.9f, thickness * 0.5f);
        // The bend lowers the top by the square of the way across the half-width.
        float side = width * 0.4f;
        Assert.Equal(TopAt(flat, side, 0f) - bend * 0.64f, TopAt(back, side, 0f), 2);
        Assert.Equal(TopAt(flat, 0.5f, 0f) - bend / 9f, TopAt(back, 0.5f, 0f), 2);
        // The whole slab bends, its flat underside with it.
        Assert.True(back.Raycast(new Vector3(0.3f, -5f, 0.5f), Vector3.UnitY, 10f, out var under, out var down));
        Assert.InRange(under.Y, -thickness * 0.5f - bend * 0.1f, -thickness * 0.5f);
        Assert.True(down.Y < -0.9f, $"the underside faces {down}");
    }

    [Fact]
    public void A_chest_is_the_back_with_two_mounds_either_side_of_the_groove_in_its_front_half()
    {
        const float width = 3f, thickness = 0.8f, length = 6f, mounds = 0.12f;
        var back = new TriangleSurface(BodyGeometry.Panel(width, thickness, length, 0.15f, 0.03f, 64, 64), Matrix4x4.Identity);
        var chest = new TriangleSurface(BodyGeometry.Panel(width, thickness, length, 0.15f, 0.03f, 64, 64, mounds), Matrix4x4.Identity);
        float a = width * 0.5f, c = length * 0.5f;
        // Highest two fifths of the half-width out, three tenths of the way to the front end, on both sides.
        foreach (float x in new[] { -0.42f * a, 0.42f * a })
        {
            float rise = TopAt(chest, x, 0.3f * c) - TopAt(back, x, 0.3f * c);
            Assert.InRange(rise, mounds * 0.75f, mounds * 1.05f);
            Assert.True(rise > TopAt(chest, x, 0.7f * c) - TopAt(back, x, 0.7f * c) + mounds * 0.3f);
            Assert.True(rise > TopAt(chest, x * 2f, 0.3f * c) - TopAt(back, x * 2f, 0.3f * c) + mounds * 0.3f);
            // The back half stays as it was.
            Assert.InRange(TopAt(chest, x, -0.6f * c) - TopAt(back, x, -0.6f * c), -1e-3f, mounds * 0.05f);
        }
        // Lower between them.
        Assert.True(TopAt(chest, 0f, 0.3f * c) - TopAt(back, 0f, 0.3f * c) < mounds * 0.7f);
    }

    public static TheoryData<float[]?, float, float> Radii => new()
    {
        // radii, fraction of the length, radius there
        { null, 0.3f, 0.5f },
        { Array.Empty<float>(), 0.3f, 0.5f },
        { new[] { 0.7f }, 0.3f, 0.7f },
        { new[] { 0.6f, 0.3f }, -1f, 0.6f },
        { new[] { 0.6f, 0.3f }, 2f, 0.3f },
        { new[] { 0.6f, 0.3f }, 0.5f, 0.45f },
        // Smooth steps, not straight lines, between the authored radii: a quarter of the way is 0.15625 of the step.
        { new[] { 0.6f, 0.3f }, 0.25f, 0.553125f },
        { new[] { 0.2f, 0.8f, 0.4f }, 0.25f, 0.5f },
        { new[] { 0.2f, 0.8f, 0.4f }, 0.5f, 0.8f },
        { new[] { 0.2f, 0.8f, 0.4f }, 0.625f, 0.7375f },
        { new[] { 0.2f, 0.8f, 0.4f }, 1f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Radii))]
    public void The_radius_runs_through_the_authored_radii_in_smooth_steps(float[]? radii, float fraction, float expected) =>
        Assert.Equal(expected, BodyGeometry.RadiusAt(radii!, fraction), 5);

    private static readonly Vector4 Skin = new(0.8f, 0.6f, 0.5f, 1f), Blush = new(0.9f, 0.3f, 0.3f, 1f);

    // How far along from the skin to the blush a colour is, and how far off that line it lies.
    private static (float Along, float Off) Towards(Vector4 c)
    {
        var d = Blush - Skin;
        float t = Vector4.Dot(c - Skin, d) / d.LengthSquared();
        return (t, Vector4.Distance(c, Skin + d * t));
    }

    [Fact]
    public void Unshaded_skin_is_the_skin_colour_warmed_towards_the_blush_in_places()
    {
        var m = BodyGeometry.Ellipsoid(new Vector3(3f, 2f, 5f), 48, 48);
        BodyGeometry.PaintSkin(m, Skin, Blush, 0f, 0.7f, 5);
        int plain = 0;
        float warmest = 0f;
        foreach (var c in m.colors)
        {
            var (along, off) = Towards(c);
            Assert.True(off < 1e-5f && along >= -1e-5f && along <= 1f + 1e-5f, $"{c} is not between the skin and the blush");
            Assert.Equal(1f, c.W);
            if (along < 1e-5f) plain++;
            warmest = MathF.Max(warmest, along);
        }
        Assert.InRange(plain, m.colors.Length / 4, m.colors.Length * 19 / 20);
        Assert.True(warmest > 0.3f, $"the warmest spot is only {warmest} of the way to the blush");
    }

    [Fact]
    public void Shading_varies_the_skin_both_ways_by_up_to_its_variation_in_blotches_of_its_size()
    {
        var radii = new Vector3(3f, 2f, 5f);
        var m = BodyGeometry.Ellipsoid(radii, 48, 48);
        BodyGeometry.PaintSkin(m, Skin, Skin, 0.2f, 0.7f, 5);
        float least = float.MaxValue, most = float.MinValue;
        foreach (var c in m.colors)
        {
            float k = c.X / Skin.X;
            Assert.True(MathF.Abs(c.Y / Skin.Y - k) < 1e-4f && MathF.Abs(c.Z / Skin.Z - k) < 1e-4f, $"{c} is not the skin's hue");
            least = MathF.Min(least, k);
            most = MathF.Max(most, k);
        }
        Assert.True(least >= 0.8f - 1e-5f && most <= 1.2f + 1e-5f, $"shaded {least} .. {most}");
        Assert.True(least < 0.92f && most > 1.08f, $"only shaded {least} .. {most}");

        // Larger blotches change less from one vertex to the next; another seed moves them.
        float Roughness(float blotch, int seed)
        {
            var b = BodyGeometry.Ellipsoid(radii, 48, 48);
            BodyGeometry.PaintSkin(b, Skin, Skin, 0.2f, blotch, seed);
            float sum = 0f;
            for (int i = 1; i < b.colors.Length; i++) sum += MathF.Abs(b.colors[i].X - b.colors[i - 1].X);
            return sum;
        }
        Assert.True(Roughness(2f, 5) < Roughness(0.3f, 5) * 0.5f);
        var other = BodyGeometry.Ellipsoid(radii, 48, 48);
        BodyGeometry.PaintSkin(other, Skin, Skin, 0.2f, 0.7f, 6);
        Assert.False(m.colors.AsSpan().SequenceEqual(other.colors));
        // Bright skin shaded brighter stays a colour.
        BodyGeometry.PaintSkin(other, Vector4.One, Vector4.One, 0.5f, 0.7f, 5);
        foreach (var c in other.colors) Assert.True(c.X <= 1f && c.Y <= 1f && c.Z <= 1f && c.Z >= 0.5f - 1e-5f, c.ToString());
    }

    public static TheoryData<string, int> Lofts => new()
    {
        // body, steps along it (at least four)
        { "limb", 30 }, { "stretched curved limb", 24 }, { "ellipsoid", 20 }, { "limb", 2 }, { "ellipsoid", 1 },
        { "straight limb", 12 }, { "limb on one point", 12 },
    };

    [Theory]
    [MemberData(nameof(Lofts))]
    public void The_rings_a_body_is_lofted_through_are_the_rings_its_skin_is_made_of(string kind, int steps)
    {
        const int around = 24;
        var centre = kind switch
        {
            "straight limb" => new[] { Vector3.Zero, new Vector3(0f, 0.5f, 6f) },
            "limb on one point" => new[] { new Vector3(0f, 0f, 2f) },
            _ => new[] { Vector3.Zero, new Vector3(0.3f, 0.2f, 3f), new Vector3(0f, 0f, 6f) },
        };
        var radii = new[] { 0.6f, 0.3f, 0.5f };
        var ellipsoid = new Vector3(1.5f, 0.8f, 2.5f);
        var stretch = kind == "stretched curved limb" ? new Vector2(1.3f, 0.7f) : Vector2.One;
        var (mesh, rings) = kind == "ellipsoid"
            ? (BodyGeometry.Ellipsoid(ellipsoid, around, steps), BodyRings.Ellipsoid(ellipsoid, steps))
            : (BodyGeometry.Limb(centre, radii, stretch, around, steps), BodyRings.Limb(centre, radii, stretch, steps));
        int rows = kind == "ellipsoid" ? Math.Max(steps, 4) + 1 : Math.Max(steps, 4) + 17;
        Assert.Equal(rows, rings.Centres.Length);
        Assert.Equal(rows * around, mesh.VertexCount);
        for (int i = 0; i < rows; i++)
        {
            var (c, a, b) = (rings.Centres[i], rings.AxesA[i], rings.AxesB[i]);
            Assert.True(MathF.Abs(Vector3.Dot(a, b)) < 1e-5f, $"ring {i}: axes {a} and {b} are not square");
            for (int k = 0; k < around; k++)
            {
                var off = mesh.positions[i * around + k] - c;
                float cos = Vector3.Dot(off, a) / a.LengthSquared(), sin = Vector3.Dot(off, b) / b.LengthSquared();
                Assert.True((off - cos * a - sin * b).Length() < 1e-4f, $"ring {i}: vertex {k} lies off its plane");
                // The tips of the caps are rings a tenth of a millimetre across, as exact as floats allow there.
                float slack = a.Length() < 1e-3f ? 0.02f : 2e-3f;
                Assert.InRange(cos * cos + sin * sin, 1f - slack, 1f + slack);
            }
        }
    }

    public static TheoryData<string, int, int, int> LeastCounts => new()
    {
        // body, rings and rows asked for (too few to be round), vertices built from the least it takes
        { "limb", 2, 1, 6 * (4 + 1 + 16) },
        { "ellipsoid", 2, 1, 6 * (4 + 1) },
        { "panel", 3, 2, 8 * (4 + 1) },
    };

    [Theory]
    [MemberData(nameof(LeastCounts))]
    public void A_body_asked_for_too_few_rings_or_rows_is_built_from_the_least_that_keeps_it_closed(string kind, int rings, int rows, int vertices)
    {
        var m = kind switch
        {
            "limb" => BodyGeometry.Limb(new[] { Vector3.Zero, new Vector3(0f, 0f, 6f) }, new[] { 0.5f }, Vector2.One, rings, rows),
            "ellipsoid" => BodyGeometry.Ellipsoid(new Vector3(1f, 0.5f, 2f), rings, rows),
            _ => BodyGeometry.Panel(2f, 0.5f, 4f, 0.1f, 0.02f, rings, rows),
        };
        Assert.Equal(vertices, m.VertexCount);
        float volume = GeometryTests.Volume(m);
        Assert.True(volume > 0.1, $"{kind}: volume {volume}");
    }

    [Fact]
    public void Skin_blotches_are_soft_and_spread_every_way_not_in_streaks_or_with_seams()
    {
        // Lines of points 0.01 apart along each axis, three to an axis, over three blotches, painted with no blush.
        const int n = 150;
        var across = new[] { new Vector2(0.3f, 0.7f), new Vector2(0.9f, 0.15f), new Vector2(0.55f, 1.3f) };
        var m = new MeshBuffers { positions = new Vector3[9 * n] };
        for (int l = 0; l < 3; l++)
            for (int i = 0; i < n; i++)
            {
                var (u, v) = (across[l].X, across[l].Y);
                m.positions[(0 * 3 + l) * n + i] = new Vector3(i * 0.01f, u, v);
                m.positions[(1 * 3 + l) * n + i] = new Vector3(u, i * 0.01f, v);
                m.positions[(2 * 3 + l) * n + i] = new Vector3(u, v, i * 0.01f);
            }
        BodyGeometry.PaintSkin(m, Skin, Skin, 0.2f, 0.5f, 5);
        for (int line = 0; line < 9; line++)
        {
            float spread = 0f, jump = 0f;
            for (int i = 1; i < n; i++)
            {
                float d = MathF.Abs(m.colors[line * n + i].X - m.colors[line * n + i - 1].X);
                spread += d;
                jump = MathF.Max(jump, d);
            }
            // Along every axis the shade rises and falls; never by more than a smooth blotch allows in a step.
            Assert.True(spread > 0.05f, $"axis {line / 3}: the shade hardly changes ({spread}), a streak");
            Assert.True(jump < 0.012f, $"axis {line / 3}: the shade jumps by {jump} in one step, a seam");
        }
    }

    public static TheoryData<string> Bodies => new() { "limb", "ellipsoid", "back", "chest", "mirrored ellipsoid" };

    private static MeshBuffers Make(string kind) => kind switch
    {
        "limb" => BodyGeometry.Limb(new[] { Vector3.Zero, new Vector3(0.3f, 0.2f, 3f), new Vector3(0f, 0f, 6f) }, new[] { 0.6f, 0.4f }, Vector2.One, 24, 30),
        "ellipsoid" => BodyGeometry.Ellipsoid(new Vector3(1.5f, 0.8f, 2.5f), 24, 20),
        // Mirrored in x: what a negative semi-axis from code makes.
        "mirrored ellipsoid" => BodyGeometry.Ellipsoid(new Vector3(-1.5f, 0.8f, 2.5f), 24, 20),
        "back" => BodyGeometry.Panel(2.4f, 0.6f, 5f, 0.2f, 0.03f, 24, 20),
        _ => BodyGeometry.Panel(2.4f, 0.6f, 5f, 0.2f, 0.03f, 24, 20, 0.12f),
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_is_closed_but_for_a_point_at_each_tip_and_faces_out(string kind)
    {
        var m = Make(kind);
        // Each edge belongs to two triangles, one each way round. The only open edges run round the tips, where a
        // ring has shrunk to a point or a slit: what they enclose at either end is a speck.
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < m.indices.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = m.indices[i + e], b = m.indices[i + (e + 1) % 3];
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        Vector3 front = Vector3.Zero, back = Vector3.Zero;
        int open = 0;
        foreach (var ((a, b), count) in edges)
        {
            Assert.True(count == 1, $"{kind}: edge {a}-{b} is wound the same way by {count} triangles");
            if (edges.ContainsKey((b, a))) continue;
            open++;
            var (pa, pb) = (m.positions[a], m.positions[b]);
            if (pa.Z > 1f) front += Vector3.Cross(pa, pb) * 0.5f; else back += Vector3.Cross(pa, pb) * 0.5f;
        }
        Assert.True(open <= 2 * 24, $"{kind}: {open} open edges");
        Assert.True(front.Length() < 1e-3f && back.Length() < 1e-3f, $"{kind}: holes of {front.Length()} and {back.Length()} at its ends");
        float volume = GeometryTests.Volume(m);
        Assert.True(volume > 1.0, $"{kind}: volume {volume}, inside out or flat");
    }

    [Fact]
    public void The_mounds_of_a_chest_only_raise_its_top_leaving_its_sides_and_underside_as_the_back_has_them()
    {
        const float width = 3f, thickness = 0.8f, length = 6f, mounds = 0.12f;
        var back = BodyGeometry.Panel(width, thickness, length, 0.15f, 0.03f, 64, 64);
        var chest = BodyGeometry.Panel(width, thickness, length, 0.15f, 0.03f, 64, 64, mounds);
        Assert.Equal(back.VertexCount, chest.VertexCount);
        for (int i = 0; i < back.VertexCount; i++)
        {
            var (b, c) = (back.positions[i], chest.positions[i]);
            Assert.True(c.X == b.X && c.Z == b.Z, $"vertex {i} moved sideways from {b} to {c}");
            Assert.InRange(c.Y - b.Y, -1e-5f, mounds);
            // The sides, the underside and the back half keep their place.
            if (MathF.Abs(b.X) > 0.9f * width * 0.5f || b.Y <= 0f || b.Z < -0.5f * length * 0.5f)
                Assert.True(c.Y - b.Y < 2e-3f, $"vertex {i} at {b} raised by {c.Y - b.Y}");
        }
    }
}
