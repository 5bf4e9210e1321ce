using System.Diagnostics;

namespace RazorRun.Bench.Razor;

/// <summary>
/// The ride setups measured in one process without the benchmark harness: each frame's cost and the managed
/// bytes the simulation allocates over the measured frames (with the most broad-phase pairs and solver contacts any
/// of those frames held), then the scaling from "500" to "20000".
/// Run: dotnet run -c Release --project bench/RazorRun.Bench -- ride [frames] [--base DIR] (or "ride level [frames]": see <see cref="RunLevel"/>)
/// Targets: 0 B over the measured frames of every setup (the shipped levels too); "20000" median ≤ 1.3 × "500"; the
/// costliest shipped level's median ≤ 1.2 × the built-in level setup's; "level20000" ≤ 1.3 × the level setup; the
/// level setup and the densest shipped level at most 0.5 × (median and p90) the build of an older commit.
/// </summary>
internal static class RideReport
{
    // Frames each scene runs before the other takes its turn in the scaling comparison: enough for its own data to
    // be back in the caches, short enough that a slow spell of this shared machine falls on both scenes alike.
    private const int Turn = 10;
    private const int ShippedFrames = 90;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == RideScene.Level) return RunLevel(args[1..]);
        string? baseBench = DefaultBase;
        int at = Array.IndexOf(args, "--base");
        if (at >= 0 && at + 1 < args.Length)
        {
            baseBench = args[at + 1];
            args = args[..at].Concat(args[(at + 2)..]).ToArray();
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? Math.Min(f, 200) : 180;
        bool allocationFree = true;
        string costliest = "", densest = "";
        int densestStrands = 0;
        double costliestMedian = 0;
        var setups = new List<string> { RideScene.Level, RideScene.LargeLevel, "500", "5000", "20000" };
        setups.AddRange(RideScene.ShippedLevels());
        foreach (var setup in setups)
        {
            using var scene = new RideScene(setup);
            scene.Step(10);
            // A shipped level is measured over a second and a half of its ride, which the shortest levels still hold; the frame
            // in which it ends (the win panel and its confetti) is not a frame of the ride, and is not measured.
            var times = new double[setup.StartsWith("Level", StringComparison.Ordinal) ? Math.Min(frames, ShippedFrames) : frames];
            long allocated = 0;
            int allocatingFrames = 0;
            int pairs = 0, contacts = 0;
            for (int i = 0; i < times.Length; i++)
            {
                if (!scene.Riding) throw new InvalidOperationException($"{setup} ended {i} frames into the measurement");
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                times[i] = Frame(scene);
                long a = GC.GetAllocatedBytesForCurrentThread() - bytes;
                allocated += a;
                if (a > 0) allocatingFrames++;
                var load = scene.PhysicsLoad;
                pairs = Math.Max(pairs, load.Pairs);
                contacts = Math.Max(contacts, load.Contacts);
            }
            allocationFree &= allocated == 0;
            if (setup.StartsWith("Level", StringComparison.Ordinal) && scene.Strands > densestStrands)
            {
                densest = setup;
                densestStrands = scene.Strands;
            }
            if (setup.StartsWith("Level", StringComparison.Ordinal) && Median(times) > costliestMedian)
            {
                costliest = setup;
                costliestMedian = Median(times);
            }
            Console.WriteLine($"{setup,-7}: frame median {Median(times):0.000} ms, p90 {Percentile(times, 0.9):0.000} ms; " +
                $"{allocated} B allocated over {times.Length} frames ({allocatingFrames} frames allocated); " +
                $"at most {pairs} broad-phase pairs, {contacts} contacts");
        }

        // The scaling: both strip setups loaded side by side, taking turns of a few frames.
        using var small = new RideScene("500");
        using var large = new RideScene("20000");
        small.Step(10);
        large.Step(10);
        var smallTimes = new double[frames];
        var largeTimes = new double[frames];
        for (int start = 0; start < frames; start += Turn)
        {
            int end = Math.Min(start + Turn, frames);
            for (int i = start; i < end; i++) smallTimes[i] = Frame(small);
            for (int i = start; i < end; i++) largeTimes[i] = Frame(large);
        }
        double ratio = Median(largeTimes) / Median(smallTimes);
        Console.WriteLine($"side by side: 500 strands {Median(smallTimes):0.000} ms, 20000 strands {Median(largeTimes):0.000} ms " +
            $"(frame medians); 20000 / 500 = {ratio:0.00} (target <= 1.3)");
        // The costliest shipped level against the built-in level setup, taking turns in the same way.
        double levelRatio = 0;
        if (costliest.Length > 0)
        {
            using var reference = new RideScene(RideScene.Level);
            using var shipped = new RideScene(costliest);
            int shippedFrames = Math.Min(frames, ShippedFrames);
            var referenceTimes = new double[shippedFrames];
            var shippedTimes = new double[shippedFrames];
            for (int start = 0; start < shippedFrames; start += Turn)
            {
                int end = Math.Min(start + Turn, shippedFrames);
                for (int i = start; i < end; i++) referenceTimes[i] = Frame(reference);
                for (int i = start; i < end; i++) shippedTimes[i] = Frame(shipped);
            }
            levelRatio = Median(shippedTimes) / Median(referenceTimes);
            Console.WriteLine($"side by side: level setup {Median(referenceTimes):0.000} ms, {costliest} {Median(shippedTimes):0.000} ms " +
                $"(frame medians); {costliest} / level = {levelRatio:0.00} (target <= 1.2)");
        }
        // The level setup against one four times as large, taking turns in the same way.
        double largeRatio;
        {
            using var level = new RideScene(RideScene.Level);
            using var larger = new RideScene(RideScene.LargeLevel);
            var levelTimes = new double[frames];
            var largerTimes = new double[frames];
            for (int start = 0; start < frames; start += Turn)
            {
                int end = Math.Min(start + Turn, frames);
                for (int i = start; i < end; i++) levelTimes[i] = Frame(level);
                for (int i = start; i < end; i++) largerTimes[i] = Frame(larger);
            }
            largeRatio = Median(largerTimes) / Median(levelTimes);
            Console.WriteLine($"side by side: level setup (5000 strands) {Median(levelTimes):0.000} ms, {RideScene.LargeLevel} {Median(largerTimes):0.000} ms " +
                $"(frame medians); {RideScene.LargeLevel} / level = {largeRatio:0.00} (target <= 1.3)");
        }
        bool againstBase = CompareWithBase(baseBench, densest, frames, ref allocationFree);
        bool ok = ratio <= 1.3 && levelRatio <= 1.2 && largeRatio <= 1.3 && againstBase && allocationFree;
        Console.WriteLine(ok ? "ride benchmark: within targets" : "ride benchmark: OUTSIDE targets");
        return ok ? 0 : 2;
    }

    /// <summary>
    /// Only the built-in level setup, for comparing two builds run one after the other: a first scene rides the
    /// measured stretch once so that the code is compiled at its final tier, then a fresh one is measured over it.
    /// Run: dotnet run -c Release --project bench/RazorRun.Bench -- ride level [frames]
    /// </summary>
    private static int RunLevel(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? Math.Min(f, 200) : 180;
        using (var warm = new RideScene(RideScene.Level)) warm.Step(10 + frames);
        using var scene = new RideScene(RideScene.Level);
        scene.Step(10);
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) times[i] = Frame(scene);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"level  : frame median {Median(times):0.000} ms, p90 {Percentile(times, 0.9):0.000} ms; " +
            $"{allocated} B allocated over {frames} frames (after a warm-up ride)");
        return allocated == 0 ? 0 : 2;
    }

    // Where bench/build-base.sh puts the build of the commit the frame cost is measured against.
    private const string BaseCommit = "9d2d7a6";
    private static readonly string DefaultBase = $"/tmp/razorrun-base-{BaseCommit}/bench/RazorRun.Bench/bin/Release/net10.0";

    // The level setup and the densest shipped level against the older build, both served from child processes
    // taking turns (see RideTurns). Target: median and p90 at most 0.5 × the older build's.
    private static bool CompareWithBase(string? baseBench, string densest, int frames, ref bool allocationFree)
    {
        if (baseBench == null || !File.Exists(Path.Combine(baseBench, "RazorRun.Bench.dll")))
        {
            Console.WriteLine($"against {BaseCommit}: no build at {baseBench}; make one with bench/build-base.sh (or pass --base DIR): OUTSIDE targets (not measured)");
            return false;
        }
        bool ok = true;
        foreach (var setup in densest.Length > 0 ? new[] { RideScene.Level, densest } : new[] { RideScene.Level })
        {
            var o = RideTurns.Compare(setup, Path.Combine(baseBench, "RazorRun.Bench.dll"), Math.Min(frames, ShippedFrames));
            double median = Median(o.Ours) / Median(o.Theirs), p90 = Percentile(o.Ours, 0.9) / Percentile(o.Theirs, 0.9);
            Console.WriteLine($"against {BaseCommit}, taking turns: {setup,-7} median {Median(o.Ours):0.000} ms vs {Median(o.Theirs):0.000} ms ({median:0.00}), " +
                $"p90 {Percentile(o.Ours, 0.9):0.000} ms vs {Percentile(o.Theirs, 0.9):0.000} ms ({p90:0.00}); targets <= 0.5; {o.OursAllocated} B allocated here");
            Console.WriteLine($"  {RideTurns.Processes} processes a build; each one's median: this build {RideTurns.Spread(o.OurMedians)}, {BaseCommit} {RideTurns.Spread(o.TheirMedians)}");
            ok &= median <= 0.5 && p90 <= 0.5;
            allocationFree &= o.OursAllocated == 0;
        }
        return ok;
    }

    private static double Frame(RideScene scene)
    {
        long t = Stopwatch.GetTimestamp();
        scene.Step(1);
        return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    private static double Median(double[] times) => Percentile(times, 0.5);

    private static double Percentile(double[] times, double p)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }
}
