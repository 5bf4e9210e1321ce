namespace RazorRun.Engine;

/// <summary>Steps every routine of a runtime; routines end with their component and when its object is hidden.</summary>
internal sealed class RoutineRunner
{
    private readonly Runtime _rt;
    private readonly List<Routine> _frame = new();
    private readonly List<Routine> _fixed = new();

    public RoutineRunner(Runtime rt) { _rt = rt; }

    public int Count => _frame.Count + _fixed.Count;

    public Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        var r = new Routine(owner, steps);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        try { r.Steps.Dispose(); } catch (Exception e) { _rt.ReportHookError(r.Owner, "routine", e); }
    }

    public void StopAll(Component owner, bool onlyWhenInactive = false)
    {
        if (onlyWhenInactive && owner.Object.ActiveInHierarchy && !owner.IsDestroyed) return;
        StopIn(_frame, owner);
        StopIn(_fixed, owner);
    }

    private void StopIn(List<Routine> list, Component owner)
    {
        // A routine that is taking its step has an empty slot here (see StepList): that step may deactivate an object.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } r && r.Owner == owner) Stop(r);
    }

    // Each routine takes one step per frame, the first in the frame in which it starts: a routine that stepped
    // anywhere in this frame (started in a start hook, a physics step hook, a trigger hook or a frame hook) waits
    // for the next frame's pass. Physics-step routines likewise wait for the next physics step.
    private int _frameStamp, _fixedStamp;

    /// <summary>Called once at the very start of a frame, before any hook of it runs.</summary>
    public void BeginFrame() => _frameStamp++;

    /// <summary>Called right before each physics step's hooks.</summary>
    public void BeginFixedStep() => _fixedStamp++;

    public void StepFrame() => StepList(_frame, _frameStamp);
    public void StepFixed() => StepList(_fixed, _fixedStamp);

    private void StepList(List<Routine> list, int stamp)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed) { Stop(r); continue; }
            if (r.Stamp == stamp) continue;
            if (r.Waiting == WaitKind.Seconds && _rt.Time.Time < r.ResumeAt) continue;
            if (r.Waiting == WaitKind.RealSeconds && _rt.Time.UnpausedTime < r.ResumeAt) continue;
            // Mark the slot consumed; Advance re-queues it where it waits next.
            list[i] = null!;
            Advance(r);
        }
        list.RemoveAll(static r => r == null || !r.IsRunning);
    }

    private void Advance(Routine r)
    {
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch (Exception e)
        {
            _rt.ReportHookError(r.Owner, "routine", e);
            more = false;
        }
        if (!more || !r.IsRunning) { r.IsRunning = false; return; }
        var w = r.Steps.Current;
        r.Waiting = w.Kind;
        r.Stamp = w.Kind == WaitKind.FixedStep ? _fixedStamp : _frameStamp;
        switch (w.Kind)
        {
            case WaitKind.FixedStep: _fixed.Add(r); break;
            case WaitKind.Seconds: r.ResumeAt = _rt.Time.Time + w.Duration; _frame.Add(r); break;
            case WaitKind.RealSeconds: r.ResumeAt = _rt.Time.UnpausedTime + w.Duration; _frame.Add(r); break;
            default: _frame.Add(r); break;
        }
    }
}
