using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RazorRun.Engine;

/// <summary>
/// Base of every collider shape. A trigger reports overlaps instead of colliding. Colliders of one object form one
/// physics body: static without a <see cref="Rigidbody"/> on the object, otherwise kinematic or dynamic.
/// Changing the object's layer takes effect at the next physics step, and so does <see cref="isTrigger"/> on a body
/// that touches something; on a resting body it applies, like rigid body fields, at the next API call on the body,
/// the next transform change, a trigger or collision hook on it, or <see cref="Rigidbody.WakeUp"/>.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    // The Jitter shapes this collider added to its body; rebuilt when the body's shapes are rebuilt.
    internal readonly List<RigidBodyShape> Shapes = new();
    internal PhysicsBody? Body;

    // Object id, then position among the object's components: the order events are dispatched in.
    internal long SortKey;
    internal int Serial;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    protected override void OnEnable() => Runtime.Physics.Bodies.AddCollider(this);
    protected override void OnDisable() => Runtime.Physics.Bodies.RemoveCollider(this);

    /// <summary>Makes the Jitter shapes in the body's local space, with the transform's world scale applied.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> into, Log log);

    /// <summary>Authored values that, once changed, need the shapes rebuilt (compared at sync points).</summary>
    internal abstract int ShapeSignature();

    /// <summary>Half the thinnest extent of the built shape (world units): how far it may move before it could skip a surface.</summary>
    internal virtual float Thickness(Vector3 scale) => float.PositiveInfinity;

    /// <summary>Triangle meshes have no volume: a body holding one cannot be dynamic.</summary>
    internal virtual bool IsMesh => false;

    // Shapes get a centre offset and, for capsules, an axis turn through Jitter's transformed shape.
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Jitter2.LinearMath.JMatrix? turn)
    {
        if (turn is { } m) return new TransformedShape(shape, PhysicsMath.ToJ(offset), m);
        if (offset != Vector3.Zero) return new TransformedShape(shape, PhysicsMath.ToJ(offset));
        return shape;
    }

    // Jitter rejects zero-sized shapes; a collapsed authoring value becomes a speck instead.
    internal const float MinExtent = 1e-4f;
}
