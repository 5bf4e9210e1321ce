using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Circles its object about a world axis through another object, every frame.</summary>
public class AnimateAlwaysRotateAround : Component
{
    public Vector3 direction = Vector3.UnitY;
    public float rotateSpeed = 120f;
    public SceneObject? target;

    protected override void Update() => Transform.RotateAround(target!.Transform.Position, direction, rotateSpeed * Time.DeltaTime);
}
