/*
 * Checks that transforms and physics bodies agree in both directions. Tests write a transform
 * between steps and look for the body with rays or by its later fall, or let a body move and read
 * its transform. Sleep matters in both directions: a moved sleeper must wake, and a body at rest
 * must stop raising change events.
 */
using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

/// <summary>Poses from transforms into bodies before each step, and from moving bodies back to transforms after it.</summary>
public class PoseTests
{
    public enum Motion { Static, Kinematic, Dynamic }

    // A plank 2 long along X and 0.2 thick, hovering, is moved and stood on end by its transform: the world meets
    // it there, standing, at the next step.
    [Theory]
    [InlineData(Motion.Static)]
    [InlineData(Motion.Kinematic)]
    [InlineData(Motion.Dynamic)]
    public void A_body_placed_and_turned_by_its_transform_is_met_there_standing(Motion motion)
    {
        using var host = PhysicsFixture.Host();
        var plank = host.Scene.CreateObject("Plank");
        plank.AddComponent<BoxCollider>().size = new Vector3(2, 0.2f, 0.2f);
        if (motion != Motion.Static)
        {
            // Without a Rigidbody the plank stays static. Gravity is off so that the dynamic plank
            // hovers as the other two do and one set of assertions fits all three.
            var rb = plank.AddComponent<Rigidbody>();
            rb.isKinematic = motion == Motion.Kinematic;
            rb.useGravity = false;
        }
        // The world takes the plank in at its first pose before the move, so what follows tests an
        // update rather than a creation.
        host.Step(2);

        plank.Transform.Position = new Vector3(3, 0, 0);
        // A quarter turn about Z stands the long X side upright, so the top is at y = 1, half of
        // the length of 2.
        plank.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        host.Step();
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, 10, out var hit), "nothing where the plank was put");
        Assert.Equal(1f, hit.point.Y, 2);
        // The standing plank spans only 0.1 either side of x = 3, so a hit at x = 0 could only
        // come from the old pose.
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out _), "still met where the plank was");
        // Nothing moved it since: the transform holds the pose it was given.
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), plank.Transform.Position) < 1e-3f, $"{plank.Transform.Position}");
    }

    [Fact]
    public void A_sleeping_ball_moved_by_its_transform_wakes_and_falls_from_there()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        // Placed at its resting height, centre one radius above the ground, so it can settle
        // within the 150 steps.
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 0.25f, 0), 0.25f);
        var rb = ball.AddComponent<Rigidbody>();
        host.Step(150);
        Assert.True(rb.IsSleeping);

        ball.Transform.Position = new Vector3(3, 2, 0);
        host.Step(2);
        Assert.False(rb.IsSleeping);
        Assert.Equal(3f, ball.Transform.Position.X, 3);
        // The upper bound shows that the ball has begun to fall, the lower one that it started
        // from the new height.
        Assert.InRange(ball.Transform.Position.Y, 1.9f, 1.999f);
        host.Step(60);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(3f, ball.Transform.Position.X, 2);
    }

    [Fact]
    public void A_falling_box_writes_its_pose_to_its_transform_and_a_resting_one_stops_writing()
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene);
        var box = host.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 2, 0);
        box.AddComponent<BoxCollider>();
        var rb = box.AddComponent<Rigidbody>();
        // The spin makes the rotation change as well as the position, so both parts of the written
        // pose are checked.
        rb.angularVelocity = new Vector3(0, 3, 0);
        var changes = 0;
        box.Transform.Changed += _ => changes++;
        host.Step(3);
        Assert.True(box.Transform.Position.Y < 2f, "no fall written back");
        Assert.NotEqual(Quaternion.Identity, box.Transform.Rotation);

        // Strong drag kills the spin, which would otherwise keep the box from falling asleep.
        rb.angularDrag = 20f;
        host.Step(200); // landed and asleep
        Assert.True(rb.IsSleeping, $"still awake at {box.Transform.Position}, spinning at {rb.angularVelocity}");
        // The count is taken after the box is asleep, so writes made during the fall and landing
        // do not matter.
        int resting = changes;
        host.Step(20);
        Assert.Equal(resting, changes);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }
}
