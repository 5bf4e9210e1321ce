/*
 * Drives a razor through a bed of strands and turns what was heard, and where the strands ended,
 * into text that can be compared. Bed builds the scene, Run plays a named scenario on it, and
 * Outcome writes the transcript; the two beds of a comparison differ only in their
 * QuietTriggerCell. Counts of quiet bodies are asserted along the way, so that a comparison cannot
 * pass with the feature idle. Two further tests look at quiet triggers alone: contacts across
 * sleep, and ray casts.
 */
using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>
/// Resting triggers nobody listens to leave the broad phase for a grid of their own. Whatever a scene does with
/// them, what every listener hears (and where everything ends up) must be what it was with every body in the broad
/// phase: each scenario runs with quiet triggers and again with them switched off, and the two must agree.
/// </summary>
public class QuietTriggerTests
{
    /// <summary>
    /// Strands are stored row by row, so row r, column c is at Columns * r + c, and there are 72 in
    /// all.
    /// </summary>
    private const int Rows = 6, Columns = 12;

    // A bed of standing strands (kinematic triggers, unheard) and a razor (a listening kinematic trigger) beside it.
    private sealed class Bed : IDisposable
    {
        public readonly HeadlessHost Host = PhysicsFixture.Host();
        public readonly SceneObject Razor;
        public readonly ContactLog Log;
        public readonly List<SceneObject> Strands = new();

        /// <summary>
        /// The cell size is set before any object exists, so both beds live under their own setting
        /// from the first step.
        /// </summary>
        public Bed(bool quiet)
        {
            Host.Runtime.Physics.Configure(new PhysicsSettings { QuietTriggerCell = quiet ? 0.25f : 0f });
            Host.Runtime.Physics.Gravity = new Vector3(0, -2f, 0);
            PhysicsFixture.Ground(Host.Scene, -0.2f);
            // The bed covers x from 0 to 1.65 and z from 0 to 0.6.
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                    Strands.Add(Strand($"S{r}_{c}", new Vector3(c * 0.15f, 0.1f, r * 0.12f)));
            // It starts clear of the bed, reaching x = -0.8, and its path at z = 0.3 runs between
            // rows 2 and 3.
            Razor = PhysicsFixture.Sphere(Host.Scene, "Razor", new Vector3(-1, 0.1f, 0.3f), 0.2f, trigger: true);
            Razor.AddComponent<Rigidbody>().isKinematic = true;
            // The log is what makes the razor a listening trigger, so it is not counted among the
            // quiet bodies.
            Log = Razor.AddComponent<ContactLog>();
            Host.Step(150); // the bed falls asleep
        }

        public SceneObject Strand(string name, Vector3 at) => PhysicsFixture.Strand(Host.Scene, name, at);

        /// <summary>
        /// Each step moves the razor by 0.04, so 60 steps carry it from x = -1 to 1.4, still within
        /// the bed, and 80 carry it to 2.2, past the last strand. The callback runs after the move
        /// and before the step, so its changes reach physics together with the move.
        /// </summary>
        public void Ride(int steps, Action<int>? each = null)
        {
            for (int i = 0; i < steps; i++)
            {
                Razor.Transform.Position += new Vector3(0.04f, 0, 0);
                each?.Invoke(i);
                Host.Step();
            }
        }

        /// <summary>
        /// Joins the razor's lines, the positions of surviving strands to four decimals, and the
        /// lines of strands that have a log. Lines keep the order they were heard in, so two runs
        /// with the same events in another order do not match.
        /// </summary>
        public string Outcome()
        {
            var lines = new List<string>(Log.Lines);
            foreach (var s in Strands)
                if (!s.IsDestroyed) lines.Add($"{s.Name} {s.Transform.Position.X:0.0000} {s.Transform.Position.Y:0.0000} {s.Transform.Position.Z:0.0000}");
            foreach (var s in Strands)
                if (!s.IsDestroyed && s.GetComponent<ContactLog>() is { } heard) lines.AddRange(heard.Lines.Select(l => s.Name + " " + l));
            return string.Join("\n", lines);
        }

