using System.Diagnostics;

namespace RazorRun.Engine;

// Work a creation hook leaves to the load: planting thousands of objects is one hook's work, and a staged switch
// could not otherwise spread it over frames. Whichever way the scene loads, the work runs in the same place in the
// order of things: after the hooks of the object tree whose hook handed it over, before the next tree wakes.
public sealed partial class Runtime
{
    private readonly Queue<(Component Owner, Func<bool> Step)> _loadWork = new();
    private bool _waking;

    /// <summary>
    /// Has <paramref name="step"/> called until it returns false: while a scene's objects are being woken, after the
    /// hooks of the tree <paramref name="owner"/> is in and before the next one's (a staged switch spreads the calls
    /// over its frames); otherwise at once. Work whose owner is destroyed meanwhile is dropped.
    /// </summary>
    internal void ContinueLoad(Component owner, Func<bool> step)
    {
        if (_waking)
        {
            _loadWork.Enqueue((owner, step));
            return;
        }
        while (!owner.Destroyed && RunLoadStep(owner, step)) { }
    }

    // Drains the load's work until done (true) or until the clock passed until (false, with work left).
    private bool DrainLoadWork(long until)
    {
        while (_loadWork.Count > 0)
        {
            var (owner, step) = _loadWork.Peek();
            if (owner.Destroyed || !RunLoadStep(owner, step)) _loadWork.Dequeue();
            if (Stopwatch.GetTimestamp() >= until) return _loadWork.Count == 0;
        }
        return true;
    }

    private bool RunLoadStep(Component owner, Func<bool> step)
    {
        var profile = LoadProfile;
        long started = profile?.EnterHook() ?? 0;
        try { return step(); }
        catch (Exception e)
        {
            ReportHookError(owner, "load work", e);
            return false;
        }
        finally { profile?.ExitHook(owner, started); }
    }
}
