using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Rendering;

public class ColorAndMeshTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("ff800080", 1f, 128 / 255f, 0f, 128 / 255f)]
    [InlineData("  #000000  ", 0f, 0f, 0f, 1f)]
    public void Hex_colours_parse_with_or_without_alpha(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParse(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
        Assert.Equal(c, Color.FromHex(c.ToString()));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00000")]
    public void Bad_colours_are_refused(string? text)
    {
        Assert.False(Color.TryParse(text, out _));
        if (text != null) Assert.Throws<FormatException>(() => Color.FromHex(text));
    }

    public static TheoryData<string> PrimitiveNames() => new(Primitives.Names);

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Every_primitive_triangle_faces_the_way_its_normals_point(string name)
    {
        var m = Primitives.Create(name)!;
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"{name}: triangle {t / 3} faces inwards");
        }
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData(0f, 0.3f)] // standing on its origin, as the game's spikes do
    [InlineData(-0.5f, 0.5f)] // centred, as the "cone" primitive is
    public void A_built_cone_spans_its_base_to_its_tip_and_its_base_faces_down(float bottom, float top)
    {
        var b = new MeshBuilder();
        b.Cone(0.25f, bottom, top, 16);
        var m = b.Build("cone");
        Assert.Equal(bottom, m.BoundsMin.Y, 5);
        Assert.Equal(top, m.BoundsMax.Y, 5);
        Assert.Equal(0.25f, m.BoundsMax.X, 4);
        for (int i = 0; i < m.VertexCount; i++)
            if (m.Vertices[i].Y == bottom && m.Vertices[i].X * m.Vertices[i].X + m.Vertices[i].Z * m.Vertices[i].Z < 1e-8f)
                Assert.Equal(-Vector3.UnitY, m.Normals[i]);
    }

    [Fact]
    public void Shared_primitives_are_one_instance_per_name_and_unknown_names_give_null()
    {
        Assert.Same(Primitives.Get("Sphere"), Primitives.Get("sphere"));
        Assert.Null(Primitives.Get("teapot"));
        Assert.Null(Primitives.Create("teapot"));
    }

    [Fact]
    public void Recomputed_normals_are_smooth_across_a_seam_of_split_vertices()
    {
        // Two triangles of a roof meeting at a ridge, with the ridge vertices duplicated as at a texture seam.
        var v = new[]
        {
            new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 1),
            new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 1),
        };
        var m = new Mesh();
        m.SetData(v, new[] { 0, 2, 1, 3, 5, 4 });
        Assert.Equal(m.Normals[1], m.Normals[3]);
        Assert.True(Vector3.Distance(Vector3.UnitY, m.Normals[1]) < 1e-5f);
        Assert.True(m.Normals[0].X < -0.5f && m.Normals[0].Y > 0.5f);
    }

    [Fact]
    public void Blend_shapes_add_their_offsets_in_proportion_and_extrapolate_past_100()
    {
        var m = Primitives.CreateCube();
        var up = new Vector3[m.VertexCount];
        Array.Fill(up, new Vector3(0, 2, 0));
        var side = new Vector3[m.VertexCount];
        Array.Fill(side, new Vector3(1, 0, 0));
        m.AddBlendShape("up", up);
        m.AddBlendShape("side", side);
        var pos = new Vector3[m.VertexCount];
        var nrm = new Vector3[m.VertexCount];
        m.BakeBlendShapes(new[] { 150f, -50f }, pos, nrm);
        Assert.Equal(m.Vertices[3] + new Vector3(-0.5f, 3f, 0f), pos[3]);
        Assert.Equal(m.Normals, nrm);
        Assert.Equal(1, m.GetBlendShapeIndex("side"));
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 9 })]
    public void Broken_geometry_is_refused_with_the_mesh_name(int[] indices)
    {
        var m = new Mesh("roof");
        var e = Assert.Throws<ArgumentException>(() => m.SetData(new Vector3[3], indices));
        Assert.Contains("roof", e.Message);
    }
}
