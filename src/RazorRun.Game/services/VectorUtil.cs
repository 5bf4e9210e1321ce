using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>3-vector helpers that treat the ground plane (x–z) specially.</summary>
public static class VectorUtil
{
    public static Vector3 OnlyXZ(Vector3 point) => new(point.X, 0f, point.Z);
    public static Vector3 OnlyXY(Vector3 point) => new(point.X, point.Y, 0f);
    public static Vector3 OnlyYZ(Vector3 point) => new(0f, point.Y, point.Z);

    /// <summary>A uniform point in the ball of <paramref name="radius"/> around <paramref name="point"/>; flattened to point's height when <paramref name="xzPlane"/>.</summary>
    public static Vector3 GetRandomPointInCircle(Vector3 point, float radius, bool xzPlane) =>
        Offset(point, MiscUtil.EngineRandom.InsideUnitSphere, radius, xzPlane);

    /// <summary>Like <see cref="GetRandomPointInCircle"/> with a point on the sphere's surface (flattened, not on the rim, when <paramref name="xzPlane"/>).</summary>
    public static Vector3 GetRandomPointOnCircle(Vector3 point, float radius, bool xzPlane) =>
        Offset(point, MiscUtil.EngineRandom.OnUnitSphere, radius, xzPlane);

    private static Vector3 Offset(Vector3 point, Vector3 v, float radius, bool xzPlane) =>
        new(point.X + v.X * radius, xzPlane ? point.Y : point.Y + v.Y * radius, point.Z + v.Z * radius);

    public static Vector3 CombineXZAndY(Vector3 first, Vector3 second) => new(first.X, second.Y, first.Z);

    public static float DistanceXZ(Vector3 first, Vector3 second) => MathF.Sqrt(SquareDistanceXZ(first, second));

    public static float SquareDistanceXZ(Vector3 first, Vector3 second)
    {
        float dx = first.X - second.X, dz = first.Z - second.Z;
        return dx * dx + dz * dz;
    }
}
