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

    /// <summary>Child processes each build serves its scene from. One process of a build can run its frames a
    /// fifth or more slower or faster than another of the very same build, for as long as it lives (where its threads
    /// and memory landed on this virtual machine); the frames of a few, pooled, even that out.</summary>
    public const int Processes = 4;

    /// <summary>Frame times (ms) of both builds over the same frames (each build's processes one after the other),
    /// each process's median, and the bytes this build allocated over them.</summary>
    public sealed record Outcome(double[] Ours, double[] Theirs, double[] OurMedians, double[] TheirMedians, long OursAllocated);

    public static Outcome Compare(string setup, string otherBench, int frames, int processes = Processes)
    {
        var ours = new List<Child>();
        var theirs = new List<Child>();
        try
        {
            // Started all at once, they warm up side by side; then each serves in turn.
            for (int i = 0; i < processes; i++)
            {
                ours.Add(Child.Start(typeof(RideTurns).Assembly.Location, setup));
                theirs.Add(Child.Start(otherBench, setup));
            }
            foreach (var c in ours) c.WaitReady();
            foreach (var c in theirs) c.WaitReady();
            var a = new double[frames * processes];
            var b = new double[frames * processes];
            long allocated = 0;
            for (int start = 0; start < frames; start += Turn)
            {
                int n = Math.Min(Turn, frames - start);
                for (int i = 0; i < processes; i++)
                {
                    allocated += ours[i].Frames(n, a, i * frames + start);
                    theirs[i].Frames(n, b, i * frames + start);
                }
            }
            var am = new double[processes];
            var bm = new double[processes];
            for (int i = 0; i < processes; i++)
            {
                am[i] = Percentile(a.AsSpan(i * frames, frames).ToArray(), 0.5);
                bm[i] = Percentile(b.AsSpan(i * frames, frames).ToArray(), 0.5);
            }
            return new Outcome(a, b, am, bm, allocated);
        }
        finally
        {
            foreach (var c in ours) c.Dispose();
            foreach (var c in theirs) c.Dispose();
        }
    }

    /// <summary>Each process's median, for a line of the report: how far one process of a build strays from another.</summary>
    public static string Spread(double[] medians) => string.Join(" ", medians.Select(m => m.ToString("0.000", CultureInfo.InvariantCulture)));

    /// <summary>One setup of this build beside another build's: "SETUP DIR [FRAMES]", the frame medians and 90th percentiles.</summary>
    public static int Report(string[] args)
    {
        int frames = args.Length > 2 && int.TryParse(args[2], out var f) && f > 0 ? f : 90;
        var o = Compare(args[0], Path.Combine(args[1], "RazorRun.Bench.dll"), frames);
        double m = Percentile(o.Ours, 0.5), mt = Percentile(o.Theirs, 0.5), p = Percentile(o.Ours, 0.9), pt = Percentile(o.Theirs, 0.9);
        Console.WriteLine($"{args[0]}: median {m:0.000} ms vs {mt:0.000} ms ({m / mt:0.00}), p90 {p:0.000} ms vs {pt:0.000} ms ({p / pt:0.00}); {o.OursAllocated} B allocated here");
        Console.WriteLine($"  each process's median: this build {Spread(o.OurMedians)}, the other {Spread(o.TheirMedians)}");
        return 0;
    }

    private static double Percentile(double[] times, double p)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }

    /// <summary>
    /// The child's side: builds the setup (after a warm-up ride of the same scene that goes on until the runtime
    /// compiles nothing new, so the code runs at its final tier), says "ready", then answers each line "N" with N frame times and the bytes those frames allocated.
    /// </summary>
    public static int Serve(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("ride serve: name a setup"); return 1; }
        string setup = args[0];
        using (var warm = new RideScene(setup)) WarmUp(warm);
        using var scene = new RideScene(setup);
        scene.Step(10);
        Settle();
        var times = new double[64];
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        string? line;
        while ((line = Console.In.ReadLine()) != null)
        {
            int n = Math.Clamp(int.Parse(line, CultureInfo.InvariantCulture), 1, times.Length);
            // The other build ran in between, on these cores and their caches: the turn's first frame would carry
            // that cost, whichever build it was. It is ridden but not counted (by both builds alike).
            scene.Step(1);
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

    // The runtime compiles a method again, optimised, only after it has run a while, on a thread of its own and after
    // a pause in new compilations. Measured before that has finished, a build's frames are slow for a stretch, by
    // more in a build whose frame runs more code: two runs of the same build against itself gave 0.57x and 1.13x.
    // So the warm-up rides on, with pauses for that thread, until a round compiles nothing new.
    private static void WarmUp(RideScene warm)
    {
        long compiled = -1;
        for (int round = 0; round < 30; round++)
        {
            warm.Step(30);
            long now = Settle();
            if (now == compiled) return;
            compiled = now;
        }
    }

    // A pause for the runtime's background compilation; the count of methods compiled so far.
    private static long Settle()
    {
        Thread.Sleep(250);
        return System.Runtime.JitInfo.GetCompiledMethodCount();
    }

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly string _name;
        private readonly string _setup;

        private Child(Process process, string name, string setup)
        {
            _process = process;
            _name = name;
            _setup = setup;
        }

        public static Child Start(string benchDll, string setup)
        {
            // The child runs in the build's own folder: a path relative to here would not find it from there.
            benchDll = Path.GetFullPath(benchDll);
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
            return new Child(p, benchDll, setup);
        }

        /// <summary>Waits until the child has built its scene and serves frames.</summary>
        public void WaitReady()
        {
            string? line;
            while ((line = _process.StandardOutput.ReadLine()) != null && line != "ready") { }
            if (line == null) throw new InvalidOperationException($"{_name} ended before serving '{_setup}'");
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
