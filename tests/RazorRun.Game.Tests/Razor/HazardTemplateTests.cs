using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

/// <summary>The shipped spinning hazards: deadly where a razor rides the lane, with a gap on its far side.</summary>
public class HazardTemplateTests
{
    // Counts the hazards that touched it; stands in for the razor (same trigger box at the same height over the skin).
    private sealed class HazardProbe : Component
    {
        public int Hits;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.GetComponent<HazardContact>() != null) Hits++;
        }
    }

    [Theory]
    // template, the probe's sideways offset from the path, whether a full turn reaches it
    [InlineData("Spinner", 0f, true)]
    [InlineData("Spinner", 0.3f, true)]
    [InlineData("Spinner", -0.2f, false)]
    [InlineData("SpinnerFixed", 0f, true)]
    [InlineData("SpinnerFixed", -0.2f, false)]
    [InlineData("Orbiter", 0f, true)]
    [InlineData("Orbiter", 0.3f, true)]
    [InlineData("Orbiter", -0.2f, false)]
    [InlineData("OrbiterFixed", 0f, true)]
    [InlineData("OrbiterFixed", -0.2f, false)]
    public void A_spinning_hazard_sweeps_the_lane_but_leaves_its_far_side_clear(string template, float lateral, bool reached)
    {
        using var content = new ShippedTemplates();
        var game = content.Game;
        var hazard = content.Get(template);
        HazardProbe probe = null!;
        game.Load("s", s =>
        {
            // No path here: the hazard stays where it is spawned, on a flat skin at y = 0 facing +z.
            s.Instantiate(hazard, Vector3.Zero, Quaternion.Identity);
            var razor = s.CreateObject("razor");
            razor.Tag = "Player";
            razor.Transform.Position = new Vector3(lateral, 0.1f, 0f);
            razor.AddComponent<Rigidbody>().isKinematic = true;
            var box = razor.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.center = new Vector3(0f, -0.05f, 0.01f);
            box.size = new Vector3(0.44f, 0.14f, 0.17f);
            probe = razor.AddComponent<HazardProbe>();
        });
        game.Host.LogSink.Clear();
        game.Host.StepSeconds(4f);
        Assert.Equal(reached, probe.Hits > 0);
        // Once a turn, not once a step: the hazard passes by rather than sitting on the lane.
        if (reached) Assert.InRange(probe.Hits, 1, 2);
    }
}
