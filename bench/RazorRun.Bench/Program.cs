// "switch" times the level switch: CONTINUE tapped to the next level's first drawn frame.
if (args.Length > 0 && args[0] == "switch") return RazorRun.Bench.Content.LevelSwitchBenchmark.Run(args[1..]);
// "render" runs the window benchmark (it needs a GL context, which BenchmarkDotNet's child processes do not get).
if (args.Length > 0 && args[0] == "render") return RazorRun.Bench.Rendering.RenderBenchmark.Run(args[1..]);
// "ride" measures the ride setups in this process, frame by frame, with exact allocation counts.
// "ride serve SETUP" is one side of a comparison of two builds taking turns (see RideTurns).
// "ride profile [SETUP] [FRAMES]" breaks a ride frame down by phase (see RideProfile).
if (args.Length > 1 && args[0] == "ride" && args[1] == "profile") return RazorRun.Bench.Razor.RideProfile.Run(args[2..]);
// "ride turns SETUP DIR [FRAMES]" sets one setup of this build beside the build in DIR, taking turns (see RideTurns).
if (args.Length > 3 && args[0] == "ride" && args[1] == "turns") return RazorRun.Bench.Razor.RideTurns.Report(args[2..]);
if (args.Length > 1 && args[0] == "ride" && args[1] == "serve") return RazorRun.Bench.Razor.RideTurns.Serve(args[2..]);
if (args.Length > 0 && args[0] == "ride") return RazorRun.Bench.Razor.RideReport.Run(args[1..]);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
