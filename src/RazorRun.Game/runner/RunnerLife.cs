using System.Globalization;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// The game flow of a lateral runner: it stands until the level starts, runs until it ends, and ends in slow motion,
/// both when it crashes into a hazard (the level fails a moment later) and when it crosses the finish. Reports where
/// the run ended and what it crashed into.
/// </summary>
public sealed class RunnerLife : Component, IRunReport
{
    /// <summary>Game time from a crash to the fail panel (slowed down, so it is longer on the clock).</summary>
    public float failDelay = 0.25f;
    /// <summary>Real seconds of slow motion after a crash or the finish.</summary>
    public float slowMotionTime = 1.2f;
    /// <summary>Tilt of the model after a crash, in degrees about its right axis (a stumble backwards).</summary>
    public float crashTilt = -35f;

    private LateralRunnerBase? runner;
    private ChildPuppet? puppet;
    private bool crashed;
    private string? crashedInto;
    private bool slowed;
    private float slowUntil;

    protected override void Awake()
    {
        runner = GetComponent<LateralRunnerBase>();
        puppet = GetComponent<ChildPuppet>();
        if (runner == null) Log.Error($"[RUNNER] '{Object.Path}': no CharacterMovementAccelerated or CharacterMovementAcceleratedFixed on the object; nothing to run.");
        GameManager.OnStart += Run;
        GameManager.OnWin += Finished;
        GameManager.OnFail += Stop;
    }

    protected override void OnDestroy()
    {
        GameManager.OnStart -= Run;
        GameManager.OnWin -= Finished;
        GameManager.OnFail -= Stop;
        // The time scale is the engine's and outlives the scene: a retry in slow motion must not start slowed.
        if (slowed) Time.TimeScale = TimescaleManager.instance?.normalTimescale ?? 1f;
    }

    protected override void Update()
    {
        if (slowed && Time.UnscaledTime >= slowUntil) EndSlowMotion();
    }

    /// <summary>The runner ran into <paramref name="hazard"/>: it stops, time slows, and the level fails a moment later.</summary>
    public void Crash(SceneObject hazard)
    {
        var game = GameManager.instance;
        if (crashed || game == null || game.IsDestroyed || game.gameState != GameState.INGAME) return;
        crashed = true;
        crashedInto = hazard.Path;
        Stop();
        if (puppet != null)
        {
            puppet.InactivatePuppet();
            puppet.puppet?.Rotate(new System.Numerics.Vector3(crashTilt, 0f, 0f));
        }
        SlowMotion();
        Essentials.Vibrate(HapticTypes.Failure);
        Invoke(nameof(Fail), failDelay);
    }

    private void Fail() => GameManager.instance?.Fail();

    private void Run()
    {
        if (runner != null && !crashed) runner.isActive = true;
    }

    // Over the line the runner keeps going for the slow-motion moment, then stands.
    private void Finished() => SlowMotion();

    private void Stop()
    {
        if (runner != null) runner.isActive = false;
    }

    private void SlowMotion()
    {
        var time = TimescaleManager.instance;
        if (slowed || time == null || time.IsDestroyed) return;
        slowed = true;
        slowUntil = Time.UnscaledTime + slowMotionTime;
        time.SlowmoOn();
    }

    private void EndSlowMotion()
    {
        slowed = false;
        Stop();
        var time = TimescaleManager.instance;
        if (time != null && !time.IsDestroyed) time.SlowmoOff();
    }

    public void Fill(IDictionary<string, object> outcome)
    {
        var p = Transform.Position;
        var end = new SortedDictionary<string, object>(StringComparer.Ordinal)
        {
            ["x"] = Math.Round((double)p.X, 3),
            ["z"] = Math.Round((double)p.Z, 3),
        };
        if (crashedInto != null) end["crashedInto"] = crashedInto;
        outcome["runner"] = end;
    }
}
