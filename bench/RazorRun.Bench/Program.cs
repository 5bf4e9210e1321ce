// "render" runs the window benchmark (it needs a GL context, which BenchmarkDotNet's child processes do not get).
if (args.Length > 0 && args[0] == "render") return RazorRun.Bench.Rendering.RenderBenchmark.Run(args[1..]);
// "ride" measures the ride setups in this process, frame by frame, with exact allocation counts.
if (args.Length > 0 && args[0] == "ride") return RazorRun.Bench.Razor.RideReport.Run(args[1..]);
BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
