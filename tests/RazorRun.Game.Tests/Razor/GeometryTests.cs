/*
 * Checks the generated meshes as shapes: that surfaces are closed and face outwards, that they
 * have the right size and volume, and that props follow their authored settings. The first half
 * calls BodyGeometry, PrimitiveGeometry and MeshBuilder directly, with Make building the shape for
 * each name in Shapes and Volume measuring it. The second half goes through the ProceduralMesh
 * component in a headless scene. There the fields are set while the object is inactive, and the
 * mesh is read after it has been activated.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Razor;

public class GeometryTests
{
    // Signed volume by the divergence theorem: positive only for a closed surface whose faces look outwards.
    internal static float Volume(MeshBuffers m)
    {
        // Each triangle forms a tetrahedron with the origin whose signed volume is a · (b × c) /
        // 6. Parts outside the shape cancel out, so the origin need not lie inside. The sum is
        // kept in double to limit rounding over many small terms.
        double v = 0;
        for (int i = 0; i < m.indices.Length; i += 3)
        {
            var a = m.positions[m.indices[i]];
            var b = m.positions[m.indices[i + 1]];
            var c = m.positions[m.indices[i + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    /// <summary>
    /// Volumes come from the exact formulas, for instance 0.6 × 0.4 × 0.2 = 0.048 for the box. A 0
    /// means that no volume is given and only the sign is checked. The names must match those in
    /// Make, where an unknown one falls through to the strand.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "ellipsoid", 4f / 3f * MathF.PI * 1.5f * 0.8f * 2.5f },
        // A straight tube of radius 0.4 and length 6 with round caps: a cylinder plus a sphere.
        { "limb", MathF.PI * 0.16f * 6f + 4f / 3f * MathF.PI * 0.064f },
        { "panel", 0f },
        { "sphere", 4f / 3f * MathF.PI * 0.125f },
        { "box", 0.6f * 0.4f * 0.2f },
        { "cone", MathF.PI * 0.25f * 1f / 3f },
        { "strand", 0f },
    };

    private static MeshBuffers Make(string kind) => kind switch
    {
        "ellipsoid" => BodyGeometry.Ellipsoid(new Vector3(1.5f, 0.8f, 2.5f), 48, 32),
        "limb" => BodyGeometry.Limb(new[] { Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 6) }, new[] { 0.4f }, Vector2.One, 48, 48),
        "panel" => BodyGeometry.Panel(2.4f, 0.6f, 5f, 0.2f, 0.03f, 48, 48),
        "sphere" => PrimitiveGeometry.RoundedBox(new Vector3(1f), 0.5f, 16),
        "box" => PrimitiveGeometry.RoundedBox(new Vector3(0.6f, 0.4f, 0.2f), 0f, 2),
        "cone" => Cone(0.5f, 1f, 64),
        _ => PrimitiveGeometry.Strand(6, 3, 0.4f, 0.1f),
    };

    private static MeshBuffers Cone(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        b.Cone(radius, 0f, height, segments);
        return MeshBuffers.From(b);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Surfaces_are_closed_and_face_outwards(string kind, float expectedVolume)
    {
        var m = Make(kind);
        float v = Volume(m);
        Assert.True(v > 0f, $"volume {v}");
        // Flat facets cut inside a curved surface, so a mesh may fall up to 3% short of the exact
        // volume but hardly exceed it.
        if (expectedVolume > 0f) Assert.InRange(v, expectedVolume * 0.97f, expectedVolume * 1.01f);
        // Normals at the top look up, so a ray from above meets a front face.
        float topY = float.MinValue;
        foreach (var p in m.positions) topY = MathF.Max(topY, p.Y);
        var sum = Vector3.Zero;
        // Sums the normals of the vertices at the very top. At a cone's tip the sideways parts
        // cancel and leave the upward one. Above 0.5 means within 60 degrees of straight up.
        for (int i = 0; i < m.positions.Length; i++) if (m.positions[i].Y > topY - 1e-4f) sum += m.normals[i];
        Assert.True(Vector3.Normalize(sum).Y > 0.5f, sum.ToString());
    }

    [Fact]
    public void Dome_shapes_share_their_topology_so_they_can_be_blended()
    {
        // The two profiles differ only in height, 0.03 against 0.08 in the middle, both falling to
        // 0 at the rim. Blending pairs vertices by index, so index lists and vertex counts must be
        // the same.
        var flat = PrimitiveGeometry.Dome(0.1f, 6, 16, f => 0.03f * (1f - f * f));
        var swollen = PrimitiveGeometry.Dome(0.1f, 6, 16, f => 0.08f * (1f - f * f));
        Assert.Equal(flat.indices, swollen.indices);
        Assert.Equal(flat.VertexCount, swollen.VertexCount);
        Assert.True(flat.normals[0].Y > 0.99f);
    }

    [Fact]
    public void A_limb_follows_its_curve_and_radius_profile()
    {
        var centre = new[] { Vector3.Zero, new Vector3(1, 0, 3), new Vector3(0, 0, 6) };
        var m = BodyGeometry.Limb(centre, new[] { 0.5f, 0.3f }, Vector2.One, 32, 64);
        // The widest ring sits at the start, the thinnest at the end.
        Assert.Equal(0.5f, BodyGeometry.RadiusAt(new[] { 0.5f, 0.3f }, 0f));
        // Halfway between 0.5 and 0.3 the radius is 0.4, so the profile is read linearly along the
        // limb.
        Assert.Equal(0.4f, BodyGeometry.RadiusAt(new[] { 0.5f, 0.3f }, 0.5f), 4);
        float maxX = float.MinValue;
        foreach (var p in m.positions) maxX = MathF.Max(maxX, p.X);
        // The centre line bulges to x = 1 at its middle, where the radius is about 0.4, so the
        // outermost vertex should lie near 1.4.
        Assert.InRange(maxX, 1.2f, 1.6f);
    }

    [Fact]
    public void Skin_paint_is_seeded_and_stays_near_the_skin_colour()
    {
        var a = Make("ellipsoid");
        var b = Make("ellipsoid");
        var skin = new Vector4(0.95f, 0.77f, 0.66f, 1f);
        // Painting writes into the mesh it is given, so two equal meshes are painted with the same
        // last argument, 7, and compared.
        BodyGeometry.PaintSkin(a, skin, new Vector4(0.95f, 0.62f, 0.58f, 1f), 0.05f, 0.5f, 7);
        BodyGeometry.PaintSkin(b, skin, new Vector4(0.95f, 0.62f, 0.58f, 1f), 0.05f, 0.5f, 7);
        Assert.Equal(a.colors, b.colors);
        // The second colour is sqrt(0.15² + 0.08²) = 0.17 away from the skin colour, so the limit
        // of 0.25 leaves room for that tint and a little variation.
        foreach (var c in a.colors) Assert.True(Vector4.Distance(c, skin) < 0.25f);
    }

    public static TheoryData<PrimitiveKind, Vector3, Vector3, Vector3> Props => new()
    {
        // kind, size, expected bounds min and max
        { PrimitiveKind.BOX, new Vector3(0.4f, 0.1f, 0.2f), new Vector3(-0.2f, -0.05f, -0.1f), new Vector3(0.2f, 0.05f, 0.1f) },
        { PrimitiveKind.SPHERE, new Vector3(0.3f), new Vector3(-0.15f), new Vector3(0.15f) },
        // Standing on the origin, tip up: base diameter x, height y.
        { PrimitiveKind.CONE, new Vector3(0.2f, 0.5f, 9f), new Vector3(-0.1f, 0f, -0.1f), new Vector3(0.1f, 0.5f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void A_procedural_prop_is_built_to_its_size_in_its_colours(PrimitiveKind kind, Vector3 size, Vector3 min, Vector3 max)
    {
        using var host = new HeadlessHost();
        SceneObject o = null!;
        host.LoadScene("s", s =>
        {
            o = s.CreateObject("prop");
            // Kept inactive until the fields are set, so that the mesh is built from them and not
            // from the defaults.
            o.SetActive(false);
            var m = o.AddComponent<ProceduralMesh>();
            m.kind = kind;
            m.size = size;
            m.roundness = 0.02f;
            m.color = new Color(0.2f, 0.4f, 0.6f, 1f);
            m.specular = 0.7f;
            m.rim = 0.1f;
            m.emission = new Color(0.5f, 0f, 0f, 1f);
            o.SetActive(true);
        });
        // No renderer was added here, so the component must have supplied one itself.
        var drawn = o.GetComponent<MeshRenderer>()!;
        var mesh = drawn.mesh!;
        Assert.True(Vector3.Distance(min, mesh.BoundsMin) < 2e-3f, $"{kind}: from {mesh.BoundsMin}");
        Assert.True(Vector3.Distance(max, mesh.BoundsMax) < 2e-3f, $"{kind}: to {mesh.BoundsMax}");
        var material = drawn.material!;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), material.color);
        Assert.Equal((0.7f, 0.1f), (material.specular, material.rim));
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), material.emission);
    }

    [Theory]
    // kind, detail asked for, divisions (box, sphere) or sides (cone) built: never coarser than a least
    [InlineData(PrimitiveKind.SPHERE, 0, 6)]
    [InlineData(PrimitiveKind.SPHERE, 10, 10)]
    [InlineData(PrimitiveKind.BOX, 0, 2)]
    [InlineData(PrimitiveKind.BOX, 5, 5)]
    [InlineData(PrimitiveKind.CONE, 1, 12)]
    [InlineData(PrimitiveKind.CONE, 8, 24)]
    public void A_procedural_prop_is_as_smooth_as_its_detail_asks_drawn_by_the_renderer_it_has(PrimitiveKind kind, int detail, int built)
    {
        using var host = new HeadlessHost();
        SceneObject o = null!;
        MeshRenderer own = null!;
        host.LoadScene("s", s =>
        {
            o = s.CreateObject("prop");
            o.SetActive(false);
            // This renderer is there before the procedural mesh, which must draw with it and not
            // add a second.
            own = o.AddComponent<MeshRenderer>();
            var m = o.AddComponent<ProceduralMesh>();
            (m.kind, m.detail, m.size, m.roundness) = (kind, detail, new Vector3(0.4f, 0.3f, 0.2f), 0.05f);
            o.SetActive(true);
        });
        Assert.Single(o.GetComponents<MeshRenderer>());
        var mesh = own.mesh!;
        Assert.Equal("prop", mesh.Name);
        // A box or sphere has six faces of built × built cells with two triangles each, so 5
        // divisions give 12 × 25 = 300. A cone has three triangles a side, so 24 sides give 72.
        Assert.Equal(kind == PrimitiveKind.CONE ? 3 * built : 12 * built * built, mesh.TriangleCount);
        // A box keeps its authored roundness; a sphere is round whatever it says.
        if (kind == PrimitiveKind.CONE) return;
        // Shrinking the half size by the radius leaves an inner box, and each vertex must lie
        // exactly one radius from it. For the box, (0.2, 0, 0) clamps to (0.15, 0, 0), which is
        // 0.05 away. A sphere takes half its smallest side, 0.1, as its radius.
        var inner = new Vector3(0.2f, 0.15f, 0.1f) - new Vector3(kind == PrimitiveKind.SPHERE ? 0.1f : 0.05f);
        foreach (var v in mesh.Vertices)
            Assert.Equal(kind == PrimitiveKind.SPHERE ? 0.1f : 0.05f, (v - Vector3.Clamp(v, -inner, inner)).Length(), 4);
    }
}
