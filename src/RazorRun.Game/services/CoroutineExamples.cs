using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>The pattern for timed routines: a period, a counter that gathers each step's time, an end once it is full.</summary>
public sealed class CoroutineExamples : Component
{
    // Internal rather than private so the pattern can be exercised without anything in the game starting it.
    internal IEnumerator<Wait> PeriodicProcess()
    {
        float period = 1f;
        float counter = 0f;
        while (counter < period)
        {
            // The frame's time even when a physics step hook starts the routine (DeltaTime is the fixed step there).
            counter += Time.FrameDeltaTime;
            yield return Wait.NextFrame;
        }
    }
}
