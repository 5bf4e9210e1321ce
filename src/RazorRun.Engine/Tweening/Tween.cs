namespace RazorRun.Engine;

/// <summary>
/// One animation of a value over time, set up fluently: <c>transform.DoMove(p, 1f).SetEase(Ease.OutQuad).SetDelay(0.5f)</c>.
/// </summary>
/// <remarks>
/// Timing: the delay counts from the call that created the tween. The start value is read when the delay has run out,
/// not at creation, so a tween queued behind another one continues from wherever the value is by then. Unless told
/// otherwise a tween runs linearly, plays once and uses scaled frame time. Tweens run after the frame's routines, in the
/// order in which they started, so when two drive the same value the one that started later writes last and wins.
/// A zero (or negative) duration jumps to the end value in the tween's first update. A tween whose target object or
/// component is destroyed ends quietly: no completion action. An exception from a getter, setter or action is logged
/// and ends the tween.
/// </remarks>
public abstract class Tween
{
    private enum State : byte { Waiting, Playing, Completed, Killed }

    private readonly TweenRunner _runner;
    private State _state;
    private readonly float _duration;
    private float _delay;
    private int _loops = 1;
    private LoopType _loopType;
    private int _ease = (int)Ease.Linear;
    private bool _ignoreTimeScale;
    private bool _fromApplied;

    // The first update measures from the creating call; later ones add the frame's delta.
    private bool _fresh = true;
    private readonly double _bornScaled;
    private readonly float _bornUnscaled;
    private double _elapsed;
    private bool _justStarted;

    private object? _target;
    private SceneObject? _targetObject;
    private Component? _targetComponent;
    private Action? _onComplete;
    private Action? _onUpdate;

    private protected Tween(TweenRunner runner, float duration)
    {
        _runner = runner;
        _duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        var clock = runner.Runtime.Time;
        _bornScaled = clock.TimeExact;
        _bornUnscaled = clock.UnpausedTime;
    }

    /// <summary>Seconds per play (one leg of a ping-pong).</summary>
    public float Duration => _duration;
    public float Delay => _delay;

    /// <summary>Number of plays; −1 plays for ever.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;

    /// <summary>The easing kind as stored (see <see cref="Ease"/>).</summary>
    public int EaseKind => _ease;
    public bool IgnoresTimeScale => _ignoreTimeScale;

    /// <summary>What <see cref="TweenRunner.Kill(object, bool)"/> matches and whose destruction ends the tween (a transform is stored as its object).</summary>
    public object? Target => _target;

    /// <summary>True until the tween completes or is killed (also while it waits out its delay).</summary>
    public bool IsActive => _state <= State.Playing;

    /// <summary>True while the tween has started (its delay is over) and not yet ended.</summary>
    public bool IsPlaying => _state == State.Playing;

    /// <summary>True once the tween played all its loops, or was killed with completion.</summary>
    public bool IsComplete => _state == State.Completed;

    // ---- set-up ----

    /// <summary>Easing by stored kind: 0 and anything outside 1..34 are linear.</summary>
    public Tween SetEase(int kind) { _ease = kind; return this; }

    public Tween SetEase(Ease ease) => SetEase((int)ease);

    /// <summary>Seconds to wait, counted from the creating call, before the start value is read and the tween plays. Ignored once it plays.</summary>
    public Tween SetDelay(float seconds)
    {
        if (_state == State.Waiting) _delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times (any negative count: for ever; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        _loops = count < 0 ? -1 : Math.Max(1, count);
        _loopType = type;
        return this;
    }

    /// <summary>Loops for ever; with <see cref="LoopType.Yoyo"/> this is an endless ping-pong.</summary>
    public Tween SetLoops(LoopType type) => SetLoops(-1, type);

    /// <summary>Runs once, right after the last loop ended (or on a kill with completion). Replaces an earlier action.</summary>
    public Tween OnComplete(Action action) { _onComplete = action; return this; }

    /// <summary>Runs after every update that wrote the value. Replaces an earlier action.</summary>
    public Tween OnUpdate(Action action) { _onUpdate = action; return this; }

    /// <summary>With true the tween runs on unscaled time, so it goes on while the time scale is slowed or zero (not while the runtime is paused).</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { _ignoreTimeScale = ignoreTimeScale; return this; }

    /// <summary>Ties the tween to an object for kill-by-target; a scene object, component or transform also ends the tween when destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        _target = target is Transform t ? t.Object : target;
        _targetObject = _target as SceneObject;
        _targetComponent = _target as Component;
        return this;
    }

