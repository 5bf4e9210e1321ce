using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;

namespace RazorRun.Bench.Razor;

/// <summary>
/// Where a ride frame's time goes, phase by phase, averaged over the measured frames: the engine's work before
/// the physics library's step (fixed hooks, transforms pulled in, bodies synced), the library's step by its own
/// stages (broad phase, narrow phase, solver, integration), the engine's work after it (poses written back through
/// the tunnelling guard, trigger and contact tracking, the hooks they call) and the frame hooks after the physics.
/// Run: dotnet run -c Release --project bench/RazorRun.Bench -- ride profile [setup] [frames] [rides]
/// </summary>
internal static class RideProfile
{
    public static int Run(string[] args)
    {
        string setup = args.Length > 0 ? args[0] : RideScene.Level;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 240;
        // More rides of the scene before the measured one, for a sampling profiler to look over.
        int rides = args.Length > 2 && int.TryParse(args[2], out var r) && r > 0 ? r : 1;
        for (int i = 0; i < rides; i++)
        {
            using var warm = new RideScene(setup);
            warm.Step(frames);
        }
        using var scene = new RideScene(setup);
        scene.Step(10);
        var runtime = scene.Runtime;
        var world = runtime.Physics.Jitter;

        long frameStart = 0, preStep = 0, postStep = 0, beforeUpdate = 0;
        bool stepped = false;
        World.WorldStep onPre = _ => { preStep = Stopwatch.GetTimestamp(); stepped = true; };
        World.WorldStep onPost = _ => postStep = Stopwatch.GetTimestamp();
        Action onUpdate = () => beforeUpdate = Stopwatch.GetTimestamp();
        world.PreStep += onPre;
        world.PostStep += onPost;
        runtime.BeforeUpdate += onUpdate;

        var stages = new double[(int)World.Timings.Last];
        var tree = new double[(int)DynamicTree.Timings.Last];
        double before = 0, step = 0, after = 0, hooks = 0, total = 0;
        double stepFrames = 0;
        // Each stepped frame's parts, to show what the slowest tenth of them spend their time on.
        var parts = new List<(double Total, double Before, double Step, double After, double Narrow, double Hooks)>();
        long active = 0, pairs = 0, contacts = 0, quiet = 0;
        for (int i = 0; i < frames; i++)
        {
            stepped = false;
            frameStart = Stopwatch.GetTimestamp();
            scene.Step(1);
            long end = Stopwatch.GetTimestamp();
            total += Ms(end - frameStart);
            if (!stepped)
            {
                hooks += Ms(end - frameStart);
                continue;
            }
            stepFrames++;
            parts.Add((Ms(end - frameStart), Ms(preStep - frameStart), Ms(postStep - preStep), Ms(beforeUpdate - postStep),
                world.DebugTimings[(int)World.Timings.NarrowPhase], Ms(end - beforeUpdate)));
            before += Ms(preStep - frameStart);
            step += Ms(postStep - preStep);
            after += Ms(beforeUpdate - postStep);
            hooks += Ms(end - beforeUpdate);
            var t = world.DebugTimings;
            for (int k = 0; k < stages.Length; k++) stages[k] += t[k];
            var tt = world.DynamicTree.DebugTimings;
            for (int k = 0; k < tree.Length; k++) tree[k] += tt[k];
            active += world.RigidBodies.ActiveCount;
            quiet += runtime.Physics.QuietBodyCount;
            var load = scene.PhysicsLoad;
            pairs += load.Pairs;
            contacts += load.Contacts;
        }
        world.PreStep -= onPre;
        world.PostStep -= onPost;
        runtime.BeforeUpdate -= onUpdate;

        double n = Math.Max(1, stepFrames);
        Console.WriteLine($"{setup}: {frames} frames, {stepFrames} with a physics step; mean frame {total / frames:0.000} ms");
        Console.WriteLine($"  per stepped frame: {active / n:0} awake bodies, {quiet / n:0} quiet triggers out of the broad phase, {pairs / n:0} listed pairs, {contacts / n:0} contacts");
        Console.WriteLine($"  engine before the step  {before / n:0.000} ms");
        Console.WriteLine($"  physics library's step  {step / n:0.000} ms");
        for (int k = 0; k < stages.Length; k++)
            Console.WriteLine($"    {(World.Timings)k,-18} {stages[k] / n:0.000} ms");
        Console.WriteLine("    of the broad phase:");
        for (int k = 0; k < tree.Length; k++)
            Console.WriteLine($"      {(DynamicTree.Timings)k,-20} {tree[k] / n:0.000} ms");
        Console.WriteLine($"  engine after the step   {after / n:0.000} ms");
        Console.WriteLine($"  frame hooks (all frames) {hooks / frames:0.000} ms");
        parts.Sort((a, b) => a.Total.CompareTo(b.Total));
        int slow = parts.Count * 9 / 10;
        double sTotal = 0, sBefore = 0, sStep = 0, sAfter = 0, sNarrow = 0, sHooks = 0;
        for (int i = slow; i < parts.Count; i++)
        {
            sTotal += parts[i].Total; sBefore += parts[i].Before; sStep += parts[i].Step;
            sAfter += parts[i].After; sNarrow += parts[i].Narrow; sHooks += parts[i].Hooks;
        }
        double m = Math.Max(1, parts.Count - slow);
        Console.WriteLine($"  the slowest tenth of stepped frames: {sTotal / m:0.000} ms: before {sBefore / m:0.000}, step {sStep / m:0.000} " +
            $"(narrow phase {sNarrow / m:0.000}), after {sAfter / m:0.000}, frame hooks {sHooks / m:0.000}");
        return 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
