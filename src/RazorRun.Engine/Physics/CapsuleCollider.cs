using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// A capsule in the object's space: <see cref="height"/> is the full length including both caps, along
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z). The height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into, Log log)
    {
        int axis = direction is >= 0 and <= 2 ? direction : 1;
        var a = PhysicsMath.Abs(scale);
        float along = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
        float across = axis == 0 ? MathF.Max(a.Y, a.Z) : axis == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(MathF.Abs(radius) * across, MinExtent);
        float length = MathF.Max(MathF.Abs(height) * along - 2f * r, 0f);
        var capsule = new CapsuleShape(r, length);
        // Jitter's capsule runs along Y; turn it onto the authored axis.
        JMatrix? turn = axis switch
        {
            0 => JMatrix.CreateRotationZ(-MathF.PI / 2f),
            2 => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => null,
        };
        into.Add(Place(capsule, center * scale, turn));
    }

    internal override float Thickness(Vector3 scale)
    {
        var a = PhysicsMath.Abs(scale);
        int axis = direction is >= 0 and <= 2 ? direction : 1;
        float across = axis == 0 ? MathF.Max(a.Y, a.Z) : axis == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        return MathF.Abs(radius) * across;
    }

    internal override int ShapeSignature() => HashCode.Combine(center, radius, height, direction);
}
