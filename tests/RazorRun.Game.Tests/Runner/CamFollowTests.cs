/*
 * Tests the two following cameras, CamFollow and FixedCamFollow, through their common base
 * CamFollowBase. Build places a camera at Placed with its target at the origin, so the offset the
 * camera takes from its placement equals Placed, and then runs one frame before handing the rig
 * over. Tests move the target or call TurnCamera, step the host and compare poses. With the
 * default 0.02 s frame, one frame holds one physics step, which lets frames be counted as turn
 * passes.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Runner;

public class CamFollowTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this clears the static
    /// instances before each one and no camera from an earlier case is left in them.
    /// </summary>
    public CamFollowTests()
    {
        CamFollow.Instance = null;
        FixedCamFollow.Instance = null;
    }

    private static readonly Vector3 Placed = new(0, 5, -10);

    /// <summary>
    /// The setup callback runs after the target is assigned, so it can override anything, even set
    /// the target to null. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, CamFollowBase Cam, Transform Target) Build(
        Action<CamFollowBase>? setup = null, bool fixedStep = false, float frameTime = 0.02f)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        CamFollowBase cam = null!;
        Transform target = null!;
        host.LoadScene("follow", s =>
        {
            target = s.CreateObject("Runner").Transform;
            var camObj = s.CreateObject("Camera");
            camObj.Transform.Position = Placed;
            cam = fixedStep ? camObj.AddComponent<FixedCamFollow>() : camObj.AddComponent<CamFollow>();
            cam.target = target;
            setup?.Invoke(cam);
        });
        host.Step();
        return (host, cam, target);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Each_camera_type_publishes_itself()
    {
        var (host, cam, _) = Build();
        using (host) Assert.Same(cam, CamFollow.Instance);
        var (fixedHost, fixedCam, _) = Build(fixedStep: true);
        using (fixedHost) Assert.Same(fixedCam, FixedCamFollow.Instance);
    }

    /// <summary>
    /// No setup is passed, so the default smoothing applies. At i = 1 the target is at (1, 0.5, 2)
    /// and the camera has to be at (1, 5.5, −8) after a single step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_smoothing_time_the_camera_lands_on_the_offset_each_step(bool fixedStep)
    {
        var (host, cam, target) = Build(fixedStep: fixedStep);
        using var _ = host;
        for (int i = 1; i <= 5; i++)
        {
            target.Position = new Vector3(i, 0.5f * i, 2f * i);
            host.Step();
            AssertNear(target.Position + Placed, cam.Transform.Position);
        }
    }

    [Fact]
    public void The_fixed_camera_moves_only_in_physics_steps()
    {
        var (host, frameCam, frameTarget) = Build(frameTime: 0.01f);
        var (fixedHost, fixedCam, fixedTarget) = Build(fixedStep: true, frameTime: 0.01f);
        using var _ = host;
        using var __ = fixedHost;
        // The first 0.01 s frame held no physics step; the second does, and the third has none again.
        fixedHost.Step();
        frameTarget.Position = fixedTarget.Position = new Vector3(0, 0, 3);
        host.Step();
        fixedHost.Step();
        // The frame camera has followed in the same frame, z 3 − 10 = −7, while the fixed one
        // still waits.
        AssertNear(new Vector3(0, 5, -7), frameCam.Transform.Position);
        AssertNear(Placed, fixedCam.Transform.Position);
        fixedHost.Step();
        AssertNear(new Vector3(0, 5, -7), fixedCam.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Locked_x_keeps_the_camera_and_its_look_point_at_the_starting_x(bool lookAt)
    {
        var (host, cam, target) = Build(c => { c.lockX = true; c.lookAtTarget = lookAt; c.lookOffset = new Vector3(0, 1, 2); });
        using var _ = host;
        target.Position = new Vector3(4, 1, 6);
        host.Step();
        // Only x is held: y is 1 + 5 and z is 6 − 10.
        AssertNear(new Vector3(0, 6, -4), cam.Transform.Position);
        if (lookAt)
        {
            // Target plus look offset is (4, 2, 8); the lock replaces its x with the starting 0.
            var towards = Vector3.Normalize(new Vector3(0, 2, 8) - cam.Transform.Position);
            AssertNear(towards, cam.Transform.Forward);
        }
        else AssertNear(Vector3.UnitZ, cam.Transform.Forward);
    }

    /// <summary>
    /// The zero row falls back to the placed offset. The 2e-5 row shows that even a tiny vector
    /// counts as a manual offset, so the test for zero has to be finer than that.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 5f, -10f)]
    [InlineData(0f, 2e-5f, 0f, 0f, 2e-5f, 0f)]
    [InlineData(0f, 3f, -4f, 0f, 3f, -4f)]
    public void A_manual_offset_other_than_zero_replaces_the_placed_one(float mx, float my, float mz, float ex, float ey, float ez)
    {
        var (host, cam, _) = Build(c => c.offsetManuel = new Vector3(mx, my, mz));
        using var _ = host;
        Assert.Equal(new Vector3(ex, ey, ez), cam.Offset);
    }

    /// <summary>
    /// Pass k sets the turn to k × 0.02 of the way, so 25 passes make half of it, 45 degrees. The
    /// counts below add up as 1 + 24 + 26 = 51.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quarter_turn_swings_the_rig_over_fifty_one_physics_steps(bool fixedStep)
    {
        var (host, cam, target) = Build(fixedStep: fixedStep);
        using var _ = host;
        cam.TurnCamera(Vector3.UnitZ, Vector3.UnitX); // pass 1 runs at the call
        host.Step(24); // passes 2 to 25: halfway
        // The offset's direction travels the great arc between the two offsets, its length unchanged.
        var halfway = Vector3.Normalize(Placed + new Vector3(-10, 5, 0)) * Placed.Length();
        AssertNear(halfway, cam.Offset);
        // The physics step hook runs before the step's routines, so the fixed camera trails the offset by a step.
        if (!fixedStep) AssertNear(halfway, cam.Transform.Position);
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, cam.Transform.Rotation), 2);

        host.Step(26); // passes 26 to 51: fifty steps of 0.02 fall short of 1 in single precision
        AssertNear(new Vector3(-10, 5, 0), cam.Offset, 1e-5f);
        AssertNear(Vector3.UnitX, cam.Transform.Forward, 1e-5f);

        // After the turn the new offset stays in use for following: target z 5 plus (−10, 5, 0).
        target.Position = new Vector3(0, 0, 5);
        host.Step(10);
        AssertNear(new Vector3(-10, 5, 5), cam.Transform.Position);
        AssertNear(Vector3.UnitX, cam.Transform.Forward, 1e-5f);
    }

    /// <summary>
    /// A turn called between frames gets one pass at the call and another in the next step. Called
    /// from within a physics step, it must not get both in that step: 25 steps would then make 26
    /// passes and about 46.8 degrees instead of 45.
    /// </summary>
    [Fact]
    public void A_turn_started_from_a_physics_step_hook_takes_one_pass_in_that_step()
    {
        var (host, cam, _) = Build(fixedStep: true);
        using var _ = host;
        var caller = host.Scene.CreateObject("Caller").AddComponent<HookCaller>();
        host.Step();
        caller.NextFixedUpdate = () => cam.TurnCamera(Vector3.UnitZ, Vector3.UnitX);
        host.Step(25); // passes 1 to 25
        Assert.Equal(45f, MathEx.Angle(Quaternion.Identity, cam.Transform.Rotation), 2);
    }

    [Fact]
    public void A_second_turn_during_the_first_adds_on_top_of_it()
    {
        var (host, cam, _) = Build();
        using var _ = host;
        cam.TurnCamera(Vector3.UnitZ, Vector3.UnitX);
        host.Step(25);
        float reached = MathEx.Angle(Quaternion.Identity, cam.Transform.Rotation);
        // The call and 25 steps make 26 passes, close to 46.8 degrees, so the first turn is still
        // under way when the second begins.
        Assert.InRange(reached, 40f, 50f);
        cam.TurnCamera(Vector3.UnitZ, Vector3.UnitX);
        host.Step(100);
        // Both write every step; the later turn started from the pose reached and ends last.
        Assert.Equal(reached + 90f, MathEx.Angle(Quaternion.Identity, cam.Transform.Rotation), 1);
    }

    /// <summary>
    /// The turn is refused outright rather than postponed, which the unchanged Offset shows. Exact
    /// equality is right here because nothing may write the pose at all.
    /// </summary>
    [Fact]
    public void Without_following_the_camera_freezes_and_refuses_turns()
    {
        var (host, cam, target) = Build(c => c.smoothTime = 0.3f);
        using var _ = host;
        cam.isFollowing = false;
        target.Position = new Vector3(0, 0, 20);
        cam.TurnCamera(Vector3.UnitZ, Vector3.UnitX);
        host.Step(30);
        Assert.Equal(Placed, cam.Transform.Position);
        Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
        Assert.Equal(Placed, cam.Offset);
    }

    [Fact]
    public void A_new_target_draws_the_camera_over_with_the_same_offset()
    {
        var (host, cam, _) = Build(c => c.smoothTime = 0.2f);
        using var _ = host;
        var other = host.Scene.CreateObject("Other").Transform;
        other.Position = new Vector3(6, 0, 0);
        cam.SetNewTarget(other);
        host.Step();
        Assert.InRange(cam.Transform.Position.X, 0.01f, 5.9f); // gliding, not jumping
        // 200 frames of 0.02 s are 4 s, twenty times the smoothing time, enough for the glide to
        // settle.
        host.Step(200);
        AssertNear(new Vector3(6, 5, -10), cam.Transform.Position);
    }

    [Fact]
    public void A_camera_without_a_target_reports_it_and_stays()
    {
        var (host, cam, _) = Build(c => c.target = null);
        using var _ = host;
        host.Step(3);
        Assert.Equal(Placed, cam.Transform.Position);
        Assert.True(host.LogSink.Contains("[CAM FOLLOW]", LogLevel.Error));
        // One error after four frames, counting the one in Build, so the report is not repeated
        // per frame.
        Assert.Equal(1, host.Runtime.Log.ErrorCount);
    }
}
