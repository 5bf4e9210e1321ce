using System.Numerics;
using BenchmarkDotNet.Attributes;
using RazorRun.Engine;

namespace RazorRun.Bench.Engine;

/// <summary>
/// One steady frame of a scene with many plain objects and some objects with a frame hook. The frame's cost should
/// follow the number of hooked components, not the number of objects, and a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params(0, 10_000)] public int PlainObjects;
    [Params(100, 1_000)] public int HookedObjects;

    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        public float speed = 30f;
        protected override void Update() => Transform.Rotate(Vector3.UnitY, speed * Time.DeltaTime);
    }

    private sealed class Idle : Component { public int value = 1; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.LoadScene("bench", s =>
        {
            for (int i = 0; i < PlainObjects; i++) s.CreateObject("plain").AddComponent<Idle>();
            for (int i = 0; i < HookedObjects; i++) s.CreateObject("spinner").AddComponent<Spinner>();
        });
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Runtime.Tick(1f / 60f);
}
