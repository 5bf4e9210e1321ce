using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class PhysicsSettingsTests
{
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
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_out_of_range_are_brought_into_it(PhysicsSettings given, string property, object expected)
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.Configure(given);
        var used = typeof(PhysicsSettings).GetProperty(property)!.GetValue(host.Runtime.Physics.Settings);
        Assert.Equal(expected, used);
    }

    [Fact]
    public void A_new_guard_thickness_reaches_bodies_made_before_it()
    {
        using var host = PhysicsFixture.Host();
        var thin = PhysicsFixture.Sphere(host.Scene, "Thin", new Vector3(0, 2, 0), 0.05f);
        var rb = thin.AddComponent<Rigidbody>();
        host.Step();
        Assert.True(rb.Body!.GuardRadius > 0f);
        Assert.False(rb.Body.Jb.EnableCcd);

        host.Runtime.Physics.Configure(new PhysicsSettings { GuardThickness = 0.01f });
        host.Step();
        Assert.Equal(0f, rb.Body.GuardRadius);
        Assert.True(rb.Body.Jb.EnableCcd);
    }

    [Fact]
    public void A_thin_body_is_not_lost_through_a_surface_with_the_guard_off_but_swept_detection_on()
    {
        using var host = PhysicsFixture.Host();
        host.Runtime.Physics.Configure(new PhysicsSettings { GuardThickness = 0f });
        PhysicsFixture.Ground(host.Scene);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1, 0), 0.05f);
        ball.AddComponent<Rigidbody>().velocity = new Vector3(0, -20, 0);
        host.Step(30);
        Assert.True(ball.Transform.Position.Y > -0.01f, $"the ball went through the ground to {ball.Transform.Position}");
    }
}
