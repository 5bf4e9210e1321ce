using System.Diagnostics;
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>
/// The procedural pieces hold their own inputs to bounds, whoever set them (the loader checks files; code can set
/// anything): a body with a control point at 1e20 or a million rings, a path with a point at infinity. Each is
/// one error naming the object and the field, the piece is built from a sound value, and the frames stay short.
/// </summary>
public class AuthoredInputLimitTests
{
    public static TheoryData<string, string> BodyFaults => new()
    {
        { "point 1e20", "[BODY] s: leg: BodyMesh.points: [1] is not a finite point within ±10000 units; the default is built instead." },
        { "point 1e38", "[BODY] s: leg: BodyMesh.points: [0] is not a finite point within ±10000 units; the default is built instead." },
        { "point NaN", "[BODY] s: leg: BodyMesh.points: [1] is not a finite point within ±10000 units; the default is built instead." },
        { "radius 0", "[BODY] s: leg: BodyMesh.radii: every radius must be above 0 and at most 1000; the default is built instead." },
        { "no radii", "[BODY] s: leg: BodyMesh.radii: every radius must be above 0 and at most 1000; the default is built instead." },
        { "size infinite", "[BODY] s: leg: BodyMesh.size: each part must be above 0 and at most 1000; the default is built instead." },
        { "a million rings", "[BODY] s: leg: BodyMesh.rings: 1000000 is out of range [6, 512]; 512 is used." },
        { "a million segments", "[BODY] s: leg: BodyMesh.segments: 1000000 is out of range [4, 1024]; 1024 is used." },
        { "two rings", "[BODY] s: leg: BodyMesh.rings: 2 is out of range [6, 512]; 6 is used." },
        { "no segments", "[BODY] s: leg: BodyMesh.segments: 0 is out of range [4, 1024]; 4 is used." },
        { "257 points", "[BODY] s: leg: BodyMesh.points: more than 256 points; the default is built instead." },
        // A limb along one point was built a unit long without a word.
        { "one point", "[BODY] s: leg: BodyMesh.points: a limb needs two points or more; the default is built instead." },
        { "no points", "[BODY] s: leg: BodyMesh.points: a limb needs two points or more; the default is built instead." },
        { "257 radii", "[BODY] s: leg: BodyMesh.radii: every radius must be above 0 and at most 1000; the default is built instead." },
        { "radius 1001", "[BODY] s: leg: BodyMesh.radii: every radius must be above 0 and at most 1000; the default is built instead." },
        { "radius NaN", "[BODY] s: leg: BodyMesh.radii: every radius must be above 0 and at most 1000; the default is built instead." },
        { "size 0", "[BODY] s: leg: BodyMesh.size: each part must be above 0 and at most 1000; the default is built instead." },
        { "size 1001", "[BODY] s: leg: BodyMesh.size: each part must be above 0 and at most 1000; the default is built instead." },
        { "cross scale 0", "[BODY] s: leg: BodyMesh.crossScale: each part must be above 0 and at most 100; the default is built instead." },
        { "cross scale 101", "[BODY] s: leg: BodyMesh.crossScale: each part must be above 0 and at most 100; the default is built instead." },
        { "cross scale NaN", "[BODY] s: leg: BodyMesh.crossScale: each part must be above 0 and at most 100; the default is built instead." },
        { "bend infinite", "[BODY] s: leg: BodyMesh.bend: not a finite size; the default is built instead." },
        { "groove NaN", "[BODY] s: leg: BodyMesh.groove: not a finite size; the default is built instead." },
        { "mounds -1e30", "[BODY] s: leg: BodyMesh.mounds: not a finite size; the default is built instead." },
    };

    // The value each fault leaves in the body: the default for a bad value, the nearest bound for a bad count.
    private static object? Kept(BodyMesh b, string fault) => fault switch
    {
        "point 1e20" or "point 1e38" or "point NaN" or "257 points" or "one point" or "no points" => b.points,
        "radius 0" or "no radii" or "257 radii" or "radius 1001" or "radius NaN" => b.radii,
        "size infinite" or "size 0" or "size 1001" => b.size,
        "a million rings" or "two rings" => b.rings,
        "a million segments" or "no segments" => b.segments,
        "cross scale 0" or "cross scale 101" or "cross scale NaN" => b.crossScale,
        "bend infinite" => b.bend,
        "groove NaN" => b.groove,
        _ => b.mounds,
    };