        public void Dispose() => Host.Dispose();
    }

    // What each scenario does to the bed (see Run).
    public static TheoryData<string> Scenarios => new()
    {
        "ride through",
        "shave as the game does",
        "move strands",
        "listen to a strand",
        "destroy and rescale",
        "wake strands",
        "switch off and on midway",
        "change the cell midway",
        "reload the scene",
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Listeners_hear_the_same_with_quiet_triggers_as_with_every_body_in_the_broad_phase(string scenario)
    {
        string quiet, loud;
        using (var bed = new Bed(quiet: true))
        {
            // Without this check a bed that never went quiet would compare equal to the loud one
            // and prove nothing.
            Assert.Equal(Rows * Columns, bed.Host.Runtime.Physics.QuietBodyCount);
            Run(bed, scenario);
            quiet = bed.Outcome();
        }
        using (var bed = new Bed(quiet: false))
        {
            Assert.Equal(0, bed.Host.Runtime.Physics.QuietBodyCount);
            Run(bed, scenario);
            loud = bed.Outcome();
        }
        // Two silent runs would also agree, so at least one contact must have been heard.
        Assert.Contains("Enter:", quiet);
        Assert.Equal(loud, quiet);
    }

    /// <summary>
    /// Plays one scenario on either bed. Checks on quiet counts that hold for one kind of bed are
    /// made conditional on the cell size, since the same code runs for both.
    /// </summary>
    private static void Run(Bed bed, string scenario)
    {
        var physics = bed.Host.Runtime.Physics;
        switch (scenario)
        {
            case "ride through":
                bed.Ride(60);
                break;
            case "shave as the game does":
                // Each strand touched turns into a solid body that jumps, and is put away as a resting trigger later.
                var shaved = new List<(SceneObject Strand, int At)>();
                // Shared by the two callbacks: Ride's sets it before the step, and the enter hook
                // reads it during that step to note when a strand was touched.
                int step = 0;
                bed.Log.OnEnter = (_, other) =>
                {
                    var body = other.Object.GetComponent<Rigidbody>()!;
                    // These changes are made inside the contact hook, so a quiet strand turns
                    // solid and dynamic while the step that touched it is still reporting.
                    body.isKinematic = false;
                    body.AddForce(new Vector3(0, 1.5f, 0), ForceMode.VelocityChange);
                    other.isTrigger = false;
                    other.Object.Layer = 3;
                    shaved.Add((other.Object, step));
                };
                bed.Ride(80, i =>
                {
                    step = i;
                    // A strand touched at ride step 10 is put away at step 30. The Enabled test
                    // skips one whose body is already off.
                    foreach (var (strand, at) in shaved)
                        if (at == i - 20 && strand.GetComponent<Rigidbody>() is { Enabled: true } rb)
                        {
                            strand.GetComponent<Collider>()!.isTrigger = true;
                            rb.Enabled = false;
                        }
                });
                Assert.NotEmpty(shaved);
                // Strands touched in the last 20 steps were not yet due, so the rest are put away
                // here; those already done get the same values again.
                foreach (var (strand, _) in shaved)
                {
                    strand.GetComponent<Collider>()!.isTrigger = true;
                    strand.GetComponent<Rigidbody>()!.Enabled = false;
                }
                bed.Host.Step(150);
                // The strands put away are resting triggers again, and quiet once more.
                if (physics.Settings.QuietTriggerCell > 0f) Assert.Equal(Rows * Columns, physics.QuietBodyCount);
                break;
            case "move strands":
                // The razor waits in the bed (kept awake) while strands are moved into it and out of it, then rides on.
                bed.Razor.Transform.Position = new Vector3(0.6f, 0.1f, 0.3f);
                // Nudges the razor up and down by 0.001 on alternate steps, so its pose changes
                // each step and it cannot fall asleep, while it stays in practice where it is.
                void Hover(int steps)
                {
                    for (int i = 0; i < steps; i++)
                    {
                        bed.Razor.Transform.Position += new Vector3(0, i % 2 == 0 ? 1e-3f : -1e-3f, 0);
                        bed.Host.Step();
                    }
                }
                Hover(3);
                // Strand 0 is taken from the corner of the bed into the razor, and three steps
                // later far outside it, so an enter and an exit come from the strand's movement
                // rather than the razor's.
                bed.Strands[0].Transform.Position = new Vector3(0.6f, 0.15f, 0.3f);
                Hover(3);
                bed.Strands[0].Transform.Position = new Vector3(3f, 0.1f, 3f);
                bed.Strands[1].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
                // Long enough for the turned strand to come to rest again before it is moved once
                // more.
                Hover(150);
                // Puts the strand ahead of the razor, which rides from 0.6 to 2.2 and so passes
                // it.
                bed.Strands[1].Transform.Position = new Vector3(1.2f, 0.1f, 0.3f);
                bed.Ride(40);
                break;
            case "listen to a strand":
                // Row 2, column 8, and in the next line row 3, column 8: both at x = 1.2 and one
                // on each side of the razor's path.
                bed.Strands[Columns * 2 + 8].AddComponent<ContactLog>();
                bed.Strands[Columns * 3 + 8].AddComponent<ContactLog>();
                bed.Host.Step(2);
                bed.Ride(60);
                break;
            case "destroy and rescale":
                bed.Ride(60, i =>
                {
                    // The changes at steps 10, 12 and 14 come while the razor is still short of
                    // the bed, at x = -0.4 or less, and concern strands it will reach later.
                    // Anything remembered about their old shape or presence would show up in the
                    // transcript.
                    if (i == 10) bed.Host.Scene.Destroy(bed.Strands[Columns * 2 + 6]);
                    if (i == 12) bed.Strands[Columns * 3 + 7].Transform.LocalScale = new Vector3(1, 3, 1);
                    if (i == 14) bed.Strands[Columns * 2 + 9].GetComponent<CapsuleCollider>()!.Enabled = false;
                });
                break;
            case "wake strands":
                foreach (var s in bed.Strands) s.GetComponent<Rigidbody>()!.WakeUp();
                bed.Host.Step(1);
                // Wakes strands 0, 7, 14 and so on up to 56, so bodies keep leaving their rest
                // during the ride; 60 steps stay within the 72 strands.
                bed.Ride(60, i => { if (i % 7 == 0) bed.Strands[i].GetComponent<Rigidbody>()!.WakeUp(); });
                break;
            case "switch off and on midway":
                // Read before the setting is changed, since the loud bed must not be switched on
                // later.
                bool on = physics.Settings.QuietTriggerCell > 0f;
                bed.Ride(20);
                physics.Configure(new PhysicsSettings { QuietTriggerCell = 0f });
                // No step lies between Configure and this check: switching off must empty the
                // quiet set at once.
                Assert.Equal(0, physics.QuietBodyCount);
                bed.Ride(20);
                // The default settings have quiet triggers on, as the count below confirms.
                if (on) physics.Configure(new PhysicsSettings());
                bed.Ride(20);
                if (on) Assert.True(physics.QuietBodyCount > Rows * Columns / 2, $"{physics.QuietBodyCount} quiet once on again");
                break;
            case "change the cell midway":
                bed.Ride(30);
                // By now the razor is at x = 0.2, among the strands, so the cell shrinks from 0.25
                // to 0.05 with contacts under way. The loud bed is left alone because any positive
                // cell would switch it on.
                if (physics.Settings.QuietTriggerCell > 0f) physics.Configure(new PhysicsSettings { QuietTriggerCell = 0.05f });
                bed.Ride(30);
                break;
            case "reload the scene":
                bed.Ride(20);
                bed.Host.LoadScene("again", _ => { });
                // The physics object outlives the scene, so quiet bodies of the old one must not
                // linger in it.
                Assert.Equal(0, physics.QuietBodyCount);
                // A bed of the new scene, and the old razor's log stands as it was.
                var again = new List<SceneObject>();
                for (int c = 0; c < Columns; c++) again.Add(bed.Strand("T" + c, new Vector3(c * 0.15f, 0.1f, 0.3f)));
                var razor = PhysicsFixture.Sphere(bed.Host.Scene, "Razor2", new Vector3(-1, 0.1f, 0.3f), 0.2f, trigger: true);
                razor.AddComponent<Rigidbody>().isKinematic = true;
                var log = razor.AddComponent<ContactLog>();
                bed.Host.Step(150);
                // Ride would move the razor of the old scene, so the new one gets its own loop.
                for (int i = 0; i < 60; i++)
                {
                    razor.Transform.Position += new Vector3(0.04f, 0, 0);
                    bed.Host.Step();
                }
                // Outcome reads the first razor's log, so the new lines are added to it for the
                // comparison to cover both scenes.
                bed.Log.Lines.AddRange(log.Lines);
                break;
        }
    }

    /// <summary>
    /// Contacts that began before everything slept must be neither repeated nor lost when the razor
    /// wakes and leaves.
    /// </summary>
    [Fact]
    public void A_razor_that_slept_in_the_bed_and_rides_off_hears_one_enter_and_one_exit_per_strand()
    {
        using var bed = new Bed(quiet: true);
        bed.Razor.Transform.Position = new Vector3(0.6f, 0.1f, 0.3f);
        bed.Host.Step(150); // both asleep, overlapping
        int resting = bed.Log.Lines.Count;
        Assert.True(resting > 4, string.Join(",", bed.Log.Lines));
        bed.Ride(40);
        // The ride ends at x = 2.2, clear of the last column at 1.65, so each strand that was
        // entered must also have been left. The colon in the filter makes it match a whole name.
        foreach (var strand in bed.Strands)
        {
            var heard = bed.Log.Lines.Where(l => l.EndsWith(":" + strand.Name)).ToArray();
            Assert.True(heard.Length == 0 || heard.SequenceEqual(new[] { "Enter:" + strand.Name, "Exit:" + strand.Name }),
                strand.Name + ": " + string.Join(", ", heard));
        }
        // Leaving the strands it slept among accounts for twice the resting count; more than that
        // shows that others were met on the way.
        Assert.True(bed.Log.Lines.Count > 2 * resting);
    }

    /// <summary>
    /// A mask of -1 admits every layer, while ~1 clears the lowest bit and so leaves out layer 0.
    /// In the cases that expect null the strand must be passed over.
    /// </summary>
    [Theory]
    [InlineData(true, -1, "S0_4")]
    [InlineData(false, -1, null)]
    [InlineData(true, ~1, null)]
    public void Ray_casts_meet_quiet_triggers_as_they_meet_any_other(bool hitTriggers, int mask, string? expected)
    {
        using var bed = new Bed(quiet: true);
        var physics = bed.Host.Runtime.Physics;
        physics.QueriesHitTriggers = hitTriggers;
        // Column 4 stands at x = 0.6 in row 0, so the ray comes down on strand S0_4.
        var origin = new Vector3(0.6f, 1f, 0f);
        bool hit = physics.Raycast(origin, -Vector3.UnitY, 5f, mask, out var h);
        // The ground lies under the bed and may be what the ray meets, so a hit whose name does
        // not begin with S counts as no strand.
        Assert.Equal(expected, hit && h.collider.Object.Name.StartsWith('S') ? h.collider.Object.Name : null);
        if (expected == null) return;

        // A bed without quiet triggers gives the reference answer, so the hit is compared with the
        // ordinary path rather than with a number worked out by hand.
        using var loud = new Bed(quiet: false);
        Assert.True(loud.Host.Runtime.Physics.Raycast(origin, -Vector3.UnitY, 5f, mask, out var l));
        Assert.Equal(l.distance, h.distance, 5);
        Assert.Equal(l.normal, h.normal);

        // Something solid in front of it is the nearer hit.
        var roof = bed.Host.Scene.CreateObject("Roof");
        roof.Transform.Position = new Vector3(0.6f, 0.6f, 0f);
        roof.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.05f, 0.2f);
        // The roof has to go through a step before rays can be expected to find it.
        bed.Host.Step();
        Assert.True(physics.Raycast(origin, -Vector3.UnitY, 5f, mask, out var r));
        Assert.Equal("Roof", r.collider.Object.Name);
    }
}
