using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace RazorRun.Bench.Razor;

/// <summary>
/// One simulated frame of a razor riding and shaving per operation (see <see cref="RideScene"/> for the setups).
/// The Median column is the frame's median cost: it should follow what the razor does, not how much hair the
/// level holds (target: "20000" at most 1.3 × "500").
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 60, iterationCount: 180, invocationCount: 1)]
public class RideFrameBenchmarks
{
    [Params(RideScene.Level, "500", "5000", "20000")] public string Setup = RideScene.Level;

    private RideScene? _scene;

    [GlobalSetup] public void Build() => _scene = new RideScene(Setup);
    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();

    [Benchmark] public void Frame() => _scene!.Step(1);
}

/// <summary>
/// A whole second of riding and shaving (60 frames) per operation, so the Allocated column covers every frame of
/// it, the ones that shave, throw and put away strands included (target: 0 B).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 2, invocationCount: 1)]
public class RideSecondBenchmarks
{
    [Params(RideScene.Level, "20000")] public string Setup = RideScene.Level;

    private RideScene? _scene;

    [GlobalSetup] public void Build() => _scene = new RideScene(Setup);
    [GlobalCleanup] public void Cleanup() => _scene?.Dispose();

    [Benchmark] public void Second() => _scene!.Step(60);
}
