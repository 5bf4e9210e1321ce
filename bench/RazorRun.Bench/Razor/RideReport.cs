using System.Diagnostics;

namespace RazorRun.Bench.Razor;

/// <summary>
/// The ride setups measured in one process without the benchmark harness: each frame's cost and the managed
/// bytes the simulation allocates over the measured frames, then the scaling from "500" to "20000".
/// Run: dotnet run -c Release --project bench/RazorRun.Bench -- ride [frames]
/// Targets: 0 B over the measured frames of every setup; "20000" median ≤ 1.3 × "500".
/// </summary>
internal static class RideReport
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? Math.Min(f, 200) : 180;
        var medians = new Dictionary<string, double>();
        bool allocationFree = true;
        // Three rounds over all setups, keeping each setup's cheapest: this machine's other tenants slow a whole run
        // down at times, and taking the setups in turn spreads such a spell over all of them.
        for (int round = 0; round < 3; round++)
        {
            foreach (var setup in new[] { RideScene.Level, "500", "5000", "20000" })
            {
                using var scene = new RideScene(setup);
                scene.Step(10);
                var times = new double[frames];
                long allocated = 0;
                int allocatingFrames = 0;
                for (int i = 0; i < frames; i++)
                {
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long t = Stopwatch.GetTimestamp();
                    scene.Step(1);
                    times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                    long a = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    allocated += a;
                    if (a > 0) allocatingFrames++;
                }
                Array.Sort(times);
                double median = times[frames / 2];
                medians[setup] = Math.Min(medians.GetValueOrDefault(setup, double.MaxValue), median);
                allocationFree &= allocated == 0;
                Console.WriteLine($"{setup,-6} round {round + 1}: frame median {median:0.000} ms, p90 {times[frames * 9 / 10]:0.000} ms; " +
                    $"{allocated} B allocated over {frames} frames ({allocatingFrames} frames allocated)");
            }
        }
        double ratio = medians["20000"] / medians["500"];
        Console.WriteLine($"frame median 20000 / 500 strands: {ratio:0.00} (target <= 1.3)");
        bool ok = ratio <= 1.3 && allocationFree;
        Console.WriteLine(ok ? "ride benchmark: within targets" : "ride benchmark: OUTSIDE targets");
        return ok ? 0 : 2;
    }
}
