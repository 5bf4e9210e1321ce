using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Bench.Razor;

/// <summary>
/// Simulated frames of a razor riding a leg and shaving. The razor's swath always holds the same hair (so each run
/// shaves about as much); the rest of the strands stand on more legs beside it, as densely as in a level, where
/// nothing touches them.
/// The cost of a frame should follow what the razor does, not how much hair the level holds, and a steady
/// frame allocates nothing. One operation is <see cref="Frames"/> frames.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 7, invocationCount: 1)]
public class RideBenchmarks
{
    public const int Frames = 120;
    private const int SwathStrands = 400;

    /// <summary>Strands in the level; "dense" plants them all in the razor's corridor, as a real level does.</summary>
    [Params("500", "5000", "20000", "5000 dense")] public string Case = "5000";

    private int Strands => int.Parse(Case.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    private bool Dense => Case.EndsWith("dense", StringComparison.Ordinal);

    private const int StrandsPerLeg = 5000;

    private HeadlessHost? _host;
    private SplineFollower? _follower;

    [IterationSetup]
    public void Setup()
    {
        _host?.Dispose();
        _host = new HeadlessHost();
        _host.LoadScene("ride", Build);
        // The razor waits while the new bodies settle (as it waits for the tap in a level), then rides into the hair.
        _host.Step(240);
        _follower!.followSpeed = 1.6f;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
    }

    [Benchmark]
    public void RideAndShave() => _host!.Step(Frames);

    private void Build(Scene s)
    {
        s.CreateObject("physics").AddComponent<LevelPhysics>();
        var leg = Leg(s, "leg", 0f);
        var path = Path(s, "path", 0f);
        if (Dense)
        {
            Hair(s, leg, path, Strands, 0.45f, 11);
        }
        else
        {
            Hair(s, leg, path, SwathStrands, 0.24f, 11);
        }
        int rest = Dense ? 0 : Strands - SwathStrands;
        for (int k = 1; rest > 0; k++)
        {
            int here = Math.Min(rest, StrandsPerLeg);
            var other = Leg(s, "other", 1.6f * k);
            Hair(s, other, Path(s, "otherPath", 1.6f * k), here, 0.45f, 11 + k);
            rest -= here;
        }

        var rider = s.CreateObject("rider");
        var follower = _follower = rider.AddComponent<SplineFollower>();
        follower.path = path;
        follower.followSpeed = 0f;
        follower.startDistance = 0.3f;
        var razor = s.CreateObject("razor", rider.Transform);
        razor.Tag = "Player";
        var box = razor.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, -0.05f, 0.01f);
        box.size = new Vector3(0.44f, 0.14f, 0.17f);
        razor.AddComponent<Rigidbody>().isKinematic = true;
        razor.AddComponent<Health>();
        razor.AddComponent<ShaverBehaviour>();
        var positioner = razor.AddComponent<ShaverRelativePositioner>();
        var top = s.CreateObject("top", razor.Transform);
        top.Transform.LocalPosition = new Vector3(0f, 0.12f, 0f);
        positioner.shaverTop = top.Transform;
    }

    private static BodyMesh Leg(Scene s, string name, float x)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var b = o.AddComponent<BodyMesh>();
        b.points = new[] { Vector3.Zero, new Vector3(0f, 0.05f, 6f), new Vector3(0f, 0f, 12f) };
        b.radii = new[] { 0.6f, 0.5f, 0.4f };
        return b;
    }

    private static SplinePath Path(Scene s, string name, float x)
    {
        var p = s.CreateObject(name).AddComponent<SplinePath>();
        p.points = new[] { new Vector3(x, 2f, 0.3f), new Vector3(x, 2f, 6f), new Vector3(x, 2f, 11.7f) };
        p.Object.AddComponent<PathOnBody>();
        return p;
    }

    private static void Hair(Scene s, BodyMesh body, SplinePath path, int count, float halfWidth, int seed)
    {
        path.GetComponent<PathOnBody>()!.body = body;
        var h = s.CreateObject("hair").AddComponent<HairField>();
        h.body = body;
        h.path = path;
        h.count = count;
        h.halfWidth = halfWidth;
        h.from = 0.6f;
        h.seed = seed;
    }
}
