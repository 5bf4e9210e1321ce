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
            }
        });
        host.Step(3);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{fault}: building and three frames took {clock.Elapsed} (a guard against a hang, not a speed target)");

        Assert.Equal(new[] { expected }, host.LogSink.Messages(LogLevel.Error));
        var built = host.Scene.Find("leg")!.GetComponent<BodyMesh>()!.Buffers.positions;
        Assert.NotEmpty(built);
        foreach (var p in built) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && p.Length() < 1e3f, $"{fault}: vertex {p}");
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
