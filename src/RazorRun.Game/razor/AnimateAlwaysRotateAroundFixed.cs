using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Circles its object about a world axis through another object, every physics step.</summary>
public class AnimateAlwaysRotateAroundFixed : Component
{
    public Vector3 direction = Vector3.UnitY;
    public float rotateSpeed = 120f;
    public SceneObject? target;

    protected override void FixedUpdate() => Transform.RotateAround(target!.Transform.Position, direction, rotateSpeed * Time.FixedDeltaTime);
}
