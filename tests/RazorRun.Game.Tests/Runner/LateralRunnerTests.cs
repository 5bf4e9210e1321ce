/*
 * Tests the two runners, CharacterMovementAccelerated and CharacterMovementAcceleratedFixed,
 * through their common base LateralRunnerBase; most cases run on both to hold them to the same
 * results. Build makes a floor, optional walls and a runner with bounds of −5 and 5, but does not
 * step, so a test can still place things before the first frame. Input enters through Drag or
 * through an InputHandler and becomes the target XAmount, which is kept within the current bounds
 * and then chased by the position. Height is handled apart from this by a ground probe.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Runner;

public class LateralRunnerTests
{
    /// <summary>
    /// Runs before each test case, since xUnit creates a new instance of the class for each, and
    /// clears the static instances that earlier cases may have left.
    /// </summary>
    public LateralRunnerTests()
    {
        CharacterMovementAccelerated.instance = null;
        CharacterMovementAcceleratedFixed.instance = null;
    }

    /// <summary>A runner at the origin over a floor whose top is at y 0; one physics step per 0.02 s frame.</summary>
    private static (HeadlessHost Host, LateralRunnerBase Runner) Build(bool fixedStep, Action<LateralRunnerBase>? setup = null,
        Action<Scene>? world = null, float frameTime = 0.02f)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        LateralRunnerBase runner = null!;
        host.LoadScene("runner", s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Layer = Layers.Ground;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 400);
            // Walls are created before the runner, and setup runs last so that it can override the
            // bounds set just above it.
            world?.Invoke(s);
            var o = s.CreateObject("Runner");
            runner = fixedStep ? o.AddComponent<CharacterMovementAcceleratedFixed>() : o.AddComponent<CharacterMovementAccelerated>();
            runner.minXPosition = -5;
            runner.maxXPosition = 5;
            setup?.Invoke(runner);
        });
        return (host, runner);
    }

    /// <summary>
    /// faceX is the x of the side that faces the runner. The box is 1 wide, so its centre lies half
    /// a unit further out: a right-hand wall with its face at 3 is centred at 3.5.
    /// </summary>
    private static SceneObject Wall(Scene s, float faceX, bool onRight = true)
    {
        var w = s.CreateObject("Wall");
        w.Layer = Layers.Block;
        w.Transform.Position = new Vector3(faceX + (onRight ? 0.5f : -0.5f), 1, 0);
        w.AddComponent<BoxCollider>().size = new Vector3(1, 4, 400);
        return w;
    }

    /// <summary>Rest height 1 over the floor: the probe starts 0.5 above the position and rests 1.5 over the ground.</summary>
    private static void HeightKeeping(LateralRunnerBase r, float gravity = 2f)
    {
        r.isGravityEnabled = true;
        r.gravity = gravity;
        r.rayOffset = new Vector3(0, 0.5f, 0);
        r.rayLength = 3f;
        r.heightOffset = 1.5f;
    }

    /// <summary>
    /// False selects the frame runner and true the fixed one, as in Build.
    /// </summary>
    public static TheoryData<bool> BothRunners => new() { false, true };

    /// <summary>
    /// The target starts at 0 and is clamped into the bounds: with a minimum of 1 it becomes 1.
    /// XAmount is compared exactly because clamping sets it at once, while the position only
    /// approaches it over the 60 steps.
    /// </summary>
    [Theory]
    [InlineData(false, -5f, 3f, 0f)]
    [InlineData(false, 1f, 3f, 1f)]
    [InlineData(true, -5f, 3f, 0f)]
    [InlineData(true, 1f, 3f, 1f)]
    public void Without_drag_the_runner_glides_to_x_zero_or_the_nearer_bound(bool fixedStep, float minX, float startX, float expectedX)
    {
        var (host, runner) = Build(fixedStep, r => { r.isActive = true; r.minXPosition = minX; });
        using var _ = host;
        runner.Transform.Position = new Vector3(startX, 0, 0);
        host.Step(60);
        Assert.Equal(expectedX, runner.Transform.Position.X, 3);
        Assert.Equal(expectedX, runner.XAmount);
    }

    [Theory]
    [InlineData(false, 0f)]  // dropped at the end of the frame
    [InlineData(true, 2f)]   // gathered and applied on activation
    public void Drag_while_inactive_is_dropped_by_the_frame_runner_and_kept_by_the_fixed_one(bool fixedStep, float expectedTarget)
    {
        var (host, runner) = Build(fixedStep);
        using var _ = host;
        host.Step();
        runner.Drag(new Vector2(100, 40)); // 100 px × 0.02 at a 1080-pixel-wide screen
        host.Step();
        runner.isActive = true;
        host.Step();
        Assert.Equal(expectedTarget, runner.XAmount, 5);
    }

    /// <summary>
    /// Pixels are scaled by 1080 / width and then by 0.02. At a width of 540, 100 pixels count as
    /// 200 and move the target by 4. The bounds of 10 are wide enough not to cut any of the
    /// results.
    /// </summary>
    [Theory]
    [InlineData(540, 4f)]
    [InlineData(1080, 2f)]
    [InlineData(2160, 1f)]
    public void A_drag_counts_in_pixels_of_a_1080_pixel_wide_screen(int screenWidth, float expectedTarget)
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = screenWidth, ScreenHeight = 1920 }) { FrameTime = 0.02f };
        using var _ = host;
        CharacterMovementAccelerated runner = null!;
        host.LoadScene("screen", s =>
        {
            runner = s.CreateObject("Runner").AddComponent<CharacterMovementAccelerated>();
            runner.isActive = true;
            runner.minXPosition = -10;
            runner.maxXPosition = 10;
        });
        host.Step();
        runner.Drag(new Vector2(100, 0));
        host.Step();
        Assert.Equal(expectedTarget, runner.XAmount, 5);
    }

    /// <summary>
    /// Drives the whole path from touch to target instead of calling Drag. Whatever the width, a
    /// full sweep counts as 1080 pixels, and 1080 × 0.02 = 21.6; the bounds are set to 50 so that
    /// this is not clamped.
    /// </summary>
    [Theory]
    [InlineData(false, 540)]
    [InlineData(true, 1080)]
    [InlineData(false, 1440)]
    public void A_finger_drag_across_the_whole_screen_moves_the_target_by_1080_times_the_sensitivity(bool fixedStep, int screenWidth)
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenWidth = screenWidth, ScreenHeight = 1920 }) { FrameTime = 0.02f };
        using var _ = host;
        LateralRunnerBase runner = null!;
        host.LoadScene("drag", s =>
        {
            s.CreateObject("Input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;
            var o = s.CreateObject("Runner");
            runner = fixedStep ? o.AddComponent<CharacterMovementAcceleratedFixed>() : o.AddComponent<CharacterMovementAccelerated>();
            runner.isActive = true;
            runner.minXPosition = -50;
            runner.maxXPosition = 50;
        });
        // Eleven touches make ten moves, since the first only sets the starting point.
        for (int i = 0; i <= 10; i++)
        {
            host.TouchDown(screenWidth * i / 10f, 500);
            host.Step();
        }
        host.TouchUp();
        host.Step();
        Assert.Equal(21.6f, runner.XAmount, 3);

        // XDragAmount is read from the destroyed runner: had it still been subscribed, the
        // 300-pixel move below would have left a value there.
        host.Scene.Destroy(runner.Object);
        host.Step();
        host.TouchDown(0, 500);
        host.Step();
        host.TouchDown(300, 500); // a destroyed runner no longer listens
        host.Step();
        Assert.Equal(0f, runner.XDragAmount);
    }

    /// <summary>
    /// A seen wall sets the bound 0.02 short of its face: 3 − 0.02 = 2.98. The left side has no
    /// wall, so its configured −5 stays in force.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothRunners))]
    public void A_wall_on_the_right_replaces_the_bound_while_it_is_seen(bool fixedStep)
    {
        SceneObject wall = null!;
        var (host, runner) = Build(fixedStep, r => r.isActive = true, s => wall = Wall(s, 3f));
        using var _ = host;
        host.Step(2);
        Assert.True(runner.RightBlocked);
        Assert.False(runner.LeftBlocked);
        Assert.Equal(2.98f, runner.CurrentMaxX, 4);
        Assert.Equal(-5f, runner.CurrentMinX);

        // Asks for 1000 × 0.02 = 20, far beyond the wall, so both target and position have to stop
        // at 2.98.
        runner.Drag(new Vector2(1000, 0));
        host.Step(60);
        Assert.Equal(2.98f, runner.XAmount, 4);
        Assert.Equal(2.98f, runner.Transform.Position.X, 2);

        wall.SetActive(false);
        host.Step(2);
        Assert.False(runner.RightBlocked);
        Assert.Equal(5f, runner.CurrentMaxX);
        Assert.Equal(2.98f, runner.XAmount, 4); // the target waits for the next drag
    }

    /// <summary>
    /// The wall is switched off during setup and appears only after the target has passed its
    /// place. The target of −4 then has to move back to −2 + 0.02 = −1.98 without another drag.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothRunners))]
    public void A_target_beyond_a_new_wall_is_pulled_back_to_it(bool fixedStep)
    {
        SceneObject wall = null!;
        var (host, runner) = Build(fixedStep, r => r.isActive = true, s => { wall = Wall(s, -2f, onRight: false); wall.SetActive(false); });
        using var _ = host;
        host.Step();
        runner.Drag(new Vector2(-200, 0)); // to −4
        host.Step(); // the runner is on its way, still right of where the wall will stand
        Assert.Equal(-4f, runner.XAmount, 4);
        Assert.InRange(runner.Transform.Position.X, -1.5f, 0f);
        wall.SetActive(true);
        host.Step(2);
        Assert.True(runner.LeftBlocked);
        Assert.Equal(-1.98f, runner.XAmount, 4);
    }

    /// <summary>
    /// The wall's bound takes the place of the configured one instead of being combined with it by
    /// a minimum: maxXPosition is 2, yet the target may go to 4 − 0.02 = 3.98.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothRunners))]
    public void A_wall_beyond_the_configured_bound_widens_the_range_up_to_it(bool fixedStep)
    {
        var (host, runner) = Build(fixedStep, r => { r.isActive = true; r.maxXPosition = 2f; }, s => Wall(s, 4f));
        using var _ = host;
        host.Step();
        runner.Drag(new Vector2(1000, 0));
        host.Step();
        Assert.Equal(3.98f, runner.XAmount, 4);
    }

    /// <summary>
    /// Raising lateralWallDistance to 2 puts the lower bound at −1 + 2 = 1, above the upper bound
    /// of 0.5. The lower bound wins in that case. Clamping code has to cope with crossed bounds:
    /// Math.Clamp, for one, throws when the minimum exceeds the maximum, and the error count is
    /// checked for that reason.
    /// </summary>
    [Fact]
    public void Walls_that_cross_the_bounds_do_not_stop_the_runner()
    {
        // A wall seen on the left further right than maxXPosition puts the lower bound above the upper one.
        var (host, runner) = Build(false, r => { r.isActive = true; r.maxXPosition = 0.5f; }, s => Wall(s, -1f, onRight: false));
        using var _ = host;
        runner.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step();
        runner.lateralWallDistance = 2f; // lower bound 1, upper 0.5
        host.Step(3);
        Assert.Equal(1f, runner.XAmount, 4);
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// One step lasts 0.02 s, so a distance of 0.5 gives 10 × 0.5 × 0.02 = 0.1. With gravity 0.3
    /// the speed is capped at 3 units per second, which gives 0.06; with gravity 2 the cap of 20 is
    /// out of reach.
    /// </summary>
    [Theory]
    [InlineData(false, 0.05f, 2f, -0.05f)]   // within 0.1: an exact snap to the rest height
    [InlineData(false, -0.5f, 2f, 0.1f)]     // below: up at 10 × 0.5 units per second
    [InlineData(false, 0.5f, 2f, -0.1f)]     // above: down at 10 × 0.5 units per second
    [InlineData(false, 0.5f, 0.3f, -0.06f)]  // above, capped at 10 × gravity
    [InlineData(true, 0.05f, 2f, -0.05f)]
    [InlineData(true, -0.5f, 2f, 0.1f)]
    [InlineData(true, 0.5f, 0.3f, -0.06f)]
    public void The_ground_probe_pulls_the_runner_to_its_rest_height(bool fixedStep, float startOffset, float gravity, float expectedDy)
    {
        var (host, runner) = Build(fixedStep, r => HeightKeeping(r, gravity));
        using var _ = host;
        host.Step();
        runner.Transform.Position = new Vector3(0, 1f + startOffset, 0);
        host.Step();
        Assert.Equal(1f + startOffset + expectedDy, runner.Transform.Position.Y, 5);
        // Moving to the rest height does not count as falling, so no fall speed may build up.
        Assert.Equal(0f, runner.YSpeed);
    }

    [Theory]
    [MemberData(nameof(BothRunners))]
    public void Without_ground_in_reach_the_runner_falls_ever_faster(bool fixedStep)
    {
        // A ray of length 0 cannot reach the floor, which leaves the runner in free fall.
        var (host, runner) = Build(fixedStep, r => { HeightKeeping(r, gravity: 10f); r.rayLength = 0f; });
        using var _ = host;
        runner.Transform.Position = new Vector3(0, 10, 0);
        host.Step(50); // one second
        Assert.Equal(-10f, runner.YSpeed, 3);
        // Explicit Euler: the speed is updated before the move, so the fall is g·dt²·n(n+1)/2.
        Assert.Equal(10f - 10f * 0.02f * 0.02f * 50 * 51 / 2, runner.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Speed is 5 and x starts away from the resting target of 0, so either kind of movement would
    /// show. Exact equality holds for the height because the last stretch is a snap, not an
    /// approach.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothRunners))]
    public void An_inactive_runner_neither_advances_nor_steers_but_keeps_its_height(bool fixedStep)
    {
        var (host, runner) = Build(fixedStep, r => { HeightKeeping(r); r.speed = 5f; });
        using var _ = host;
        runner.Transform.Position = new Vector3(2, 0.5f, 0);
        host.Step(60);
        Assert.Equal(new Vector3(2, 1, 0), runner.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(BothRunners))]
    public void The_runner_advances_along_world_z_and_turns_towards_its_target(bool fixedStep)
    {
        var (host, runner) = Build(fixedStep, r => { r.isActive = true; r.speed = 4f; r.slowDown = 0.5f; });
        using var _ = host;
        host.Step();
        runner.Drag(new Vector2(150, 0)); // target x 3
        host.Step(5);
        // Taken early, while the runner is still far from x 3 and so turned to the side.
        Assert.True(runner.Transform.Forward.X > 0.05f, $"forward {runner.Transform.Forward}");
        host.Step(44);
        // Speed 4 × slowDown 0.5 = 2 units per second, over 1 + 5 + 44 = 50 steps of 0.02 s. The
        // step before the drag counts too.
        Assert.Equal(2f * 50 * 0.02f, runner.Transform.Position.Z, 3);
        host.Step(200);
        // Once x has reached the target there is nothing left to turn to, so the runner faces
        // straight ahead again.
        Assert.True(runner.Transform.Forward.Z > 0.999f, $"forward {runner.Transform.Forward}");
    }

    /// <summary>
    /// The drag gives the runner a sideways target to chase, which would turn it if lookAtTarget
    /// were on.
    /// </summary>
    [Fact]
    public void Without_look_at_the_runner_keeps_its_rotation()
    {
        var (host, runner) = Build(false, r => { r.isActive = true; r.lookAtTarget = false; });
        using var _ = host;
        host.Step();
        runner.Drag(new Vector2(150, 0));
        host.Step(10);
        Assert.Equal(Quaternion.Identity, runner.Transform.Rotation);
    }

    [Fact]
    public void The_fixed_runner_moves_only_in_physics_steps_towards_the_drag_gathered_in_between()
    {
        var (host, runner) = Build(true, r => r.isActive = true, frameTime: 0.005f);
        using var _ = host;
        host.Step(4); // the fourth frame holds the first physics step
        var clock = host.Runtime.Time;
        // Eight frames of 0.005 s hold two physics steps, the second in the last frame, so the
        // drags of all eight have been applied when the loop ends. A count that is not a multiple
        // of four would leave some still waiting and break the sum below.
        for (int frame = 0; frame < 8; frame++)
        {
            float stepsBefore = clock.FixedTime;
            var before = runner.Transform.Position;
            runner.Drag(new Vector2(10, 0));
            host.Step();
            // FixedTime advances only when the frame held a physics step, so it tells which of the
            // two outcomes to expect.
            if (clock.FixedTime == stepsBefore) Assert.Equal(before, runner.Transform.Position);
            else Assert.NotEqual(before, runner.Transform.Position);
        }
        // 8 × 10 pixels × 0.02 = 1.6: drags from frames without a physics step are added up, not
        // lost.
        Assert.Equal(8 * 10 * 0.02f, runner.XAmount, 4);
    }
}
