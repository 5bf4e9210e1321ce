using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Spins its object about its own axes every frame.</summary>
public class AnimateAlwaysRotate : Component
{
    public Vector3 direction = Vector3.UnitY;
    public float rotateSpeed = 120f;

    protected override void Update() => Transform.Rotate(direction * rotateSpeed * Time.DeltaTime);
}
