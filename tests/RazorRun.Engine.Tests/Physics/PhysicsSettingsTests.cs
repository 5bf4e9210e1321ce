/*
 * Checks what Configure does to a physics world, both to the settings it keeps and to the bodies
 * it simulates. Two tables feed one theory, which reads back a single property after configuring.
 * The other tests play short scenes: reserved room must not alter the outcome, and guard thickness
 * must reach existing bodies and still leave thin ones stopped by the ground. Each world comes
 * from PhysicsFixture.Host.
 */
using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class PhysicsSettingsTests
{
    /// <summary>
    /// Each row holds the settings given, the property to read and the value it must end with.
    /// Expected values are boxed, so a literal has to have the property's own type: 0 for an int,
    /// 0f for a float. The interval rows show rounding up to a power of two between 1 and 64: 3
    /// becomes 4, 5 becomes 8, 1000 becomes 64 and -7 becomes 1. A teleport speed that is zero,
    /// negative or NaN becomes infinite, while a tiny positive trigger cell is raised to 1e-3
    /// rather than turned off.
    /// </summary>
    public static TheoryData<PhysicsSettings, string, object> OutOfRange => new()
    {
        { new PhysicsSettings { ReservedContacts = -5 }, nameof(PhysicsSettings.ReservedContacts), 0 },
        { new PhysicsSettings { ReservedEvents = -1 }, nameof(PhysicsSettings.ReservedEvents), 0 },
        { new PhysicsSettings { ExtraPairSweeps = 1000 }, nameof(PhysicsSettings.ExtraPairSweeps), 64 },
        { new PhysicsSettings { SlowGuardInterval = 3 }, nameof(PhysicsSettings.SlowGuardInterval), 4 },
        { new PhysicsSettings { SlowGuardInterval = 0 }, nameof(PhysicsSettings.SlowGuardInterval), 1 },
        { new PhysicsSettings { GuardThickness = float.NaN }, nameof(PhysicsSettings.GuardThickness), 0f },
        { new PhysicsSettings { KinematicTeleportSpeed = 0f }, nameof(PhysicsSettings.KinematicTeleportSpeed), float.PositiveInfinity },
        { new PhysicsSettings { PartingSteps = 0 }, nameof(PhysicsSettings.PartingSteps), 1 },
        { new PhysicsSettings { MultithreadThreshold = -3 }, nameof(PhysicsSettings.MultithreadThreshold), 1 },
        { new PhysicsSettings { ReservedContactChanges = -2 }, nameof(PhysicsSettings.ReservedContactChanges), 0 },
        { new PhysicsSettings { MovingBodyContacts = -4 }, nameof(PhysicsSettings.MovingBodyContacts), 0 },
        { new PhysicsSettings { MeshBodyContacts = -8 }, nameof(PhysicsSettings.MeshBodyContacts), 0 },
        { new PhysicsSettings { ExtraPairSweeps = -1 }, nameof(PhysicsSettings.ExtraPairSweeps), 0 },
        { new PhysicsSettings { GuardThickness = -0.5f }, nameof(PhysicsSettings.GuardThickness), 0f },
        { new PhysicsSettings { GuardThickness = float.PositiveInfinity }, nameof(PhysicsSettings.GuardThickness), 0f },
        { new PhysicsSettings { SlowGuardInterval = 5 }, nameof(PhysicsSettings.SlowGuardInterval), 8 },
        { new PhysicsSettings { SlowGuardInterval = 1000 }, nameof(PhysicsSettings.SlowGuardInterval), 64 },
        { new PhysicsSettings { SlowGuardInterval = -7 }, nameof(PhysicsSettings.SlowGuardInterval), 1 },
        { new PhysicsSettings { KinematicTeleportSpeed = -5f }, nameof(PhysicsSettings.KinematicTeleportSpeed), float.PositiveInfinity },
        { new PhysicsSettings { KinematicTeleportSpeed = float.NaN }, nameof(PhysicsSettings.KinematicTeleportSpeed), float.PositiveInfinity },
        { new PhysicsSettings { PartingSteps = -2 }, nameof(PhysicsSettings.PartingSteps), 1 },
        { new PhysicsSettings { MultithreadThreshold = 0 }, nameof(PhysicsSettings.MultithreadThreshold), 1 },
        { new PhysicsSettings { QuietTriggerCell = -1f }, nameof(PhysicsSettings.QuietTriggerCell), 0f },
        { new PhysicsSettings { QuietTriggerCell = float.NaN }, nameof(PhysicsSettings.QuietTriggerCell), 0f },
        { new PhysicsSettings { QuietTriggerCell = float.PositiveInfinity }, nameof(PhysicsSettings.QuietTriggerCell), 0f },
        { new PhysicsSettings { QuietTriggerCell = 1e-6f }, nameof(PhysicsSettings.QuietTriggerCell), 1e-3f },
    };

    // Values already in range are kept as given.
    public static TheoryData<PhysicsSettings, string, object> InRange => new()
    {
        { new PhysicsSettings { ReservedContacts = 900 }, nameof(PhysicsSettings.ReservedContacts), 900 },
        { new PhysicsSettings { ReservedContactChanges = 90 }, nameof(PhysicsSettings.ReservedContactChanges), 90 },
        { new PhysicsSettings { ReservedEvents = 70 }, nameof(PhysicsSettings.ReservedEvents), 70 },
        { new PhysicsSettings { MovingBodyContacts = 20 }, nameof(PhysicsSettings.MovingBodyContacts), 20 },
        { new PhysicsSettings { MeshBodyContacts = 300 }, nameof(PhysicsSettings.MeshBodyContacts), 300 },
        { new PhysicsSettings { ExtraPairSweeps = 64 }, nameof(PhysicsSettings.ExtraPairSweeps), 64 },
        { new PhysicsSettings { ExtraPairSweeps = 3 }, nameof(PhysicsSettings.ExtraPairSweeps), 3 },
        { new PhysicsSettings { GuardThickness = 0.4f }, nameof(PhysicsSettings.GuardThickness), 0.4f },
        { new PhysicsSettings { SlowGuardInterval = 64 }, nameof(PhysicsSettings.SlowGuardInterval), 64 },
        { new PhysicsSettings { SlowGuardInterval = 1 }, nameof(PhysicsSettings.SlowGuardInterval), 1 },
        { new PhysicsSettings { KinematicTeleportSpeed = 12f }, nameof(PhysicsSettings.KinematicTeleportSpeed), 12f },
        { new PhysicsSettings { MultithreadThreshold = 1 }, nameof(PhysicsSettings.MultithreadThreshold), 1 },
        { new PhysicsSettings { MultithreadThreshold = 500 }, nameof(PhysicsSettings.MultithreadThreshold), 500 },
        { new PhysicsSettings { PartingSteps = 1 }, nameof(PhysicsSettings.PartingSteps), 1 },
        { new PhysicsSettings { PartingSteps = 5 }, nameof(PhysicsSettings.PartingSteps), 5 },
        { new PhysicsSettings { QuietTriggerCell = 0f }, nameof(PhysicsSettings.QuietTriggerCell), 0f },
        { new PhysicsSettings { QuietTriggerCell = 0.5f }, nameof(PhysicsSettings.QuietTriggerCell), 0.5f },
    };

    /// <summary>
    /// Both tables run through the same body, so a value that must be corrected and one that must
    /// survive are read back in the same way.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    [MemberData(nameof(InRange))]
    public void Values_are_brought_into_their_working_range_and_kept_there(PhysicsSettings given, string property, object expected)
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.Configure(given);
        // The property is looked up by the name in the row, which comes from nameof, so a rename
        // carries through to the tables. The value is read from the world's Settings, not from the
        // object passed in.
        var used = typeof(PhysicsSettings).GetProperty(property)!.GetValue(host.Runtime.Physics.Settings);
        Assert.Equal(expected, used);
    }

    // Room asked for below nothing is no room: bodies made and touching afterwards must step as with the defaults.
    [Fact]
    public void Negative_room_makes_no_room_and_bodies_still_collide()
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.Configure(new PhysicsSettings
        {
            ReservedContacts = -1,
            ReservedContactChanges = -1,
            ReservedEvents = -1,
            MovingBodyContacts = -1,
            MeshBodyContacts = -1,
        });
        var (v, i) = PhysicsFixture.WavySurface(8f, 8);
        // The skin has no Rigidbody, so it stays put while the ball falls onto it.
        host.Scene.CreateObject("Skin").AddComponent<MeshCollider>().SetMesh(v, i);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.Step(50);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
        // The surface height is 0 at the origin, so a ball of radius 0.25 should rest with its
        // centre near 0.25. One second of steps is played, and a ball that had fallen through
        // would be below the range.
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.5f);
    }

    // Room is only room: a world given more of it (or asked for less) between any two steps of a busy scene, with
    // contacts beginning and ending in each, plays out exactly as one left alone.
    [Fact]
    public void Room_given_mid_scene_changes_nothing_that_happens()
    {
        // Plays the same scene from a fresh host and returns where the balls ended; the flag
        // decides whether Configure is called between steps, and nothing else differs.
        Vector3[] Play(bool configure)
        {
            using var host = PhysicsFixture.Host();
            PhysicsFixture.Ground(host.Scene);
            var balls = new SceneObject[20];
            for (int k = 0; k < balls.Length; k++)
            {
                // Balls stand in five columns and four rows, each 0.3 higher than the one before,
                // so they land at different times and contacts keep starting. Ball 7 begins at x =
                // 0, y = 2.6, z = -1.
                balls[k] = PhysicsFixture.Sphere(host.Scene, "Ball" + k, new Vector3(k % 5 - 2, 0.5f + 0.3f * k, k / 5 - 2), 0.25f);
                // The sideways speed cycles through -0.5, 0 and 0.5, so neighbours drift into or
                // away from each other.
                balls[k].AddComponent<Rigidbody>().velocity = new Vector3(0.5f * (k % 3 - 1), -3, 0);
            }
            for (int step = 1; step <= 150; step++)
            {
                // More room each step, and now and then less, which keeps what was made.
                int more = step % 3 == 0 ? -250 : 4 * step;
                // At step 100 this asks for 656 contacts and 464 changes and events. At step 99 it
                // asks for 6 contacts and -186 of the others, which also takes the path for
                // negative room in the middle of a scene.
                if (configure)
                    host.Runtime.Physics.Configure(new PhysicsSettings { ReservedContacts = 256 + more, ReservedContactChanges = 64 + more, ReservedEvents = 64 + more });
                host.Step();
            }
            Assert.Equal(0, host.Runtime.Log.ErrorCount);
            var at = new Vector3[balls.Length];
            for (int k = 0; k < balls.Length; k++) at[k] = balls[k].Transform.Position;
            return at;
        }

        // Positions are compared without tolerance, so a difference in even the last bit of one
        // coordinate fails. This relies on two plain runs of the scene giving identical results.
        Assert.Equal(Play(false), Play(true));
    }

    /// <summary>
    /// A body is either guarded or swept here, and the test watches one body pass from the first to
    /// the second.
    /// </summary>
    [Fact]
    public void A_new_guard_thickness_reaches_bodies_made_before_it()
    {
        using var host = PhysicsFixture.Host();
        var thin = PhysicsFixture.Sphere(host.Scene, "Thin", new Vector3(0, 2, 0), 0.05f);
        var rb = thin.AddComponent<Rigidbody>();
        host.Step();
        // With the default thickness a ball of radius 0.05 counts as thin: it has a guard radius
        // and its swept detection is off.
        Assert.True(rb.Body!.GuardRadius > 0f);
        Assert.False(rb.Body.Jb.EnableCcd);

        // The new thickness is below the ball's radius of 0.05, so the ball no longer counts as
        // thin. After the next step the guard must be gone and swept detection on, without the
        // body being made again.
        host.Runtime.Physics.Configure(new PhysicsSettings { GuardThickness = 0.01f });
        host.Step();
        Assert.Equal(0f, rb.Body.GuardRadius);
        Assert.True(rb.Body.Jb.EnableCcd);
    }

    /// <summary>
    /// Thickness 0 turns the guard off, so nothing but swept detection is left to stop the ball.
    /// </summary>
    [Fact]
    public void A_thin_body_is_not_lost_through_a_surface_with_the_guard_off_but_swept_detection_on()
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.Configure(new PhysicsSettings { GuardThickness = 0f });
        PhysicsFixture.Ground(host.Scene);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1, 0), 0.05f);
        // At 20 units a second the ball covers 0.4 in a step, four times its own diameter of 0.1.
        ball.AddComponent<Rigidbody>().velocity = new Vector3(0, -20, 0);
        host.Step(30);
        // A resting ball has its centre at about 0.05; the bound sits just under the surface and
        // fails once the centre has sunk into the ground.
        Assert.True(ball.Transform.Position.Y > -0.01f, $"the ball went through the ground to {ball.Transform.Position}");
    }
}
