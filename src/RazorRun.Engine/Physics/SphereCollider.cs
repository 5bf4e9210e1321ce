/*
 * Builds one Jitter sphere from a local centre and radius, using absolute values so mirrored
 * scales and negative radii still give a positive size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RazorRun.Engine;

/// <summary>A sphere in the object's space; the radius scales with the largest world scale component.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, Log log)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // Scale (1, -3, 2) turns radius 0.5 into 1.5, while the centre scales per axis, sign
        // included.
        into.Add(Place(new SphereShape(MathF.Max(MathF.Abs(radius) * s, MinExtent)), center * scale, null));
    }

    /// <summary>
    /// Not raised to MinExtent as the shape is: radius zero gives 0.
    /// </summary>
    internal override float Thickness(Vector3 scale) =>
        MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    internal override int ShapeSignature() => HashCode.Combine(center, radius);
}
