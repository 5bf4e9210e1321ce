namespace RazorRun.Engine;

/// <summary>Runs the runtime's tweens once per frame.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(Runtime runtime) { Runtime = runtime; }

    public Runtime Runtime { get; }

    internal void Update() { }
}
