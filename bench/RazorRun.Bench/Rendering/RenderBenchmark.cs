using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RazorRun.Desktop.Demo;
using RazorRun.Desktop.Drawing;
using RazorRun.Desktop.Window;
using RazorRun.Engine;

namespace RazorRun.Bench.Rendering;

/// <summary>
/// Drawing cost against a bare instanced draw of the same hair strands (mesh, count and matrices), measured side by
/// side in one window, plus the managed allocation of steady frames.
/// <list type="bullet">
/// <item>render [frames]: the demo's hair batch alone through the scene renderer (target ≤ 1.2 × bare).</item>
/// <item>render level [scene] [frames]: a shipped level (Level4, 5,000 strands, by default) a second into the
/// ride, the whole drawn frame (body, razor, props, strands, the game's canvas) against a bare draw of the same
/// strands, every one of them, as round strands of 35 triangles: the mesh the game drew them with before its
/// ribbons, kept here as the reference with the surface shader of that day (<see cref="ReferenceShader"/>; target
/// ≤ 0.4 × bare); the same draw with the game's current shader is printed beside it. The bare draw of the game's own ribbons, none left
/// out, is printed beside it, and the same strands merged as they stand into static buffers drawn with plain draws,
/// to tell what the instances cost.</item>
/// </list>
/// Run under a display: xvfb-run -a dotnet run -c Release --project bench/RazorRun.Bench -- render [level [scene]] [frames] [--no-msaa]
/// Both: 0 bytes per steady frame.
/// </summary>
internal static class RenderBenchmark
{
    public static int Run(string[] args)
    {
        bool level = args.Length > 0 && args[0] == "level";
        var rest = level ? args[1..] : args;
        string scene = "Level4";
        if (level && rest.Length > 0 && !int.TryParse(rest[0], out _) && !rest[0].StartsWith("--", StringComparison.Ordinal))
        {
            scene = rest[0];
            rest = rest[1..];
        }
        int frames = rest.Length > 0 && int.TryParse(rest[0], out var f) && f > 0 ? f : 300;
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
            return level ? MeasureLevel(scene, frames, msaa) : Measure(frames, msaa);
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
        var (shader, material) = mat.ribbon ? (renderer.RibbonShader, renderer.RibbonMaterial) : (renderer.Shader, renderer.RaylibMaterial);
        void Bare() => DrawBare(shader, material, world, cam, gpu, mat, mat.ribbon, transforms);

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

    // The strands as one raw instanced draw: the sky, the camera, the light and the material, nothing else.
    private static void DrawBare(LitShader shader, Raylib_cs.Material material, RenderWorld world, Camera cam, GpuMesh gpu, RazorRun.Engine.Material mat, bool ribbon, Matrix4x4[] transforms)
    {
        Raylib.DrawRectangleGradientV(0, 0, 540, 960, SceneRenderer.ToRl(cam.backgroundTop), SceneRenderer.ToRl(cam.backgroundBottom));
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix(540f / 960f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        var l = world.MainLight!;
        shader.SetScene(l.Direction, new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity,
            new Vector3(l.ambientColor.r, l.ambientColor.g, l.ambientColor.b), new Vector3(l.groundAmbientColor.r, l.groundAmbientColor.g, l.groundAmbientColor.b), cam.Transform.Position);
        shader.SetSurface(new Vector4(mat.color.r, mat.color.g, mat.color.b, 1f), Vector3.Zero, mat.lit, mat.specular, mat.rim, ribbon);
        Raylib.DrawMeshInstanced(gpu.Mesh, material, transforms, transforms.Length);
        Raylib.EndMode3D();
    }

    // The merged strands alone: the sky, the camera, the light and the material, as the bare instanced draw.
    private static void DrawBareMerged(RenderWorld world, Camera cam, RazorRun.Engine.Material mat, MergedStrands merged, LitShader shader, Raylib_cs.Material material)
    {
        Raylib.DrawRectangleGradientV(0, 0, 540, 960, SceneRenderer.ToRl(cam.backgroundTop), SceneRenderer.ToRl(cam.backgroundBottom));
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        var projection = cam.ProjectionMatrix(540f / 960f);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        var l = world.MainLight!;
        shader.SetScene(l.Direction, new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity,
            new Vector3(l.ambientColor.r, l.ambientColor.g, l.ambientColor.b), new Vector3(l.groundAmbientColor.r, l.groundAmbientColor.g, l.groundAmbientColor.b), cam.Transform.Position);
        shader.SetSurface(new Vector4(mat.color.r, mat.color.g, mat.color.b, 1f), Vector3.Zero, mat.lit, mat.specular, mat.rim, true);
        merged.Draw(new ViewFrustum(cam.ViewMatrix * projection), cam.Transform.Position, material);
        Raylib.EndMode3D();
    }

    private static int MeasureLevel(string scene, int frames, bool msaa)
    {
        string data = Path.Combine(Path.GetTempPath(), "razorrun-render-bench");
        var (session, error) = RazorRun.Desktop.Session.GameSetup.Create(
            new RazorRun.Desktop.Cli.CommandLineOptions { Scene = scene, DataDir = data, Seed = 1 }, 540, 960, logSinks: []);
        if (session == null)
        {
            Console.Error.WriteLine($"render benchmark: {error}");
            return 1;
        }
        using var _ = session;
        var runtime = session.Runtime;
        const float dt = 1f / 60f;
        for (int i = 0; i < 10; i++) runtime.Tick(dt);
        // Tap to start, then ride for a second so strands are flying.
        var centre = new Vector2(270f, 480f);
        runtime.Input.SetFinger(0, true, centre);
        runtime.Input.SetPointer(true, centre);
        runtime.Tick(dt);
        runtime.Input.SetFinger(0, false, default);
        runtime.Input.SetPointer(false, centre);
        for (int i = 0; i < 60; i++) runtime.Tick(dt);

        using var renderer = new SceneRenderer();
        using var canvas = new CanvasDrawer(ContentLoader.FindContentRoot());
        var world = runtime.Service<RenderWorld>();
        world.Refresh();
        RazorRun.Engine.RenderBatch? hair = null;
        foreach (var b in world.Batches) if (b.Mesh.Name == "hair" && (hair == null || b.Count > hair.Count)) hair = b;
        var cam = Camera.Main(runtime);
        if (hair == null || cam == null || world.MainLight == null)
        {
            Console.Error.WriteLine($"render benchmark: '{scene}' has no hair batch, camera or light to compare with.");
            return 1;
        }
        var transforms = new Matrix4x4[hair.Count];
        for (int i = 0; i < hair.Count; i++) transforms[i] = SceneRenderer.Pack(hair[i].Transform.LocalToWorld, hair[i].color);
        var roundMesh = RoundStrand();
        var own = renderer.Static(hair.Mesh)!;
        var round = renderer.Static(roundMesh)!;
        var mat = hair.Material!;

        // Looked up each frame, so the renderer counts the meshes as in use and never hands their GPU copies back.
        void Level() { renderer.Draw(runtime, 540, 960); canvas.Draw(runtime, 540, 960); }
        // The reference: the 35-triangle strands drawn with the shader of the day the target was set.
        using var referenceShader = new LitShader(LitShader.VertexSource, instanced: true, ReferenceShader.FragmentSource);
        var referenceMaterial = Raylib.LoadMaterialDefault();
        referenceMaterial.Shader = referenceShader.Shader;
        void Bare() => DrawBare(referenceShader, referenceMaterial, world, cam, renderer.Static(roundMesh)!, mat, false, transforms);
        void BareNow() => DrawBare(renderer.Shader, renderer.RaylibMaterial, world, cam, renderer.Static(roundMesh)!, mat, false, transforms);
        void BareOwn() => DrawBare(renderer.RibbonShader, renderer.RibbonMaterial, world, cam, renderer.Static(hair.Mesh)!, mat, mat.ribbon, transforms);
        // The same strands merged as they stand into static buffers, one plain draw per chunk: what instancing costs.
        using var merged = new MergedStrands(hair);
        using var mergedShader = new LitShader(MergedStrands.VertexSource, instanced: false);
        var mergedMaterial = Raylib.LoadMaterialDefault();
        mergedMaterial.Shader = mergedShader.Shader;
        void BareMerged() => DrawBareMerged(world, cam, mat, merged, mergedShader, mergedMaterial);
        Action level = Level, bare = Bare, bareNow = BareNow, bareOwn = BareOwn, bareMerged = BareMerged;
        bool withMerged = mergedShader.IsUsable;
        Frames(level, 30);
        Frames(bare, 30);
        Frames(bareNow, 30);
        Frames(bareOwn, 30);
        if (withMerged) Frames(bareMerged, 30);
        var levelMs = new List<double>();
        var bareMs = new List<double>();
        var nowMs = new List<double>();
        var levelCpu = new List<double>();
        var bareCpu = new List<double>();
        var ownMs = new List<double>();
        var mergedMs = new List<double>();
        for (int round6 = 0; round6 < 6; round6++)
        {
            levelMs.Add(Frames(level, frames / 6));
            levelCpu.Add(LastCpuMs);
            bareMs.Add(Frames(bare, frames / 6));
            bareCpu.Add(LastCpuMs);
            nowMs.Add(Frames(bareNow, frames / 6));
            ownMs.Add(Frames(bareOwn, frames / 6));
            if (withMerged) mergedMs.Add(Frames(bareMerged, frames / 6));
        }
        levelMs.Sort();
        levelCpu.Sort();
        bareCpu.Sort();
        bareMs.Sort();
        nowMs.Sort();
        ownMs.Sort();
        mergedMs.Sort();
        double e = levelMs[levelMs.Count / 2], b0 = bareMs[bareMs.Count / 2], o = ownMs[ownMs.Count / 2];
        Frame(level);
        string far = hair.Mesh.Far == null ? "" : $", {hair.Mesh.Far.TriangleCount} beyond {hair.Mesh.FarDistance:0.#}";
        Console.WriteLine($"{scene} a second into the ride: {hair.Count} strands ({own.Mesh.TriangleCount} triangles each{far}{(mat.ribbon ? ", camera-facing ribbons" : "")}), "
            + $"{renderer.Instances} instances drawn ({renderer.FarInstances} of them far) and {renderer.Culled} out of view, {world.RendererCount} renderers, 540x960, {(msaa ? "MSAA 4x" : "no MSAA")}");
        Console.WriteLine($"bare instanced draw of all its strands with the game's near mesh: {o:0.000} ms");
        if (withMerged)
            Console.WriteLine($"the same strands merged as they stand into {merged.ChunkCount} static buffers, one plain draw each: {mergedMs[mergedMs.Count / 2]:0.000} ms "
                + $"(instancing's own share: {o - mergedMs[mergedMs.Count / 2]:0.000} ms; farthest merged vertex from its instanced place "
                + $"{MergedStrandLayout.MaxDeviation(hair, cam.Transform.Position):0.######} units)");
        double n0 = nowMs[nowMs.Count / 2];
        Console.WriteLine($"the same {round.Mesh.TriangleCount}-triangle draw with the game's current shader: {n0:0.000} ms (the level frame against it: {e / n0:0.000})");
        double ec = levelCpu[levelCpu.Count / 2], bc = bareCpu[bareCpu.Count / 2];
        Console.WriteLine($"processor time per frame, all threads (steadier on a shared machine): level frame {ec:0.0} ms, reference {bc:0.0} ms: {ec / bc:0.000}");
        Console.WriteLine($"drawn level frame {e:0.000} ms vs bare instanced draw of the same strands with the {round.Mesh.TriangleCount}-triangle mesh {b0:0.000} ms: "
            + $"{e:0.000}/{b0:0.000} = {e / b0:0.000} (target <= 0.4)");

        // Allocation of steady frames while riding and shaving: a full runtime tick plus the draw, and the draw alone.
        for (int i = 0; i < 30; i++) { runtime.Tick(dt); Frame(level); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { runtime.Tick(dt); Frame(level); }
        long tickAndDraw = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Frame(level);
        long drawOnly = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"managed allocation over 60 frames: tick+draw {tickAndDraw} B, draw {drawOnly} B (target 0)");
        MergedStrands.FreeMaterial(mergedMaterial);
        MergedStrands.FreeMaterial(referenceMaterial);
        bool ok = e / b0 <= 0.4 && drawOnly == 0;
        Console.WriteLine(ok ? "render benchmark: within targets" : "render benchmark: OUTSIDE targets");
        return ok ? 0 : 2;
    }

    // The round strand the game drew before its ribbons: five sides, three rows and a point, 35 triangles.
    private static RazorRun.Engine.Mesh RoundStrand()
    {
        var strand = RazorRun.Game.PrimitiveGeometry.Strand(5, 3, 0.35f, 0.08f);
        var mesh = new RazorRun.Engine.Mesh("hair (35 triangles)");
        mesh.SetData(strand.positions, strand.indices, strand.normals);
        return mesh;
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

    // Wall time per frame; the process' processor time per frame (all threads, the software renderer's included)
    // goes to LastCpuMs: it moves less than wall time when other work shares the machine.
    private static double Frames(Action draw, int count)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) Frame(draw);
        // The GPU (llvmpipe here) may still be working; wait for it so its time is counted.
        Rlgl.DrawRenderBatchActive();
        double wall = sw.Elapsed.TotalMilliseconds / count;
        LastCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / count;
        return wall;
    }

    private static double LastCpuMs;
}
