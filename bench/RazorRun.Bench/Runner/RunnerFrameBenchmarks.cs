/*
 * Measures one engine tick over a scene of lanes, each with two walls, a runner, its child model
 * and a follow camera, all over one floor. Setup builds the scene once for a value of Runners and
 * steps it past its first frames; Frame then moves the finger and ticks, and Cleanup disposes the
 * host. The host and the finger's x carry over between calls, so each Frame continues the same
 * run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Bench.Runner;

/// <summary>
/// A steady frame of the template's runner rig: runners probing walls and ground by ray casts, their follow cameras
/// and turning puppets, under a moving finger. The frame should cost a few ray casts per runner and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RunnerFrameBenchmarks
{
    [Params(1, 50)] public int Runners;

    private HeadlessHost _host = null!;
    private float _x = 100f;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.LoadScene("runners", s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Layer = Layers.Ground;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(400, 1, 1_000_000);
            s.CreateObject("Input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;
            for (int i = 0; i < Runners; i++)
            {
                // Lanes lie 8 apart around x = 0, by integer division: one runner gets lane 0,
                // fifty get -200 to 192. Walls 1 wide at 3.5 to either side leave their inner
                // faces 3 from the middle, outside the runner's limits of 2.
                float lane = (i - Runners / 2) * 8f;
                foreach (float side in new[] { -3.5f, 3.5f })
                {
                    var wall = s.CreateObject("Wall");
                    wall.Layer = Layers.Block;
                    wall.Transform.Position = new Vector3(lane + side, 1, 0);
                    wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 1_000_000);
                }
                var o = s.CreateObject("Runner");
                o.Transform.Position = new Vector3(lane, 1, 0);
                // Both movement variants share the load: fifty runners are 25 of each, while a
                // single runner measures only the first.
                LateralRunnerBase r = i % 2 == 0 ? o.AddComponent<CharacterMovementAccelerated>() : o.AddComponent<CharacterMovementAcceleratedFixed>();
                r.isActive = true;
                r.speed = 5;
                r.minXPosition = lane - 2;
                r.maxXPosition = lane + 2;
                r.isGravityEnabled = true;
                r.gravity = 9;
                r.rayOffset = new Vector3(0, 0.5f, 0);
                r.rayLength = 3;
                r.heightOffset = 1.5f;
                o.AddComponent<ChildPuppet>().puppet = s.CreateObject("Model", o.Transform).Transform;
                var cam = s.CreateObject("Camera");
                cam.Transform.Position = new Vector3(lane, 6, -8);
                var follow = cam.AddComponent<CamFollow>();
                follow.target = o.Transform;
                follow.smoothTime = 0.2f;
                follow.lookAtTarget = true;
            }
        });
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // The finger goes up from 100 in steps of 7 and jumps back once past 900 (at 905), so x
        // differs on every frame.
        _x = _x > 900f ? 100f : _x + 7f;
        _host.TouchDown(_x, 500f);
        _host.Runtime.Tick(1f / 60f);
    }
}
