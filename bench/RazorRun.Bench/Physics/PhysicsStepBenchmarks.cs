using System.Numerics;
using BenchmarkDotNet.Attributes;
using RazorRun.Engine;

namespace RazorRun.Bench.Physics;

/// <summary>
/// Physics step costs: an idle hair field swept by a razor trigger (the cost must not grow with the field), and a
/// burst of shaved strands flying onto a body mesh.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneObject _razor = null!;
    private float _razorX;
    private float _razorDir = 1f;

    [Params(200, 20000)]
    public int Strands { get; set; }

    [GlobalSetup(Target = nameof(RazorThroughIdleField))]
    public void SetUpField()
    {
        _host = new HeadlessHost();
        var scene = _host.Scene;
        int side = (int)MathF.Ceiling(MathF.Sqrt(Strands));
        for (int n = 0; n < Strands; n++)
        {
            var s = scene.CreateObject("Strand");
            s.Transform.Position = new Vector3((n % side) * 0.15f, 0.1f, (n / side) * 0.15f);
            var c = s.AddComponent<CapsuleCollider>();
            c.radius = 0.02f;
            c.height = 0.2f;
            c.isTrigger = true;
            s.AddComponent<Rigidbody>().isKinematic = true;
        }
        _razor = scene.CreateObject("Razor");
        _razor.Transform.Position = new Vector3(0, 0.15f, 1f);
        var box = _razor.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 0.1f, 0.2f);
        box.isTrigger = true;
        _razor.AddComponent<Rigidbody>().isKinematic = true;
        // Loading steps: the first steps see every new body awake; the field sleeps after a second.
        for (int i = 0; i < 120; i++) MoveRazorAndStep();
    }

    /// <summary>One physics step with the razor moved 5 cm through the field.</summary>
    [Benchmark]
    public void RazorThroughIdleField() => MoveRazorAndStep();

    private void MoveRazorAndStep()
    {
        _razorX += 0.05f * _razorDir;
        if (_razorX > 1.8f || _razorX < 0f) _razorDir = -_razorDir;
        _razor.Transform.Position = new Vector3(_razorX, 0.15f, 1f);
        _host.Runtime.Physics.Step(0.02f);
    }

    [GlobalCleanup]
    public void CleanUp() => _host?.Dispose();
}
