using System.Diagnostics;

namespace RazorRun.Engine;

/// <summary>
/// Where the time of the last scene load went: the scene's file and object tree, the old scene's teardown, the
/// creation hooks (awake and enable, by component type; whatever a hook creates counts with it), the level-loaded
/// hooks and the first physics step after the load, which makes the new bodies' shapes and pairs. Kept only while
/// one is set on <see cref="Runtime.LoadProfile"/>, for benchmarks and load logs.
/// </summary>
public sealed class LoadProfile
{
    private int _depth;

    /// <summary>The scene the figures are of.</summary>
    public string Scene { get; private set; } = "";
    public double FileAndTreeMs { get; internal set; }
    public double OldSceneMs { get; internal set; }
    public double CreationHooksMs { get; internal set; }
    public double LevelLoadedMs { get; internal set; }
    public double FirstStepMs { get; internal set; }

    /// <summary>The garbage collection a staged switch makes between the old scene's teardown and the new one's hooks.</summary>
    public double CollectMs { get; internal set; }

    /// <summary>Milliseconds of creation hooks by component type.</summary>
    public Dictionary<Type, double> HookMs { get; } = new();

    internal bool StepPending { get; set; }

    internal void Begin(string scene)
    {
        Scene = scene;
        FileAndTreeMs = OldSceneMs = CreationHooksMs = LevelLoadedMs = FirstStepMs = CollectMs = 0;
        HookMs.Clear();
        _depth = 0;
        StepPending = false;
    }

    // Only the outermost hook is timed: the strands a field plants in its awake hook are part of the field's cost.
    internal long EnterHook() => _depth++ == 0 ? Stopwatch.GetTimestamp() : 0;

    internal void ExitHook(Component c, long start)
    {
        if (--_depth > 0 || start == 0) return;
        var type = c.GetType();
        HookMs.TryGetValue(type, out double ms);
        HookMs[type] = ms + Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    internal static double Since(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}
