/*
 * Checks the geometry that decides what is drawn: which spheres a ViewFrustum sees, whether the
 * bounds of a hair ribbon hold it however it turns, and whether a ribbon's triangles face the eye.
 * The sphere cases build their frustum from a real Camera in a headless host. The ribbon tests
 * share Turned, which repeats on the CPU how a vertex swings towards an eye, and apply it to
 * meshes from PrimitiveGeometry and HairField.
 */
using System.Numerics;
using RazorRun.Desktop.Drawing;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Desktop.Tests.Drawing;

public class CullingTests
{
    // A camera at the origin looking down +z (the world is left-handed), 60° high, on a 540 × 960 screen.
    private static ViewFrustum Frustum()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", s =>
        {
            var cam = s.CreateObject("cam").AddComponent<Camera>();
            cam.nearClipPlane = 0.1f;
            cam.farClipPlane = 100f;
        });
        var c = Camera.Main(host.Runtime)!;
        // View comes before projection because System.Numerics multiplies row vectors from the
        // left. The aspect is width over height, 0.5625.
        return new ViewFrustum(c.ViewMatrix * c.ProjectionMatrix(540f / 960f));
    }

    /// <summary>
    /// At z = 5 the view reaches 5 × tan 30° ≈ 2.89 up and 2.89 × 0.5625 ≈ 1.62 sideways. The
    /// sphere at x = 2 lies about 0.36 outside the slanted right plane, so a radius of 0.5 pokes
    /// in. At the far plane, 100.3 − 0.5 is within 100 but 101 − 0.5 is not.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Spheres => new()
    {
        { "ahead", new Vector3(0f, 0f, 5f), 0.1f, true },
        { "behind", new Vector3(0f, 0f, -5f), 0.1f, false },
        { "beyond the far plane", new Vector3(0f, 0f, 101f), 0.5f, false },
        { "straddling the far plane", new Vector3(0f, 0f, 100.3f), 0.5f, true },
        { "past the right edge", new Vector3(4f, 0f, 5f), 0.1f, false },
        { "poking in from the right", new Vector3(2.0f, 0f, 5f), 0.5f, true },
        { "above the top edge", new Vector3(0f, 3.5f, 5f), 0.1f, false },
        { "inside the top edge", new Vector3(0f, 2.5f, 5f), 0.1f, true },
        // The screen is narrow: a point as far out sideways as one seen at the top is out of view.
        { "as far left as the top is high", new Vector3(-2.5f, 0f, 5f), 0.1f, false },
        { "around the eye", Vector3.Zero, 0.5f, true },
    };

    /// <summary>
    /// Compares with the expected value, so a sphere wrongly kept fails as well as one wrongly
    /// culled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spheres))]
    public void Only_spheres_wholly_outside_the_view_are_culled(string where, Vector3 centre, float radius, bool seen) =>
        Assert.True(Frustum().Sees(centre, radius) == seen, $"{where}: expected {(seen ? "seen" : "culled")}");

    // A ribbon's vertex turned to an eye (in the ribbon's own space) as the lit shader's vertex stage turns it.
    private static Vector3 Turned(Vector3 local, Vector3 eyeLocal)
    {
        // The cross product is (eye.Z, 0, −eye.X): level, and at right angles to the eye's
        // direction. The ribbon's width is laid along it while heights stay as they are.
        var side = Vector3.Cross(Vector3.UnitY, eyeLocal);
        // An eye on the ribbon's own axis gives a zero vector, which can't be normalised, so the
        // width then stays along x.
        side = side.LengthSquared() > 1e-18f ? Vector3.Normalize(side) : Vector3.UnitX;
        return new Vector3(0f, local.Y, local.Z) + side * local.X;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bounding_sphere_of_a_ribbon_holds_it_turned_towards_any_eye(bool drawnStrand)
    {
        var mesh = drawnStrand ? HairField.StrandMesh() : Ribbon(PrimitiveGeometry.StrandRibbon(3, 0.35f, 0.3f));
        var (centre, radius) = SceneRenderer.LocalBounds(mesh, ribbon: true);
        for (int e = 0; e < 64; e++)
        {
            // Sixty-four eyes in steps of 5.625° on a circle of radius 5, while their height
            // cycles through −4, −2, 0, 2 and 4.
            float a = e * MathF.Tau / 64f;
            var eye = new Vector3(MathF.Cos(a) * 5f, (e % 5 - 2) * 2f, MathF.Sin(a) * 5f);
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                var p = Turned(mesh.Vertices[v], eye);
                // The small allowance is for float rounding at vertices that lie right on the
                // sphere.
                Assert.True(Vector3.Distance(p, centre) <= radius + 1e-5f, $"vertex {v} turned to {eye} lies {Vector3.Distance(p, centre)} from the centre, radius {radius}");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_strand_ribbon_turned_to_the_eye_shows_its_front_and_spans_the_round_strand(int rows)
    {
        var m = PrimitiveGeometry.StrandRibbon(rows, 0.35f, 0.08f);
        // One, three and seven triangles for 0, 1 and 3 rows.
        Assert.Equal(rows == 0 ? 1 : 2 * rows + 1, m.TriangleCount);
        float top = 0f, root = 0f;
        foreach (var p in m.positions)
        {
            top = MathF.Max(top, p.Y);
            // Root vertices are those at exactly y = 0, and the widest of them gives the
            // half-width.
            if (p.Y == 0f) root = MathF.Max(root, MathF.Abs(p.X));
        }
        Assert.InRange(top, 1f, 1.05f);
        Assert.True(root >= 1f, $"root half-width {root}: thinner than the round strand");
        // Eyes all round and from high above (a strand seen right down its axis is a point whichever way it faces).
        foreach (var eye in new[] { new Vector3(0f, 0.5f, -4f), new Vector3(3f, 2f, 1f), new Vector3(-2f, -1f, 3f), new Vector3(1.5f, 6f, 0.5f) })
        {
            for (int t = 0; t < m.indices.Length; t += 3)
            {
                int i0 = m.indices[t], i1 = m.indices[t + 1], i2 = m.indices[t + 2];
                var a = Turned(m.positions[i0], eye);
                var b = Turned(m.positions[i1], eye);
                var c = Turned(m.positions[i2], eye);
                var n = Vector3.Cross(b - a, c - a);
                // The normal follows from the winding order, so a positive product with the
                // direction from the triangle's centre to the eye means its front is showing.
                // Swapping two indices would flip the sign.
                Assert.True(Vector3.Dot(n, eye - (a + b + c) / 3f) > 0f, $"triangle {t / 3} turns its back to the eye at {eye}");
            }
        }
    }

    private static Mesh Ribbon(MeshBuffers b)
    {
        var mesh = new Mesh("ribbon");
        mesh.SetData(b.positions, b.indices, b.normals);
        return mesh;
    }
}
