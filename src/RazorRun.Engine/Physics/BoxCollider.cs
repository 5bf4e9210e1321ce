using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RazorRun.Engine;

/// <summary>An axis-aligned box in the object's space: <see cref="center"/> and full <see cref="size"/>, scaled by the world scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, Log log)
    {
        var s = PhysicsMath.Abs(size * scale);
        var box = new BoxShape(MathF.Max(s.X, MinExtent), MathF.Max(s.Y, MinExtent), MathF.Max(s.Z, MinExtent));
        into.Add(Place(box, center * scale, null));
    }

    internal override float Thickness(Vector3 scale)
    {
        var s = PhysicsMath.Abs(size * scale);
        return 0.5f * MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }

    internal override int ShapeSignature() => HashCode.Combine(center, size);
}
