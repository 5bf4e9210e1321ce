namespace RazorRun.Engine;

/// <summary>A tween of a value reached through a getter and a setter, both made once when the tween is created.</summary>
internal abstract class PropertyTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _start;
    private T _end;

    private protected PropertyTween(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    private protected sealed override void CaptureStart() => _start = _getter();

    private protected sealed override void Apply(float eased, long cycle)
    {
        if (cycle == 0) _setter(Interpolate(_start, _end, eased));
        else _setter(Interpolate(Shift(_start, _start, _end, cycle), Shift(_end, _start, _end, cycle), eased));
    }

    private protected sealed override void ReverseForFrom()
    {
        var now = _getter();
        _setter(_end);
        _end = now;
    }

    /// <summary>Unclamped: overshooting curves (back, elastic, spring) and the offset curves go past both ends.</summary>
    protected abstract T Interpolate(T a, T b, float t);

    /// <summary><paramref name="value"/> moved on by <paramref name="cycles"/> times the change from start to end.</summary>
    protected abstract T Shift(T value, T start, T end, long cycles);
}
