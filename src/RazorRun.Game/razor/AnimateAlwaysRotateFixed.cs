using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Spins its object about its own axes every physics step.</summary>
public class AnimateAlwaysRotateFixed : Component
{
    public Vector3 direction = Vector3.UnitY;
    public float rotateSpeed = 120f;

    protected override void FixedUpdate() => Transform.Rotate(direction * rotateSpeed * Time.FixedDeltaTime);
}
