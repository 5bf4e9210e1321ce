using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Creates the runtime's tweens and runs them once per frame, after the routines and before the late frame hooks.
/// </summary>
public sealed class TweenRunner
{
    private static readonly Predicate<Tween> s_notWaiting = static t => !t.IsActive || t.IsPlaying;
    private static readonly Predicate<Tween> s_ended = static t => !t.IsActive;

    // New tweens wait in _added until the next update, so actions that create tweens never disturb the lists being walked.
    private readonly List<Tween> _added = new();
    private readonly List<Tween> _waiting = new();
    // In the order the tweens started: a later start writes later and wins a shared value.
    private readonly List<Tween> _running = new();
    private int _active;

    internal TweenRunner(Runtime runtime) { Runtime = runtime; }

    public Runtime Runtime { get; }

    /// <summary>Tweens that have not yet completed or been killed, waiting ones included.</summary>
    public int Count => _active;

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new FloatTween(this, getter, setter, endValue, duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new Vector2Tween(this, getter, setter, endValue, duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Vector3Tween(this, getter, setter, endValue, duration));

    /// <summary>Turns along the shorter arc to <paramref name="endValue"/>.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new QuaternionTween(this, getter, setter, endValue, duration));

    /// <summary>A value that runs from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every update.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue) =>
        To(() => from, onValue, to, duration);

    /// <summary>Turns <paramref name="transform"/> by <paramref name="degrees"/> about an axis, relative to its rotation when the tween starts.</summary>
    public Tween RotateBy(Transform transform, Vector3 axis, float degrees, float duration, bool worldAxis = false) =>
        Add(new AxisRotationTween(this, transform, axis, degrees, duration, worldAxis)).SetTarget(transform);

    /// <summary>Kills every tween whose target is <paramref name="target"/> (a transform counts as its object); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is Transform t) target = t.Object;
        if (target == null) return 0;
        return KillIn(_added, target, complete) + KillIn(_waiting, target, complete) + KillIn(_running, target, complete);
    }

    /// <summary>Kills every tween; returns how many.</summary>
    public int KillAll(bool complete = false) =>
        KillIn(_added, null, complete) + KillIn(_waiting, null, complete) + KillIn(_running, null, complete);

    private static int KillIn(List<Tween> list, object? target, bool complete)
    {
        // Only the tweens present now: completion actions may add new ones for the same target.
        int killed = 0, n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var tw = list[i];
            if (!tw.IsActive || (target != null && !ReferenceEquals(tw.Target, target))) continue;
            tw.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal void Update()
    {
        if (_added.Count > 0)
        {
            _waiting.AddRange(_added);
            _added.Clear();
        }
        var clock = Runtime.Time;
        float scaled = clock.FrameDeltaTime, unscaled = clock.UnscaledDeltaTime;

        for (int i = 0; i < _waiting.Count; i++)
        {
            var t = _waiting[i];
            if (t.IsActive && !t.IsPlaying && t.TryStart(scaled, unscaled)) _running.Add(t);
        }
        _waiting.RemoveAll(s_notWaiting);

        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.IsActive) t.Play(scaled, unscaled);
        }
        _running.RemoveAll(s_ended);
    }

    private Tween Add(Tween t)
    {
        _added.Add(t);
        _active++;
        return t;
    }

    internal void OnEnded() => _active--;

    // A tween that threw has already stopped. One tied to a component switches that component off; others are
    // logged once per target and throwing method, so that a tween made afresh every frame does not flood the log.
    internal void ReportError(Tween t, Exception e)
    {
        if (t.Target is Component c && c.IsAttached)
        {
            Runtime.ReportHookError(c, "tween", e);
            return;
        }
        if (!Runtime.FirstFault(t.Target ?? t.GetType(), "tween:" + e.TargetSite?.Name)) return;
        string on = t.Target switch
        {
            SceneObject o => $" on '{o.Path}'",
            null => "",
            var other => $" on {other}",
        };
        Runtime.Log.Error($"[TWEEN] A tween{on} threw and was stopped: {e.GetType().Name}: {e.Message}");
    }
}
