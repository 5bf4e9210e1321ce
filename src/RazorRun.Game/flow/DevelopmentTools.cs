using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Whether the development keys (Q, E, R, K, Z) and the debug panel answer in this run: only when the host turned
/// them on (the program's --dev, headless and scripted runs, the test host). A player's run has none, so no key wins a level.
/// </summary>
public static class DevelopmentTools
{
    public static bool On(Runtime runtime) =>
        runtime.TryGetService<LaunchOptions>(out var launch) && launch.DevelopmentTools;
}
