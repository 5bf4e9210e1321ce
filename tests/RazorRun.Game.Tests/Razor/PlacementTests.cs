using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>Things set on the skin along the razor's path when a level loads: props, pimples, and what is left out when a reference is missing.</summary>
public class PlacementTests
{
    // A limb of radius 0.5 along +z from 0 to 6 and a path draped 0.1 over its top, bending a little to +x in the middle.
    private static (BodyMesh Body, SplinePath Path) Limb(Scene s)
    {
        var body = s.CreateObject("leg").AddComponent<BodyMesh>();
        body.points = new[] { Vector3.Zero, new Vector3(0f, 0f, 6f) };
        body.radii = new[] { 0.5f };
        body.rings = 32;
        body.segments = 60;
        var path = s.CreateObject("path").AddComponent<SplinePath>();
        path.points = new[] { new Vector3(0f, 3f, 0.5f), new Vector3(0.1f, 3f, 3f), new Vector3(0f, 3f, 5.5f) };
        path.Object.AddComponent<PathOnBody>().body = body;
        return (body, path);
    }

    public static TheoryData<float, float, float, bool, bool> Placements => new()
    {
        // fraction, lateral (+ right of travel), lift, align to the skin, on a body
        { 0.5f, 0.2f, 0f, true, true },
        { 0.5f, -0.25f, 0.05f, true, true },
        { 0.5f, 0.25f, 0.05f, false, true },
        { 0.1f, 0f, 0.02f, true, true },
        // Past the end of the path: at its end.
        { 1.5f, 0f, 0f, true, true },
        { 0.5f, 0.3f, 0.05f, true, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_placed_prop_stands_on_the_skin_beside_the_path_facing_along_it(float fraction, float lateral, float lift, bool align, bool onBody)
    {
        using var host = new HeadlessHost();
        PathPlacement prop = null!;
        SplinePath path = null!;
        host.LoadScene("s", s =>
        {
            (var body, path) = Limb(s);
            prop = s.CreateObject("prop").AddComponent<PathPlacement>();
            prop.path = path;
            prop.body = onBody ? body : null;
            prop.fraction = fraction;
            prop.lateral = lateral;
            prop.lift = lift;
            prop.alignToSkin = align;
        });
        var p = prop.Transform.Position;
        path.Evaluate(Math.Clamp(fraction, 0f, 1f) * path.Length, out var onPath, out var tangent, out _);
        var t = prop.Transform;
        Assert.True(Vector3.Dot(t.Forward, tangent) > 0.95f, $"faces {t.Forward}, the path runs {tangent}");
        // Right of the direction of travel (+z) is +x; the lift is along the prop's up.
        var foot = p - t.Up * lift;
        Assert.InRange(foot.X - onPath.X, lateral - 0.01f, lateral + 0.01f);
        Assert.Equal(onPath.Z, foot.Z, 2);
        if (!onBody)
        {
            // No skin to stand on: at the path's point, upright, lifted.
            Assert.Equal(onPath.Y + lift, p.Y, 3);
            Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > 0.999f);
            return;
        }
        // The foot is on the skin; aligned, the prop's up is the skin's normal there, otherwise straight up.
        Assert.InRange(new Vector2(foot.X, foot.Y).Length(), 0.49f, 0.503f);
        var normal = Vector3.Normalize(new Vector3(foot.X, foot.Y, 0f));
        Assert.True(Vector3.Dot(t.Up, align ? normal : Vector3.UnitY) > 0.99f, $"up {t.Up}, the skin faces {normal}");
    }

    [Fact]
    public void On_a_path_across_the_world_a_placed_thing_faces_along_the_path_and_right_is_right_of_travel()
    {
        using var host = new HeadlessHost();
        SplinePath path = null!;
        host.LoadScene("s", s =>
        {
            path = s.CreateObject("path").AddComponent<SplinePath>();
            path.points = new[] { new Vector3(0f, 1f, 2f), new Vector3(4f, 1f, 2f) };
        });
        Assert.False(PathPlacement.Place(path, null, 0.5f, 0.3f, 0f, true, out var position, out var rotation));
        // Riding along +x with up +y, the right is −z.
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 1.7f), position) < 1e-3f, position.ToString());
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rotation), Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Pimples_are_spawned_at_their_spots_scaled_and_named_and_one_over_no_skin_floats_at_the_path_with_a_warning()
    {
        using var host = new HeadlessHost();
        SceneObject field = null!;
        SplinePath path = null!;
        host.LoadScene("s", s =>
        {
            (var body, path) = Limb(s);
            var template = SceneObject.CreateTemplate("bump");
            field = s.CreateObject("pimples");
            field.SetActive(false);
            var pf = field.AddComponent<PimpleField>();
            pf.pimple = template;
            pf.path = path;
            pf.body = body;
            pf.scale = 1.5f;
            pf.spots = new Vector2[] { new(0.25f, 0.1f), new(0.75f, 3f) };
            field.SetActive(true);
        });
        Assert.Equal(2, field.Transform.ChildCount);
        var first = field.Transform.GetChild(0);
        var second = field.Transform.GetChild(1);
        Assert.Equal(new[] { "Pimple0", "Pimple1" }, new[] { first.Object.Name, second.Object.Name });
        Assert.Equal(new Vector3(1.5f), first.LocalScale);
        Assert.InRange(new Vector2(first.Position.X, first.Position.Y).Length(), 0.49f, 0.51f);
        Assert.InRange(first.Position.Z, 1.6f, 1.9f);

        Assert.Empty(host.LogSink.Messages(LogLevel.Error));
        var warning = Assert.Single(host.LogSink.Messages(LogLevel.Warning));
        Assert.Contains("spots[1]", warning);
        path.Evaluate(0.75f * path.Length, out var onPath, out var tangent, out var up);
        var beside = onPath + 3f * Vector3.Normalize(Vector3.Cross(up, tangent));
        Assert.True(Vector3.Distance(beside, second.Position) < 1e-3f, $"at {second.Position}, not {beside}");
    }

    public static TheoryData<string> MissingReferences => new() { "hair body", "hair path", "pimple", "pimple path", "placement path", "drape body" };

    [Theory]
    [MemberData(nameof(MissingReferences))]
    public void A_piece_missing_a_reference_logs_one_error_naming_it_and_the_level_runs_on(string missing)
    {
        using var host = new HeadlessHost();
        SceneObject piece = null!;
        SplinePath path = null!;
        host.LoadScene("s", s =>
        {
            (var body, path) = Limb(s);
            piece = s.CreateObject("piece");
            piece.Transform.Position = new Vector3(7f, 7f, 7f);
            piece.SetActive(false);
            switch (missing)
            {
                case "hair body" or "hair path":
                    var hair = piece.AddComponent<HairField>();
                    hair.body = missing == "hair body" ? null : body;
                    hair.path = missing == "hair path" ? null : path;
                    hair.count = 20;
                    break;
                case "pimple" or "pimple path":
                    var pimples = piece.AddComponent<PimpleField>();
                    pimples.pimple = missing == "pimple" ? null : SceneObject.CreateTemplate("bump");
                    pimples.path = missing == "pimple path" ? null : path;
                    pimples.body = body;
                    pimples.spots = new Vector2[] { new(0.5f, 0f) };
                    break;
                case "placement path":
                    piece.AddComponent<PathPlacement>().body = body;
                    break;
                case "drape body":
                    var own = piece.AddComponent<SplinePath>();
                    own.points = new[] { new Vector3(0f, 3f, 1f), new Vector3(0f, 3f, 2f) };
                    piece.AddComponent<PathOnBody>();
                    break;
            }
            piece.SetActive(true);
        });
        host.Step(3);

        var error = Assert.Single(host.LogSink.Messages(LogLevel.Error));
        // The piece's own error naming it, not an exception from going on without the reference.
        Assert.Contains(missing switch
        {
            "hair body" or "hair path" => "[HAIR] s: piece: HairField",
            "pimple" or "pimple path" => "[PIMPLES] s: piece: PimpleField",
            "placement path" => "[PATH] s: piece: PathPlacement",
            _ => "[PATH] s: piece: PathOnBody",
        }, error);
        Assert.Equal(0, piece.Transform.ChildCount);
        Assert.Equal(new Vector3(7f, 7f, 7f), piece.Transform.Position);
        if (missing == "drape body")
            Assert.Equal(new[] { new Vector3(0f, 3f, 1f), new Vector3(0f, 3f, 2f) }, piece.GetComponent<SplinePath>()!.points);
    }

    [Fact]
    public void Path_points_over_no_skin_keep_their_authored_place_with_one_warning_and_the_rest_are_draped()
    {
        using var host = new HeadlessHost();
        SplinePath path = null!;
        host.LoadScene("s", s =>
        {
            var (body, _) = Limb(s);
            path = s.CreateObject("off").AddComponent<SplinePath>();
            path.points = new[] { new Vector3(0f, 3f, 1f), new Vector3(0f, 3f, 3f), new Vector3(0f, 3f, 9f) };
            path.Object.AddComponent<PathOnBody>().body = body;
        });
        Assert.Equal(new[] { "[PATH] s: off: 1 of 3 path points are over no skin; they keep their authored place." },
            host.LogSink.Messages(LogLevel.Warning));
        Assert.Equal(0.6f, path.points[0].Y, 2);
        Assert.Equal(0.6f, path.points[1].Y, 2);
        Assert.Equal(new Vector3(0f, 3f, 9f), path.points[2]);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.05f)]
    public void Hair_spots_fill_their_corridor_out_to_both_edges_however_narrow(float halfWidth)
    {
        // A tube of radius 0.5 along +z with a straight path over its top: across the path is along x.
        var limb = BodyGeometry.Limb(new[] { Vector3.Zero, new Vector3(0f, 0f, 6f) }, new[] { 0.5f }, Vector2.One, 32, 60);
        var path = new SplinePath { points = new[] { new Vector3(0f, 0.6f, 0.5f), new Vector3(0f, 0.6f, 5.5f) } };
        var spots = HairPlanter.Plant(new TriangleSurface(limb, Matrix4x4.Identity), path, halfWidth, 0f, 0f, 400, 3);
        Assert.Equal(400, spots.Count);
        float left = 0f, right = 0f;
        foreach (var spot in spots)
        {
            Assert.InRange(spot.Position.X, -halfWidth, halfWidth);
            left = MathF.Min(left, spot.Position.X);
            right = MathF.Max(right, spot.Position.X);
        }
        Assert.True(left < -halfWidth * 0.9f && right > halfWidth * 0.9f, $"the hair spans {left} .. {right} of ±{halfWidth}");
    }
}
