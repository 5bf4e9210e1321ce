using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Slides the global time scale into slow motion and back over a twentieth of a second of real time.
/// The slide itself runs on unscaled time so it does not slow itself down.
/// </summary>
public sealed class TimescaleManager : Component
{
    private const float SlidePeriod = 0.05f;

    private float currentTimeScale = 1f;
    public float slowTimeScale = 0.2f;
    public float normalTimescale = 1f;
    public static TimescaleManager? instance;
    private bool slowingDown;

    protected override void Awake() => instance = this;

    /// <summary>Slides down to <see cref="slowTimeScale"/>; only the first call in the component's life does anything.</summary>
    public void SlowmoOn()
    {
        if (slowingDown) return;
        slowingDown = true;
        StopAllRoutines();
        SlideTimescale(slowTimeScale);
    }

    /// <summary>Slides back to <see cref="normalTimescale"/> from wherever the last slide left the scale.</summary>
    public void SlowmoOff()
    {
        StopAllRoutines();
        SlideTimescale(normalTimescale);
    }

    private void SlideTimescale(float targetTimeScale)
    {
        if (!(targetTimeScale >= 0f) || !float.IsFinite(targetTimeScale))
        {
            // The engine refuses a negative scale; pausing is the nearest sound reading of such a value.
            Log.Error($"[TIMESCALE MANAGER] time scale target {targetTimeScale} is not a number of zero or more; sliding to 0 instead.");
            targetTimeScale = 0f;
        }
        StartRoutine(Slide(targetTimeScale));
    }

    private IEnumerator<Wait> Slide(float targetTimeScale)
    {
        float period = SlidePeriod;
        float counter = 0f;
        float timeScale0 = currentTimeScale;
        while (counter < period)
        {
            counter += Time.UnscaledDeltaTime;
            float s = MathEx.Lerp(timeScale0, targetTimeScale, counter / period);
            currentTimeScale = s;
            Time.TimeScale = s;
            yield return Wait.NextFrame;
        }
        currentTimeScale = targetTimeScale;
    }
}
