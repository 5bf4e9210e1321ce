using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Keeps its object turned towards the razor.</summary>
public class LookToPlayer : Component
{
    public Transform? shaver;

    protected override void Update() => Transform.LookAt(shaver!.Position, System.Numerics.Vector3.UnitY);
}
