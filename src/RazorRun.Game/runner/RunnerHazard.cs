using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>An obstacle on a runner's track: the runner entering its trigger crashes into it.</summary>
public sealed class RunnerHazard : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        other.Object.GetComponentInParent<RunnerLife>()?.Crash(Object);
    }
}
