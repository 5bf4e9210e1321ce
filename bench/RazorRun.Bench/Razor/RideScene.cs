using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Bench.Razor;

/// <summary>
/// A razor riding a leg and shaving, built in code for the ride benchmarks.
/// <list type="bullet">
/// <item>"level": 5,000 strands planted across the whole corridor as densely as a level plants them; the razor
/// shaves several strands every frame and about a hundred fly at once.</item>
/// <item>"level20000": 20,000 strands at the same density on a leg three times as thick, across a corridor four
/// times as wide; the razor shaves the same strip of it as in "level".</item>
/// <item>"500", "5000", "20000": a strip of 500 strands under the razor at the same density, and the rest, at the
/// same density, on legs beside it where nothing touches them. What the razor does is the same in each; only how
/// much hair the level holds grows.</item>
/// </list>
/// <item>a shipped level scene by name ("Level7"): the level as a player gets it, less its pimples and hazards, ridden
/// without steering from the tap on.</item>
/// The razor first waits while the new bodies settle (as it waits for the tap in a level), then rides into the hair.
/// </summary>
internal sealed class RideScene : IDisposable
{
    public const string Level = "level";
    public const string LargeLevel = "level20000";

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
        if (setup.StartsWith("Level", StringComparison.Ordinal))
        {
            LoadShipped(setup);
            return;
        }
        _host.LoadScene("ride", s => Build(s, setup));
        _host.Step(240);
        _follower!.followSpeed = 1.6f;
        // Into the hair for two and a half seconds: strands fly and are put away at a steady rate, and the physics
        // library's pools and lists have grown to what the level needs (until then a frame may allocate a little).
        _host.Step(150);
    }

    public void Step(int frames) => _host.Step(frames);

    /// <summary>The runtime riding the scene, for a look inside its frame.</summary>
    public Runtime Runtime => _host.Runtime;

    /// <summary>Shape pairs the broad phase lists and contacts the solver holds right now.</summary>
    public (int Pairs, int Contacts) PhysicsLoad => (_host.Runtime.Physics.ListedPairs, _host.Runtime.Physics.SolverContacts);

    /// <summary>The shipped level scenes, in build order.</summary>
    public static IReadOnlyList<string> ShippedLevels()
    {
        using var host = new HeadlessHost();
        if (!ContentLoader.Install(host.Runtime, ContentRoot, typeof(GameAssembly).Assembly)) return Array.Empty<string>();
        var names = new List<string>();
        var build = host.Runtime.Scenes.BuildOrder;
        for (int i = 1; i < build.Count; i++) names.Add(build[i]);
        return names;
    }

    private static string ContentRoot => ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("no content folder above the benchmark");

    private void LoadShipped(string name)
    {
        if (!ContentLoader.Install(_host.Runtime, ContentRoot, typeof(GameAssembly).Assembly))
            throw new InvalidOperationException("the content does not load");
        int index = -1;
        var build = _host.Runtime.Scenes.BuildOrder;
        for (int i = 0; i < build.Count; i++) if (build[i] == name) index = i;
        if (index < 1) throw new ArgumentException($"no level scene called '{name}'");
        _host.LoadScene(index);
        // Nothing may end the ride early: what is measured is shaving, not dying. Coins and the razor's callouts go
        // too: a pickup's sparkles and a word over the razor are one-off spawns, not the cost of a frame.
        var scene = _host.Scene;
        foreach (var pimple in scene.FindObjectsOfType<AcneBehaviour>()) scene.Destroy(pimple.Object);
        foreach (var hazard in scene.FindObjectsOfType<HazardContact>()) scene.Destroy(hazard.Object);
        foreach (var coin in scene.FindObjectsOfType<Coin>()) scene.Destroy(coin.Object);
        foreach (var callouts in scene.FindObjectsOfType<ShaverCallouts>()) callouts.Enabled = false;
        _host.Step(120);
        GameManager.instance!.LevelInGame();
        // Half a second into the ride: strands fly and are put away at a steady rate, and the shortest level (the
        // head, 2.3 s from start to finish) still has more than the measured frames to go.
        _host.Step(30);
    }

    /// <summary>False once a shipped level has ended (won or failed); the built-in setups ride on for ever.</summary>
    /// <summary>Strands the scene's hair fields planted.</summary>
    public int Strands
    {
        get
        {
            int n = 0;
            foreach (var hair in _host.Scene.FindObjectsOfType<HairField>()) n += hair.PlantedCount;
            return n;
        }
    }

    public bool Riding => GameManager.instance is not { } gm || gm.gameState == GameState.INGAME;

    public void Dispose() => _host.Dispose();

    private void Build(Scene s, string setup)
    {
        s.CreateObject("physics").AddComponent<LevelPhysics>();
        var leg = Leg(s, "leg", 0f, setup == LargeLevel ? 3f : 1f);
        var path = Path(s, "path", 0f, leg);
        int rest;
        if (setup == Level || setup == LargeLevel)
        {
            int count = setup == Level ? StrandsPerLeg : 4 * StrandsPerLeg;
            Hair(s, leg, path, count, setup == Level ? 0.45f : 1.8f, 11);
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

    private static BodyMesh Leg(Scene s, string name, float x, float thickness = 1f)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var b = o.AddComponent<BodyMesh>();
        b.points = new[] { Vector3.Zero, new Vector3(0f, 0.05f, 6f), new Vector3(0f, 0f, 12f) };
        b.radii = new[] { 0.6f * thickness, 0.5f * thickness, 0.4f * thickness };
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
