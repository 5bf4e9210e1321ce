using System.Numerics;

namespace RazorRun.Engine;

/// <summary>A contact between two solid colliders, as the collision hooks receive it.</summary>
public sealed class Collision
{
    public Collision(Collider collider) { Collider = collider; }

    internal Collision(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one when the contact began (zero for an exit).</summary>
    public Vector3 RelativeVelocity { get; }
}