    private static object? Fallback(string fault) => fault switch
    {
        "point 1e20" or "point 1e38" or "point NaN" or "257 points" or "one point" or "no points" => new[] { Vector3.Zero, new Vector3(0f, 0f, 10f) },
        "radius 0" or "no radii" or "257 radii" or "radius 1001" or "radius NaN" => new[] { 0.5f, 0.4f },
        "size infinite" or "size 0" or "size 1001" => new Vector3(1.5f, 0.8f, 2.5f),
        "a million rings" => 512,
        "two rings" => 6,
        "a million segments" => 1024,
        "no segments" => 4,
        "cross scale 0" or "cross scale 101" or "cross scale NaN" => Vector2.One,
        "bend infinite" => 0.15f,
        "groove NaN" => 0.03f,
        _ => 0.12f,
    };

    [Theory]
    [MemberData(nameof(BodyFaults))]
    public void A_body_with_an_input_out_of_bounds_is_built_from_a_sound_value_with_one_named_error(string fault, string expected)
    {
        using var host = new HeadlessHost();
        var clock = Stopwatch.StartNew();
        host.LoadScene("s", s =>
        {
            var body = s.CreateObject("leg").AddComponent<BodyMesh>();
            body.points = new[] { Vector3.Zero, new Vector3(0f, 0f, 6f) };
            switch (fault)
            {
                case "point 1e20": body.points[1] = new Vector3(0f, 1e20f, 0f); break;
                case "point 1e38": body.points[0] = new Vector3(1e38f, 0f, 0f); break;
                case "point NaN": body.points[1] = new Vector3(float.NaN, 0f, 0f); break;
                case "radius 0": body.radii = new[] { 0.5f, 0f }; break;
                case "no radii": body.radii = Array.Empty<float>(); break;
                case "size infinite": body.shape = BodyShape.ELLIPSOID; body.size = new Vector3(1f, float.PositiveInfinity, 1f); break;
                case "a million rings": body.rings = 1_000_000; break;
                case "a million segments": body.segments = 1_000_000; break;
                case "two rings": body.rings = 2; break;
                case "no segments": body.segments = 0; break;
                case "257 points":
                    body.points = new Vector3[257];
                    for (int i = 0; i < 257; i++) body.points[i] = new Vector3(0f, 0f, i * 0.1f);
                    break;
                case "one point": body.points = new[] { new Vector3(0f, 0f, 3f) }; break;
                case "no points": body.points = Array.Empty<Vector3>(); break;
                case "257 radii": body.radii = Enumerable.Repeat(0.5f, 257).ToArray(); break;
                case "radius 1001": body.radii = new[] { 0.5f, 1001f }; break;
                case "radius NaN": body.radii = new[] { float.NaN }; break;
                case "size 0": body.shape = BodyShape.ELLIPSOID; body.size = new Vector3(1f, 1f, 0f); break;
                case "size 1001": body.shape = BodyShape.ELLIPSOID; body.size = new Vector3(1001f, 1f, 1f); break;
                case "cross scale 0": body.crossScale = new Vector2(1f, 0f); break;
                case "cross scale 101": body.crossScale = new Vector2(101f, 1f); break;
                case "cross scale NaN": body.crossScale = new Vector2(1f, float.NaN); break;
                case "bend infinite": body.shape = BodyShape.PANEL; body.bend = float.PositiveInfinity; break;
                case "groove NaN": body.shape = BodyShape.PANEL; body.groove = float.NaN; break;
                case "mounds -1e30": body.shape = BodyShape.CHEST; body.mounds = -1e30f; break;
            }
        });
        host.Step(3);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{fault}: building and three frames took {clock.Elapsed} (a guard against a hang, not a speed target)");

        Assert.Equal(new[] { expected }, host.LogSink.Messages(LogLevel.Error));
        var leg = host.Scene.Find("leg")!.GetComponent<BodyMesh>()!;
        Assert.Equal(Fallback(fault), Kept(leg, fault));
        var built = leg.Buffers.positions;
        Assert.NotEmpty(built);
        foreach (var p in built) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && p.Length() < 1e3f, $"{fault}: vertex {p}");
    }

    [Fact]
    public void A_body_at_the_edges_of_its_bounds_is_built_as_authored_without_an_error()
    {
        using var host = new HeadlessHost();
        BodyMesh limb = null!, panel = null!;
        var points = new Vector3[256];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(0f, 0f, i * 0.05f);
        var radii = Enumerable.Repeat(0.3f, 256).ToArray();
        radii[0] = 1000f;
        host.LoadScene("s", s =>
        {
            var o = s.CreateObject("leg");
            o.SetActive(false);
            limb = o.AddComponent<BodyMesh>();
            (limb.points, limb.radii, limb.crossScale, limb.rings, limb.segments) = (points, radii, new Vector2(100f, 0.01f), 512, 4);
            o.SetActive(true);
            var p = s.CreateObject("back");
            p.SetActive(false);
            panel = p.AddComponent<BodyMesh>();
            panel.points = Array.Empty<Vector3>(); // a chest has no centre line
            (panel.shape, panel.size, panel.bend, panel.groove, panel.mounds) = (BodyShape.CHEST, new Vector3(1000f, 2f, 1000f), -1000f, 1000f, 1000f);
            (panel.rings, panel.segments) = (6, 1024);
            p.SetActive(true);
        });
        Assert.Empty(host.LogSink.Messages(LogLevel.Error));
        Assert.Same(points, limb.points);
        Assert.Same(radii, limb.radii);
        Assert.Equal((new Vector2(100f, 0.01f), 512, 4), (limb.crossScale, limb.rings, limb.segments));
        Assert.Equal((new Vector3(1000f, 2f, 1000f), -1000f, 1000f, 1000f), (panel.size, panel.bend, panel.groove, panel.mounds));
        Assert.Equal((6, 1024), (panel.rings, panel.segments));
    }

    public static TheoryData<string, bool> Bounds => new()
    {
        // a value on a bound or just past it, and whether the body keeps it
        { "a point 10000 to the side", true },
        { "a point 10000 down", true },
        { "a point 10000 along", true },
        { "a point 10001 along", false },
        { "cross scale 100 upwards", true },
        { "cross scale 0 sideways", false },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_value_on_its_bound_is_kept_and_one_past_it_is_not(string value, bool kept)
    {
        using var host = new HeadlessHost();
        BodyMesh body = null!;
        host.LoadScene("s", s =>
        {
            var o = s.CreateObject("leg");
            o.SetActive(false); // checked, never built: a body 10000 units long is no test's business
            body = o.AddComponent<BodyMesh>();
        });
        var points = new[] { Vector3.Zero, new Vector3(0f, 0f, 5f) };
        var cross = new Vector2(1f, 1f);
        switch (value)
        {
            case "a point 10000 to the side": points[1].X = 10000f; break;
            case "a point 10000 down": points[1].Y = -10000f; break;
            case "a point 10000 along": points[1].Z = 10000f; break;
            case "a point 10001 along": points[1].Z = 10001f; break;
            case "cross scale 100 upwards": cross.Y = 100f; break;
            default: cross.X = 0f; break;
        }
        (body.points, body.crossScale) = (points, cross);
        BodyInputs.Check(body);
        Assert.Equal(kept, body.points == points && body.crossScale == cross);
        Assert.Equal(kept ? 0 : 1, host.LogSink.Messages(LogLevel.Error).Count());
    }

    [Theory]
    [InlineData(1e20f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_path_with_a_point_out_of_bounds_is_left_empty_with_one_named_error(float far)
    {
        using var host = new HeadlessHost();
        SplinePath path = null!;
        host.LoadScene("s", s =>
        {
            path = s.CreateObject("path").AddComponent<SplinePath>();
            path.points = new[] { Vector3.Zero, new Vector3(0f, far, 1f), new Vector3(0f, 0f, 2f) };
        });
        host.Step(2);

        Assert.Equal(new[] { "[PATH] 'path': SplinePath.points[1]: not a finite point within ±10000 units; the path is left empty." },
            host.LogSink.Messages(LogLevel.Error));
        Assert.Equal(0f, path.Length);
        Assert.Equal(Vector3.Zero, path.EvaluatePosition(0.5f));
    }
}