    /// <summary>
    /// Plays the other way: the value jumps to the end value now, and the tween runs back to the value it had at this call.
    /// </summary>
    public Tween From()
    {
        if (_state != State.Waiting || _fromApplied) throw new InvalidOperationException("From() must be called once, before the tween starts.");
        _fromApplied = true;
        ReverseForFrom();
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its final value (for an endless loop: the end of the
    /// play in progress) and runs its completion action, unless its target is gone.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete || TargetGone) { End(State.Killed); return; }
        try
        {
            if (_state == State.Waiting) CaptureStart();
            if (_duration <= 0f || _loops > 0) ApplyFinal();
            else ApplyAt(CurrentLeg(), 1f);
            Finish();
        }
        catch (Exception e) { Fail(e); }
    }

    // ---- driven by the runner ----

    /// <summary>Counts this frame's time while waiting; true when the delay ran out and the start value was read.</summary>
    internal bool TryStart(float scaledDelta, float unscaledDelta)
    {
        try
        {
            if (TargetGone) { End(State.Killed); return false; }
            Advance(scaledDelta, unscaledDelta);
            if (_elapsed < _delay) return false;
            CaptureStart();
            _state = State.Playing;
            _justStarted = true;
            return true;
        }
        catch (Exception e) { Fail(e); return false; }
    }

    internal void Play(float scaledDelta, float unscaledDelta)
    {
        try
        {
            if (TargetGone) { End(State.Killed); return; }
            if (_justStarted) _justStarted = false;
            else Advance(scaledDelta, unscaledDelta);

            if (_duration <= 0f)
            {
                ApplyFinal();
                _onUpdate?.Invoke();
                Finish();
                return;
            }
            double time = _elapsed - _delay;
            if (_loops > 0 && time >= (double)_duration * _loops)
            {
                ApplyAt(_loops - 1, 1f);
                _onUpdate?.Invoke();
                Finish();
                return;
            }
            long leg = (long)(time / _duration);
            ApplyAt(leg, (float)((time - leg * (double)_duration) / _duration));
            _onUpdate?.Invoke();
        }
        catch (Exception e) { Fail(e); }
    }

    // ---- what a concrete tween does ----

    /// <summary>Reads the value the tween starts from.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the value at eased progress <paramref name="eased"/> of play number <paramref name="cycle"/> of an incremental loop (0 otherwise).</summary>
    private protected abstract void Apply(float eased, long cycle);

    /// <summary>Writes the end value now and makes the current value the new end.</summary>
    private protected abstract void ReverseForFrom();

    // ---- internals ----

    private bool TargetGone =>
        (_targetObject != null && (_targetObject.IsDestroyed || _targetObject.DestroyRequested)) ||
        (_targetComponent != null && _targetComponent.IsDestroyed);

    private void Advance(float scaledDelta, float unscaledDelta)
    {
        float dt;
        if (_fresh)
        {
            _fresh = false;
            var clock = _runner.Runtime.Time;
            dt = _ignoreTimeScale ? clock.UnpausedTime - _bornUnscaled : (float)(clock.TimeExact - _bornScaled);
            if (!(dt > 0f)) dt = 0f;
        }
        else dt = _ignoreTimeScale ? unscaledDelta : scaledDelta;
        _elapsed += dt;
    }

    private long CurrentLeg()
    {
        if (_state != State.Playing || _duration <= 0f) return 0;
        return (long)((_elapsed - _delay) / _duration);
    }

    private void ApplyFinal() => ApplyAt(_loops > 0 ? _loops - 1 : 0, 1f);

    private void ApplyAt(long leg, float progress)
    {
        long cycle = 0;
        if (_loopType == LoopType.Yoyo) { if ((leg & 1) == 1) progress = 1f - progress; }
        else if (_loopType == LoopType.Incremental) cycle = leg;
        Apply(Easing.Evaluate(_ease, progress), cycle);
    }

    private void Finish()
    {
        End(State.Completed);
        _onComplete?.Invoke();
    }

    private void End(State state)
    {
        if (!IsActive) return;
        _state = state;
        _runner.OnEnded();
    }

    private void Fail(Exception e)
    {
        End(State.Killed);
        _runner.ReportError(this, e);
    }
}
