namespace RazorRun.Engine;

/// <summary>How a looping tween begins its next play.</summary>
public enum LoopType
{
    /// <summary>Every play runs from the start value to the end value again.</summary>
    Restart = 0,

    /// <summary>Ping-pong: odd plays run the tween backwards in time, from the end value back to the start value.</summary>
    Yoyo = 1,

    /// <summary>Every play goes on from where the last one ended, by the same change (start + k × (end − start)).</summary>
    Incremental = 2,
}
