using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>An empty singleton host that periodic work can hang its routines and repeating calls on.</summary>
public sealed class PeriodicUtil : Component
{
    public static PeriodicUtil? instance;

    protected override void Awake() => instance = this;
}
