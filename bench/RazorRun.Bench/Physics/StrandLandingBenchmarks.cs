/*
 * Measures physics steps while many loose capsules fly and collide with a wavy triangle mesh, with
 * multithreading allowed or not. A run uses up its scene, since the strands end up moved, so Build
 * makes a new host before each iteration and CleanUp disposes it afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RazorRun.Engine;

namespace RazorRun.Bench.Physics;

/// <summary>2,000 shaved strands flung up and landing on a body mesh of 5,000 triangles: 100 steps (2 s) from the fling.</summary>
[MemoryDiagnoser]
public class StrandLandingBenchmarks
{
    public const int StepsPerRun = 100;

    private HeadlessHost _host = null!;

    [Params(true, false)]
    public bool Multithreaded { get; set; }

    [IterationSetup]
    public void SetUp() => _host = Build(Multithreaded);

    /// <summary>The whole flight and landing; divide by <see cref="StepsPerRun"/> for the mean step.</summary>
    [Benchmark(OperationsPerInvoke = StepsPerRun)]
    public void FlightAndLanding()
    {
        for (int i = 0; i < StepsPerRun; i++) _host.Runtime.Physics.Step(0.02f);
    }

    [IterationCleanup]
    public void CleanUp() => _host.Dispose();

    public static HeadlessHost Build(bool multithreaded)
    {
        var host = new HeadlessHost();
        host.Runtime.Physics.AllowMultithreading = multithreaded;
        var scene = host.Scene;
        const int cells = 50; // 50 × 50 × 2 = 5,000 triangles
        const float size = 12f;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                // Maps 0 to 50 onto -6 to 6, centring the sheet on the origin; the sine product
                // keeps its height within ±0.3.
                float px = -size / 2 + size * x / cells, pz = -size / 2 + size * z / cells;
                vertices[z * (cells + 1) + x] = new Vector3(px, 0.3f * MathF.Sin(px) * MathF.Cos(pz), pz);
            }
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The cell's corners: the first cell has 0, 1, 51 and 52, giving triangles (0, 51,
                // 1) and (1, 51, 52). Both wind the same way, with right-handed normals pointing
                // up.
                int i0 = z * (cells + 1) + x, i1 = i0 + 1, i2 = i0 + cells + 1, i3 = i2 + 1;
                indices[k++] = i0; indices[k++] = i2; indices[k++] = i1;
                indices[k++] = i1; indices[k++] = i2; indices[k++] = i3;
            }
        var body = scene.CreateObject("Body");
        body.Layer = Layers.Body;
        body.AddComponent<MeshCollider>().SetMesh(vertices, indices);

        // The fixed seed gives every build the same strands, so iterations and both threading
        // modes start from equal scenes.
        var random = new Random(5);
        for (int n = 0; n < 2000; n++)
        {
            var s = scene.CreateObject("Strand");
            // Rows of 45 span -4 to 3.92 on both axes, and 0.4 puts each centre above the sheet's
            // highest point.
            s.Transform.Position = new Vector3((n % 45) * 0.18f - 4f, 0.4f, (n / 45) * 0.18f - 4f);
            s.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble() * 6f, 0f);
            var c = s.AddComponent<CapsuleCollider>();
            c.radius = 0.02f;
            c.height = 0.2f;
            var rb = s.AddComponent<Rigidbody>();
            // Sideways speed stays within ±1, so two seconds of free flight drift at most 2 units,
            // about as far as the sheet's edge.
            rb.velocity = new Vector3((float)random.NextDouble() * 2f - 1f, 2f + 2f * (float)random.NextDouble(), (float)random.NextDouble() * 2f - 1f);
            rb.angularVelocity = new Vector3((float)random.NextDouble() * 20f - 10f, 0f, (float)random.NextDouble() * 20f - 10f);
        }
        return host;
    }
}
