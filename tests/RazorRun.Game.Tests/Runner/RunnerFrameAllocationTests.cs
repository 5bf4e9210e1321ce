/*
 * Guards the runner's frame loop against garbage: after a warm-up, 200 further frames must not
 * allocate a single managed byte on the test thread. One scene holds both the per-frame and the
 * fixed-step runner, each with its puppet and a matching follow camera, beside a floor, a wall and
 * an input handler. A moving touch keeps the steering busy throughout.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Runner;

public class RunnerFrameAllocationTests
{
    [Fact]
    public void A_steady_runner_frame_with_camera_puppet_and_drag_allocates_nothing()
    {
        using var game = new GameHost();
        var host = game.Host;
        host.FrameTime = 0.01f; // frames with and without a physics step
        game.Load("run", s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Layer = Layers.Ground;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            // The floor's top lies at y = 0, and it reaches 2000 units either way along z, so the
            // ground rays keep something to hit during the run.
            floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 4000);
            var wall = s.CreateObject("Wall");
            wall.Layer = Layers.Block;
            wall.Transform.Position = new Vector3(3.5f, 1, 0);
            // The wall's near face is at x = 3, inside the runners' range of −5 to 5.
            wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 4000);
            s.CreateObject("Input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;

            foreach (bool fixedStep in new[] { false, true })
            {
                var o = s.CreateObject("Runner");
                LateralRunnerBase r = fixedStep ? o.AddComponent<CharacterMovementAcceleratedFixed>() : o.AddComponent<CharacterMovementAccelerated>();
                r.isActive = true;
                r.speed = 5;
                r.minXPosition = -5;
                r.maxXPosition = 5;
                r.isGravityEnabled = true;
                r.gravity = 2;
                r.rayOffset = new Vector3(0, 0.5f, 0);
                r.rayLength = 3;
                r.heightOffset = 1.5f;
                var model = s.CreateObject("Model", o.Transform);
                o.AddComponent<ChildPuppet>().puppet = model.Transform;
                var cam = s.CreateObject(fixedStep ? "Fixed camera" : "Camera");
                cam.Transform.Position = new Vector3(0, 5, -10);
                CamFollowBase follow = fixedStep ? cam.AddComponent<FixedCamFollow>() : cam.AddComponent<CamFollow>();
                follow.target = o.Transform;
                follow.smoothTime = 0.2f;
                follow.lookAtTarget = true;
            }
        });

        float x = 100;
        void Frame()
        {
            // The touch climbs from 100 to 905 in steps of 7, then jumps back to 100, a cycle of
            // 116 frames.
            x = x > 900 ? 100 : x + 7;
            host.TouchDown(x, 500);
            host.Step();
        }
        // Warm-up lets one-time allocations happen before the count starts; 200 frames cover a
        // whole touch cycle, including the jump back.
        for (int i = 0; i < 200; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame();
        // The difference is worked out before Assert.Equal is entered, so the assertion's own
        // allocations stay out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
