using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RazorRun.Desktop;
using RazorRun.Desktop.Demo;
using RazorRun.Desktop.Drawing;
using RazorRun.Engine;

namespace RazorRun.Bench.Rendering;

/// <summary>
/// The hair batch through the scene renderer against a bare instanced draw of the same mesh, count and matrices,
/// measured side by side in one window, plus the managed allocation of a steady frame.
/// Run under a display: xvfb-run -a dotnet run -c Release --project bench/RazorRun.Bench -- render [frames] [--no-msaa]
/// Targets: renderer ≤ 1.2 × bare draw; 0 bytes per steady frame.
/// </summary>
internal static class RenderBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 300;
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("render benchmark: no display; run it under xvfb-run -a.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = Array.IndexOf(args, "--no-msaa") < 0;
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow : ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "RazorRun render benchmark");
        try
        {
            return Measure(frames, msaa);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(int frames, bool msaa)
    {
        using var runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        DemoScene.Register(runtime);
        runtime.LoadScene(DemoScene.Name);
        // Only the hair stays, so both sides draw exactly one batch of the same instances.
        foreach (var name in new[] { "Body", "Pimple", "Confetti" }) runtime.ActiveScene.Find(name)!.SetActive(false);
        runtime.Tick(1f / 60f);

        using var renderer = new SceneRenderer();
        var world = runtime.Service<RenderWorld>();
        world.Refresh();
        var batch = world.Batches[0];
        var cam = Camera.Main(runtime)!;
        var transforms = new Matrix4x4[batch.Count];
        for (int i = 0; i < batch.Count; i++) transforms[i] = SceneRenderer.Pack(batch[i].Transform.LocalToWorld, batch[i].color);
        var gpu = renderer.Static(batch.Mesh)!;
        var mat = batch.Material!;

        void Engine() => renderer.Draw(runtime, 540, 960);
        void Bare()
        {
            Raylib.DrawRectangleGradientV(0, 0, 540, 960, SceneRenderer.ToRl(cam.backgroundTop), SceneRenderer.ToRl(cam.backgroundBottom));
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix(540f / 960f)));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
            var l = world.MainLight!;
            renderer.Shader.SetScene(l.Direction, new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity,
                new Vector3(l.ambientColor.r, l.ambientColor.g, l.ambientColor.b), new Vector3(l.groundAmbientColor.r, l.groundAmbientColor.g, l.groundAmbientColor.b), cam.Transform.Position);
            renderer.Shader.SetSurface(new Vector4(mat.color.r, mat.color.g, mat.color.b, 1f), Vector3.Zero, mat.lit, mat.specular, mat.rim);
            Raylib.DrawMeshInstanced(gpu.Mesh, renderer.RaylibMaterial, transforms, transforms.Length);
            Raylib.EndMode3D();
        }

        // Delegates made once: a method group converted per call would itself allocate.
        Action engine = Engine, bare = Bare;
        Frames(engine, 30);
        Frames(bare, 30);
        var engineMs = new List<double>();
        var bareMs = new List<double>();
        for (int round = 0; round < 6; round++)
        {
            engineMs.Add(Frames(engine, frames / 6));
            bareMs.Add(Frames(bare, frames / 6));
        }
        engineMs.Sort();
        bareMs.Sort();
        double e = engineMs[engineMs.Count / 2], b = bareMs[bareMs.Count / 2];
        Console.WriteLine($"hair batch: {batch.Count} instances, {gpu.Mesh.TriangleCount} triangles each, 540x960, {(msaa ? "MSAA 4x" : "no MSAA")}");
        Console.WriteLine($"scene renderer: {e:0.000} ms/frame   bare DrawMeshInstanced: {b:0.000} ms/frame   ratio {e / b:0.000} (target <= 1.2)");

        // Allocation of steady frames: a full runtime tick plus the draw, and the draw alone.
        for (int i = 0; i < 10; i++) { runtime.Tick(1f / 60f); Frame(engine); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { runtime.Tick(1f / 60f); Frame(engine); }
        long tickAndDraw = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame(engine);
        long drawOnly = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"cpu submit only (no present): scene renderer {Submit(engine):0.000} ms, bare {Submit(bare):0.000} ms");
        Console.WriteLine($"managed allocation over 100 steady frames: tick+draw {tickAndDraw} B, draw {drawOnly} B (target 0)");
        bool ok = e / b <= 1.2 && tickAndDraw == 0 && drawOnly == 0;
        Console.WriteLine(ok ? "render benchmark: within targets" : "render benchmark: OUTSIDE targets");
        return ok ? 0 : 2;
    }

    private static void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        draw();
        Raylib.EndDrawing();
    }

    // Time spent issuing the draw on the CPU, with the frame's GPU work and present left out of the clock.
    private static double Submit(Action draw)
    {
        double total = 0;
        for (int i = 0; i < 30; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            long t = Stopwatch.GetTimestamp();
            draw();
            total += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            Raylib.EndDrawing();
        }
        return total / 30;
    }

    private static double Frames(Action draw, int count)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) Frame(draw);
        // The GPU (llvmpipe here) may still be working; wait for it so its time is counted.
        Rlgl.DrawRenderBatchActive();
        return sw.Elapsed.TotalMilliseconds / count;
    }
}
