using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Remembers the frame and physics step in which a stepped routine took its first step. The engine queues a routine
/// started inside a frame hook (or a physics step hook) into the very pass that runs later in the same frame (or step),
/// so without this check the routine would step twice there and its timed counter would run ahead of the clock.
/// </summary>
internal struct StartedPass
{
    private readonly float _unscaledTime;
    private readonly float _fixedTime;
    private readonly bool _inFixedStep;
    private bool _left;

    public StartedPass(Clock time)
    {
        _unscaledTime = time.UnscaledTime;
        _fixedTime = time.FixedTime;
        _inFixedStep = time.InFixedStep;
        _left = false;
    }

    /// <summary>True while a per-frame routine is stepped again within the frame that started it.</summary>
    public bool SameFrame(Clock time)
    {
        if (_left) return false;
        // A frame of no real time gives the routine nothing to count, so treating it as the same frame loses nothing.
        if (time.UnscaledTime == _unscaledTime) return true;
        _left = true;
        return false;
    }

    /// <summary>True while a per-physics-step routine is stepped again within the physics step that started it.</summary>
    public bool SameFixedStep(Clock time)
    {
        if (_left) return false;
        if (_inFixedStep && time.InFixedStep && time.FixedTime == _fixedTime) return true;
        _left = true;
        return false;
    }
}
