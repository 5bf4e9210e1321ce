using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Removes a flying currency icon a set time after it appeared, whether or not its flight has ended.</summary>
public sealed class UICollectibleBehavior : Component
{
    public float deathTime;

    protected override void Start() => Invoke(nameof(Remove), deathTime);

    private void Remove() => Destroy(Object);
}
