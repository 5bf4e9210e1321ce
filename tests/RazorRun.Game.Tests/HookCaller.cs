using RazorRun.Engine;

namespace RazorRun.Game.Tests;

/// <summary>Runs a queued action once from inside the next frame hook or physics step hook, as game code would.</summary>
internal sealed class HookCaller : Component
{
    public Action? NextUpdate;
    public Action? NextFixedUpdate;

    protected override void Update()
    {
        var a = NextUpdate;
        NextUpdate = null;
        a?.Invoke();
    }

    protected override void FixedUpdate()
    {
        var a = NextFixedUpdate;
        NextFixedUpdate = null;
        a?.Invoke();
    }
}
