using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>
/// What a razor level adds to a run's outcome: where the ride ended (a scripted run steers by it) and the counts the
/// win stars are rated from.
/// </summary>
public class RunReportTests
{
    private static Dictionary<string, object> Outcome(Scene scene)
    {
        var outcome = new Dictionary<string, object>();
        var objects = new List<SceneObject>();
        scene.GetObjects(objects);
        foreach (var o in objects)
            foreach (var c in o.Components)
                if (c is IRunReport report) report.Fill(outcome);
        return outcome;
    }

    public static TheoryData<float, float, float> Steers => new()
    {
        // finger drag per frame (pixels), sideways place of the pimple from the path, the path's place across the skin
        { 0f, 0f, 0f },
        { 60f, 0.5f, 0f },
        { -60f, -0.5f, 0f },
        { 60f, 0.5f, 1.5f },
        { -60f, -0.5f, -1.5f },
    };

    [Theory]
    [MemberData(nameof(Steers))]
    public void A_death_reports_the_path_fraction_the_signed_sideways_offset_the_time_and_the_pimple(float drag, float pimpleX, float pathX)
    {
        SceneObject pimple = null!;
        using var rig = new RazorRig(speed: 2f, length: 20f, extra: (s, r) =>
        {
            s.CreateObject("input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;
            var mover = r.Follower.GetComponent<ShaverMover>()!;
            mover.sensitivity = 0.01f;
            mover.maxMovementAmount = 0.45f;
            // Measured from the path, wherever it runs: not from the world's axis.
            r.Follower.path!.points = new[] { new Vector3(pathX, 0.1f, 0f), new Vector3(pathX, 0.1f, 20f) };
            pimple = PimpleTests.Pimple(s, new Vector3(pathX + pimpleX, 0f, 4f));
        });
        rig.Start();
        float x = 500f;
        float before = 0f;
        for (int i = 0; i < 200 && rig.Health.alive; i++)
        {
            if (i < 10) x += drag;
            rig.Game.Host.TouchDown(x, 900f);
            before = rig.Game.Runtime.Time.UnpausedTime;
            rig.Game.Step();
        }
        Assert.False(rig.Health.alive, "the razor never met the pimple");
        float after = rig.Game.Runtime.Time.UnpausedTime;

        var end = Assert.IsAssignableFrom<IDictionary<string, object?>>(Outcome(rig.Game.Scene)["end"]);
        Assert.Equal(new[] { "fraction", "lateral", "seconds", "cause" }, end.Keys);
        // The rider stops where the razor died: its distance is the one reported.
        Assert.Equal(Math.Round(rig.Follower.distance / 20.0, 4), (double)end["fraction"]!, 4);
        Assert.InRange((double)end["fraction"]!, 3.4 / 20.0, 4.1 / 20.0);
        // Right of the direction of travel is positive, as authored spots are.
        Assert.InRange((double)end["lateral"]!, pimpleX - 0.1, pimpleX + 0.1);
        Assert.InRange((double)end["seconds"]!, before - 1e-4, after + 1e-4);
        Assert.Equal(pimple.Path, end["cause"]);

        // The razor tumbles on afterwards; the report keeps where it died.
        rig.Game.Step(20);
        var later = (IDictionary<string, object?>)Outcome(rig.Game.Scene)["end"];
        Assert.Equal(end["fraction"], later["fraction"]);
        Assert.Equal(end["lateral"], later["lateral"]);
    }

    [Fact]
    public void A_razor_still_riding_reports_only_the_fraction_reached()
    {
        using var rig = new RazorRig(speed: 2f, length: 20f);
        rig.Start();
        rig.Game.Step(60);
        var end = (IDictionary<string, object?>)Outcome(rig.Game.Scene)["end"];
        Assert.Equal(new[] { "fraction" }, end.Keys);
        Assert.Equal(Math.Round(rig.Follower.distance / 20.0, 4), (double)end["fraction"]!, 4);
        Assert.InRange((double)end["fraction"]!, 0.09, 0.11);
    }

    [Fact]
    public void A_razor_on_a_path_left_empty_reports_where_it_died_as_numbers()
    {
        SceneObject pimple = null!;
        using var rig = new RazorRig(extra: (s, r) =>
        {
            // A point out of bounds leaves the path empty (with its own error): the rider stays at the origin.
            r.Follower.path!.points = new[] { Vector3.Zero, new Vector3(0f, 1e20f, 1f) };
            pimple = PimpleTests.Pimple(s, new Vector3(0f, 5f, 0f));
        });
        rig.Start();
        rig.Game.Step(3);
        pimple.Transform.Position = rig.Razor.Transform.Position;
        for (int i = 0; i < 10 && rig.Health.alive; i++) rig.Game.Step();
        Assert.False(rig.Health.alive);

        var end = (IDictionary<string, object?>)Outcome(rig.Game.Scene)["end"];
        Assert.Equal(0.0, (double)end["fraction"]!);
        Assert.True(double.IsFinite((double)end["lateral"]!), $"lateral {end["lateral"]}");
    }

    [Fact]
    public void Hair_planted_hair_shaved_and_pimples_burst_add_up_over_every_field_razor_and_pimple()
    {
        SceneObject near = null!;
        using var rig = new RazorRig(speed: 2f, length: 20f, extra: (s, _) =>
        {
            for (int i = 0; i < 3; i++) RazorRig.Strand(s, new Vector3(-0.1f + 0.1f * i, 0f, 1f));
            near = PimpleTests.Pimple(s, new Vector3(0f, 0f, 2f));
            PimpleTests.Pimple(s, new Vector3(2f, 0f, 2f));
            // Two hair fields on one body, planting where the razor does not ride.
            var body = s.CreateObject("leg").AddComponent<BodyMesh>();
            body.Transform.Position = new Vector3(10f, 0f, 0f);
            body.points = new[] { Vector3.Zero, new Vector3(0f, 0f, 6f) };
            body.radii = new[] { 0.5f };
            var path = s.CreateObject("leg path").AddComponent<SplinePath>();
            path.points = new[] { new Vector3(10f, 3f, 0.5f), new Vector3(10f, 3f, 5.5f) };
            path.Object.AddComponent<PathOnBody>().body = body;
            foreach (int count in new[] { 30, 12 })
            {
                var hair = s.CreateObject("hair").AddComponent<HairField>();
                hair.body = body;
                hair.path = path;
                hair.count = count;
                hair.seed = count;
            }
        });
        rig.Start();
        for (int i = 0; i < 120 && rig.Health.alive; i++) rig.Game.Step();
        Assert.False(rig.Health.alive);
        Assert.True(near.GetComponent<AcneBehaviour>()!.Used);

        var outcome = Outcome(rig.Game.Scene);
        Assert.Equal(42, outcome["hairTotal"]);
        Assert.Equal(3, outcome["hairShaved"]);
        Assert.Equal(1, outcome["pimplesBurst"]);
    }
}
