using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>Kinematic bodies follow their transforms: swept at the speed moved, placed when moved too far at once, stopped when still.</summary>
public class KinematicTests
{
    // A long plank (4 along X, 0.5 along Z), kinematic.
    private static (HeadlessHost Host, SceneObject Plank, Rigidbody Rb) Plank()
    {
        var host = PhysicsFixture.Host();
        var plank = host.Scene.CreateObject("Plank");
        plank.AddComponent<BoxCollider>().size = new Vector3(4, 1, 0.5f);
        var rb = plank.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        host.Step();
        return (host, plank, rb);
    }

    private static bool Above(HeadlessHost host, float x, float z) =>
        host.Runtime.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, 10, out var hit) && hit.Object.Name == "Plank";

    // Moved a little each step it is swept at that speed; moved further than the teleport speed allows in one step
    // it is placed there without speed. Either way it ends the step where its transform is.
    [Theory]
    [InlineData(0.1f, 5f)]
    [InlineData(1f, 50f)]
    [InlineData(3f, 0f)]
    public void A_kinematic_body_ends_each_step_on_its_transform_moving_at_the_speed_it_was_moved(float perStep, float speed)
    {
        var (host, plank, rb) = Plank();
        using var _ = host;
        for (int i = 1; i <= 3; i++)
        {
            plank.Transform.Position = new Vector3(0, 0, perStep * i);
            host.Step();
            Assert.Equal(speed, rb.velocity.Z, 2);
            Assert.True(Above(host, 1.9f, perStep * i + 0.2f) && !Above(host, 1.9f, perStep * i - 0.3f), $"step {i}");
        }

        // Held still: it stops on its transform.
        host.Step();
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.True(Above(host, 0f, perStep * 3));
    }

    [Theory]
    [InlineData(5f)]   // turned by its spin
    [InlineData(90f)]  // too far for one step: placed
    public void A_kinematic_body_turned_lies_along_its_new_direction(float degreesPerStep)
    {
        var (host, plank, rb) = Plank();
        using var _ = host;
        float turned = 0f;
        while (turned < 90f)
        {
            turned = MathF.Min(90f, turned + degreesPerStep);
            plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turned * MathF.PI / 180f);
            host.Step();
            if (degreesPerStep < 10f && turned < 90f) Assert.Equal(degreesPerStep * MathF.PI / 180f / 0.02f, rb.angularVelocity.Y, 1);
        }
        Assert.True(Above(host, 0f, 1.8f), "the turned plank does not reach along Z");
        Assert.False(Above(host, 1.8f, 0f), "the turned plank still reaches along X");
        host.Step();
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
    }

    [Fact]
    public void Velocity_written_to_a_kinematic_body_is_ignored()
    {
        var (host, plank, rb) = Plank();
        using var _ = host;
        rb.velocity = new Vector3(5, 0, 0);
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(100, 0, 0));
        host.Step(10);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, plank.Transform.Position);
    }
}
