using System.Numerics;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Razor;

public class BodyGeometryTests
{
    // Signed volume by the divergence theorem: positive only for a closed surface whose faces look outwards.
    private static float Volume(MeshBuffers m)
    {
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

    public static TheoryData<string, float> Shapes => new()
    {
        { "ellipsoid", 4f / 3f * MathF.PI * 1.5f * 0.8f * 2.5f },
        // A straight tube of radius 0.4 and length 6 with round caps: a cylinder plus a sphere.
        { "limb", MathF.PI * 0.16f * 6f + 4f / 3f * MathF.PI * 0.064f },
        { "panel", 0f },
    };

    private static MeshBuffers Make(string kind) => kind switch
    {
        "ellipsoid" => BodyGeometry.Ellipsoid(new Vector3(1.5f, 0.8f, 2.5f), 48, 32),
        "limb" => BodyGeometry.Limb(new[] { Vector3.Zero, new Vector3(0, 0, 3), new Vector3(0, 0, 6) }, new[] { 0.4f }, Vector2.One, 48, 48),
        _ => BodyGeometry.Panel(2.4f, 0.6f, 5f, 0.2f, 0.03f, 48, 48),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Surfaces_are_closed_and_face_outwards(string kind, float expectedVolume)
    {
        var m = Make(kind);
        float v = Volume(m);
        Assert.True(v > 0f, $"volume {v}");
        if (expectedVolume > 0f) Assert.InRange(v, expectedVolume * 0.97f, expectedVolume * 1.01f);
        // The topmost vertex has an upward normal, so a ray from above meets a front face.
        int top = 0;
        for (int i = 1; i < m.positions.Length; i++) if (m.positions[i].Y > m.positions[top].Y) top = i;
        Assert.True(m.normals[top].Y > 0.9f);
    }

    [Fact]
    public void A_limb_follows_its_curve_and_radius_profile()
    {
        var centre = new[] { Vector3.Zero, new Vector3(1, 0, 3), new Vector3(0, 0, 6) };
        var m = BodyGeometry.Limb(centre, new[] { 0.5f, 0.3f }, Vector2.One, 32, 64);
        // The widest ring sits at the start, the thinnest at the end.
        Assert.Equal(0.5f, BodyGeometry.RadiusAt(new[] { 0.5f, 0.3f }, 0f));
        Assert.Equal(0.4f, BodyGeometry.RadiusAt(new[] { 0.5f, 0.3f }, 0.5f), 4);
        float maxX = float.MinValue;
        foreach (var p in m.positions) maxX = MathF.Max(maxX, p.X);
        Assert.InRange(maxX, 1.2f, 1.6f);
    }

    [Fact]
    public void Skin_paint_is_seeded_and_stays_near_the_skin_colour()
    {
        var a = Make("ellipsoid");
        var b = Make("ellipsoid");
        var skin = new Vector4(0.95f, 0.77f, 0.66f, 1f);
        BodyGeometry.PaintSkin(a, skin, new Vector4(0.95f, 0.62f, 0.58f, 1f), 0.05f, 0.5f, 7);
        BodyGeometry.PaintSkin(b, skin, new Vector4(0.95f, 0.62f, 0.58f, 1f), 0.05f, 0.5f, 7);
        Assert.Equal(a.colors, b.colors);
        foreach (var c in a.colors) Assert.True(Vector4.Distance(c, skin) < 0.25f);
    }
}
