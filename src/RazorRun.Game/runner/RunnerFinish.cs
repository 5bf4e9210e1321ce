using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>The finish of a runner's track: the runner entering its trigger wins the level.</summary>
public sealed class RunnerFinish : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        GameManager.instance?.Win();
    }
}
