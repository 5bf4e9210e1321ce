namespace RazorRun.Engine;

/// <summary>A contact between two solid colliders, as the collision hooks receive it.</summary>
public sealed class Collision
{
    public Collision(Collider collider) { Collider = collider; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
}
