using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Marks an editor-only object: it removes itself, children and all, as soon as it is created at run time.</summary>
public sealed class RemoveOnBuild : Component
{
    protected override void Awake() => Destroy(Object);
}
