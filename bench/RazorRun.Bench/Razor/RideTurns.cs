using System.Diagnostics;
using System.Globalization;

namespace RazorRun.Bench.Razor;

/// <summary>
/// Two builds of the benchmark riding the same setup in one run, taking turns: each build serves its scene from a
/// child process of its own ("ride serve SETUP"), and the report asks them in turn for a few frames at a time, so a
/// slow spell of this shared machine falls on both alike. Both children are started the same way, this build's
/// too, so neither has the report's own warm caches or compiled code.
/// The other build is one made by bench/build-base.sh: an older commit with this folder's scene and serving code.
/// </summary>
internal static class RideTurns
{
    private const int Turn = 10;

    /// <summary>Frame times (ms) of both builds over the same frames, and the bytes this build allocated over them.</summary>
    public sealed record Outcome(double[] Ours, double[] Theirs, long OursAllocated);

    public static Outcome Compare(string setup, string otherBench, int frames)
    {
        using var ours = Child.Start(typeof(RideTurns).Assembly.Location, setup);
        using var theirs = Child.Start(otherBench, setup);
        var a = new double[frames];
        var b = new double[frames];
        long allocated = 0;
        for (int start = 0; start < frames; start += Turn)
        {
            int n = Math.Min(Turn, frames - start);
            allocated += ours.Frames(n, a, start);
            theirs.Frames(n, b, start);
        }
        return new Outcome(a, b, allocated);
    }

    /// <summary>One setup of this build beside another build's: "SETUP DIR [FRAMES]", the frame medians and 90th percentiles.</summary>
    public static int Report(string[] args)
    {
        int frames = args.Length > 2 && int.TryParse(args[2], out var f) && f > 0 ? f : 90;
        var o = Compare(args[0], Path.Combine(args[1], "RazorRun.Bench.dll"), frames);
        double m = Percentile(o.Ours, 0.5), mt = Percentile(o.Theirs, 0.5), p = Percentile(o.Ours, 0.9), pt = Percentile(o.Theirs, 0.9);
        Console.WriteLine($"{args[0]}: median {m:0.000} ms vs {mt:0.000} ms ({m / mt:0.00}), p90 {p:0.000} ms vs {pt:0.000} ms ({p / pt:0.00}); {o.OursAllocated} B allocated here");
        return 0;
    }

    private static double Percentile(double[] times, double p)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }

    /// <summary>
    /// The child's side: builds the setup (after a warm-up ride of the same scene, so the code runs at its final
    /// tier), says "ready", then answers each line "N" with N frame times and the bytes those frames allocated.
    /// </summary>
    public static int Serve(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("ride serve: name a setup"); return 1; }
        string setup = args[0];
        using (var warm = new RideScene(setup)) warm.Step(60);
        using var scene = new RideScene(setup);
        scene.Step(10);
        var times = new double[64];
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            int n = Math.Clamp(int.Parse(line, CultureInfo.InvariantCulture), 1, times.Length);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                long t = Stopwatch.GetTimestamp();
                scene.Step(1);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var reply = new System.Text.StringBuilder("frames ");
            reply.Append(allocated.ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i < n; i++) reply.Append(' ').Append(times[i].ToString("R", CultureInfo.InvariantCulture));
            Console.Out.WriteLine(reply.ToString());
            Console.Out.Flush();
        }
        return 0;
    }

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly string _name;

        private Child(Process process, string name)
        {
            _process = process;
            _name = name;
        }

        public static Child Start(string benchDll, string setup)
        {
            if (!File.Exists(benchDll)) throw new FileNotFoundException($"no benchmark build at {benchDll}");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(benchDll)!,
            };
            info.ArgumentList.Add(benchDll);
            info.ArgumentList.Add("ride");
            info.ArgumentList.Add("serve");
            info.ArgumentList.Add(setup);
            var p = Process.Start(info) ?? throw new InvalidOperationException($"{benchDll} did not start");
            var child = new Child(p, benchDll);
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null && line != "ready") { }
            if (line == null) throw new InvalidOperationException($"{benchDll} ended before serving '{setup}'");
            return child;
        }

        public long Frames(int n, double[] into, int at)
        {
            _process.StandardInput.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            _process.StandardInput.Flush();
            // Anything else the child prints (a log line) is not an answer.
            string? line;
            do line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"{_name} stopped serving frames");
            while (!line.StartsWith("frames ", StringComparison.Ordinal));
            var parts = line.Split(' ');
            for (int i = 0; i < n; i++) into[at + i] = double.Parse(parts[i + 2], CultureInfo.InvariantCulture);
            return long.Parse(parts[1], CultureInfo.InvariantCulture);
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(10_000)) _process.Kill();
            }
            finally { _process.Dispose(); }
        }
    }
}
