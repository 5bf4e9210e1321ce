using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Bench.Razor;

/// <summary>
/// A razor riding a leg and shaving, built in code for the ride benchmarks.
/// <list type="bullet">
/// <item>"level": 5,000 strands planted across the whole corridor as densely as a level plants them; the razor
/// shaves several strands every frame and about a hundred fly at once.</item>
/// <item>"500", "5000", "20000": a strip of 500 strands under the razor at the same density, and the rest, at the
/// same density, on legs beside it where nothing touches them. What the razor does is the same in each; only how
/// much hair the level holds grows.</item>
/// </list>
/// The razor first waits while the new bodies settle (as it waits for the tap in a level), then rides into the hair.
/// </summary>
internal sealed class RideScene : IDisposable
{
    public const string Level = "level";

    // Strands per square unit of skin in a level's corridor (5,000 over 0.9 × 11.1 units).
    private const float Density = 500f;
    private const int StripStrands = 500;
    private const int StrandsPerLeg = 5000;
    private const float HairFrom = 0.6f, HairTo = 11.7f;

    private readonly HeadlessHost _host;
    private SplineFollower? _follower;

    public RideScene(string setup)
    {
        // Nothing records the haptics and sounds of thousands of strands here: the game's own services keep nothing either.
        _host = new HeadlessHost(new RuntimeOptions { Haptics = new QuietHaptics(), Audio = new QuietAudio() });
        _host.LoadScene("ride", s => Build(s, setup));
        _host.Step(240);
        _follower!.followSpeed = 1.6f;
        // Into the hair for two and a half seconds: strands fly and are put away at a steady rate, and the physics
        // library's pools and lists have grown to what the level needs (until then a frame may allocate a little).
        _host.Step(150);
    }

    public void Step(int frames) => _host.Step(frames);

    public void Dispose() => _host.Dispose();

    private void Build(Scene s, string setup)
    {
        s.CreateObject("physics").AddComponent<LevelPhysics>();
        var leg = Leg(s, "leg", 0f);
        var path = Path(s, "path", 0f, leg);
        int rest;
        if (setup == Level)
        {
            Hair(s, leg, path, StrandsPerLeg, 0.45f, 11);
            rest = 0;
        }
        else
        {
            int total = int.Parse(setup, System.Globalization.CultureInfo.InvariantCulture);
            Hair(s, leg, path, StripStrands, StripStrands / Density / (HairTo - HairFrom) / 2f, 11);
            rest = total - StripStrands;
        }
        for (int k = 1; rest > 0; k++)
        {
            int here = Math.Min(rest, StrandsPerLeg);
            var other = Leg(s, "other", 1.6f * k);
            float halfWidth = here / Density / (HairTo - HairFrom) / 2f;
            Hair(s, other, Path(s, "otherPath", 1.6f * k, other), here, halfWidth, 11 + k);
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

    private static SplinePath Path(Scene s, string name, float x, BodyMesh body)
    {
        var p = s.CreateObject(name).AddComponent<SplinePath>();
        p.points = new[] { new Vector3(x, 2f, 0.3f), new Vector3(x, 2f, 6f), new Vector3(x, 2f, 11.7f) };
        p.Object.AddComponent<PathOnBody>().body = body;
        return p;
    }

    private static void Hair(Scene s, BodyMesh body, SplinePath path, int count, float halfWidth, int seed)
    {
        var h = s.CreateObject("hair").AddComponent<HairField>();
        h.body = body;
        h.path = path;
        h.count = count;
        h.halfWidth = halfWidth;
        h.from = HairFrom;
        h.to = HairTo;
        h.seed = seed;
    }

    private sealed class QuietHaptics : IHaptics
    {
        public bool Active { get; set; } = true;
        public void Play(HapticRequest request) { }
    }

    private sealed class QuietAudio : IAudioOut
    {
        public void Play(AudioClip clip, float volume) { }
    }
}
