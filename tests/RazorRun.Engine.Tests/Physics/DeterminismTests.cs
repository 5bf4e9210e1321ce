using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class DeterminismTests
{
    // Strands flung onto a body while a razor trigger sweeps through them; returns every pose and hook, in order.
    private static List<string> Run(bool threads = false)
    {
        using var host = PhysicsFixture.Host();
        // On worker threads once a single body is awake, or never.
        host.Runtime.Physics.AllowMultithreading = threads;
        host.Runtime.Physics.Configure(new PhysicsSettings { MultithreadThreshold = 1 });
        var body = host.Scene.CreateObject("Body");
        var (v, i) = PhysicsFixture.WavySurface(10f, 30);
        body.AddComponent<MeshCollider>().SetMesh(v, i);
        var razor = PhysicsFixture.Sphere(host.Scene, "Razor", new Vector3(-3, 0.3f, 0), 0.4f, trigger: true);
        razor.AddComponent<Rigidbody>().isKinematic = true;
        var log = razor.AddComponent<ContactLog>();
        var random = new System.Random(11);
        var strands = new List<SceneObject>();
        for (int n = 0; n < 40; n++)
        {
            var s = host.Scene.CreateObject("S" + n);
            s.Transform.Position = new Vector3((float)random.NextDouble() * 4 - 2, 0.5f + (float)random.NextDouble(), (float)random.NextDouble() - 0.5f);
            var c = s.AddComponent<CapsuleCollider>();
            c.radius = 0.02f;
            c.height = 0.2f;
            c.isTrigger = n % 2 == 0;
            var rb = s.AddComponent<Rigidbody>();
            rb.isKinematic = n % 2 == 0;
            rb.velocity = new Vector3((float)random.NextDouble() * 4 - 2, 2, 0);
            rb.angularVelocity = new Vector3(10, 5, 0);
            strands.Add(s);
        }
        for (int f = 0; f < 100; f++)
        {
            razor.Transform.Position += new Vector3(0.06f, 0, 0);
            host.Step();
        }
        var result = new List<string>(log.Lines);
        foreach (var s in strands) result.Add($"{s.Transform.Position.X:R} {s.Transform.Position.Y:R} {s.Transform.Position.Z:R} {s.Transform.Rotation.W:R}");
        return result;
    }

    [Fact]
    public void The_same_script_gives_the_same_poses_and_hooks()
    {
        var first = Run();
        Assert.Contains(first, l => l.StartsWith("Enter:"));
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Stepping_on_worker_threads_gives_the_same_poses_and_hooks()
    {
        Assert.Equal(Run(), Run(threads: true));
    }
}
