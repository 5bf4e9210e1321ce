namespace RazorRun.Engine;

/// <summary>Frame and physics time of one runtime.</summary>
public sealed class Clock
{
    /// <summary>The longest frame simulated unless told otherwise: a third of a second, so the game keeps real time down to 3 fps.</summary>
    public const float DefaultMaxDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maxDeltaTime = DefaultMaxDeltaTime;
    private int _maxFixedSteps; // 0: as many as the longest frame holds

    /// <summary>Longest frame the game simulates; a stall beyond this slows the game instead of jumping it.</summary>
    public float MaxDeltaTime
    {
        get => _maxDeltaTime;
        set => _maxDeltaTime = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The longest frame must be positive.");
    }

    /// <summary>
    /// At most this many physics steps run in one frame; the rest of the backlog is dropped. Unless set, as many as
    /// the longest frame holds at the fixed step, so physics keeps real time in every frame up to <see cref="MaxDeltaTime"/>.
    /// </summary>
    public int MaxFixedStepsPerFrame
    {
        get => _maxFixedSteps > 0 ? _maxFixedSteps : Math.Max(1, (int)MathF.Ceiling(_maxDeltaTime / _fixedDeltaTime - 1e-4f));
        set => _maxFixedSteps = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one physics step per frame.");
    }

    /// <summary>Scaled time of this frame, or the fixed step while physics step hooks run.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled time of this frame, whatever hook runs.</summary>
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive.");
    }

    /// <summary>Global time scale: 1 is normal speed, 0 pauses scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or positive.");
    }

    /// <summary>Scaled game time since the runtime started.</summary>
    public float Time => (float)_time;
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Unscaled seconds of the frames that ran while the runtime was paused.</summary>
    public float PausedTime => (float)_pausedTime;

    /// <summary>Unscaled seconds of the frames that ran unpaused: how long the game was played. Real-time waits and unscaled tweens run on it.</summary>
    public float UnpausedTime => (float)(_unscaledTime - _pausedTime);
    public float FixedTime => (float)_fixedTime;
    public float TimeSinceLevelLoad => (float)(_time - LevelLoadTime);

    // Accumulated in double so long sessions keep millisecond precision.
    private double _time, _unscaledTime, _fixedTime, _pausedTime;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double LevelLoadTime;
    internal double TimeExact => _time;
    internal float Accumulator;

    internal void BeginFrame(float unscaledDt, bool paused = false)
    {
        if (!float.IsFinite(unscaledDt) || unscaledDt < 0f) unscaledDt = 0f;
        // Nothing is simulated in a paused frame, so its whole length counts: a window idling until the player
        // comes back may draw one frame in many seconds.
        if (!paused) unscaledDt = MathF.Min(unscaledDt, _maxDeltaTime);
        UnscaledDeltaTime = unscaledDt;
        _unscaledTime += unscaledDt;
        if (paused)
        {
            // Game time stands: nothing scaled moves and no physics step builds up.
            FrameDeltaTime = 0f;
            _pausedTime += unscaledDt;
            return;
        }
        FrameDeltaTime = unscaledDt * _timeScale;
        _time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => _fixedTime += _fixedDeltaTime;
    internal void EndFrame() => FrameCount++;
}
