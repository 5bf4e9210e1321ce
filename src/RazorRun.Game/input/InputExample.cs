/*
 * Logs drag input by hooking one method to each InputHandler event in Start; OnDestroy must unhook
 * the same set.
 */
using System.Globalization;
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Sample listener that writes every drag-input event to the log.</summary>
public sealed class InputExample : Component
{
    protected override void Start()
    {
        InputHandler.OnMove += Movement;
        InputHandler.OnRelease += Release;
        InputHandler.OnHold += Hold;
        InputHandler.OnIdle += Idle;
        InputHandler.OnStart += Started;
    }

    // The event lists are static and outlive the scene.
    protected override void OnDestroy()
    {
        InputHandler.OnMove -= Movement;
        InputHandler.OnRelease -= Release;
        InputHandler.OnHold -= Hold;
        InputHandler.OnIdle -= Idle;
        InputHandler.OnStart -= Started;
    }

    /// <summary>
    /// Invariant culture keeps the number format the same on every machine.
    /// </summary>
    private void Movement(Vector2 movement) => Log.Info(movement.ToString(null, CultureInfo.InvariantCulture));
    private void Started() => Log.Info("Started Touch");
    /// <summary>
    /// Runs every frame while the state is HOLD, so one long touch writes many lines.
    /// </summary>
    private void Hold() => Log.Info("Holding Touch");
    private void Release() => Log.Info("Released Touch");
    /// <summary>
    /// Repeats each frame between touches, but not before the first, when the state is still NULL.
    /// </summary>
    private void Idle() => Log.Info("No Touch");
}
