namespace RazorRun.Engine;

/// <summary>What a stepped routine waits for before its next step.</summary>
public enum WaitKind
{
    NextFrame,
    FixedStep,
    Seconds,
    RealSeconds,
}

/// <summary>Yielded by a stepped routine: <c>yield return Wait.NextFrame;</c> (the default) or <c>Wait.FixedStep</c>, <c>Wait.Seconds(0.5f)</c>.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;

    private Wait(WaitKind kind, float duration) { Kind = kind; Duration = duration; }

    public static Wait NextFrame => default;
    public static Wait FixedStep => new(WaitKind.FixedStep, 0f);
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
}
