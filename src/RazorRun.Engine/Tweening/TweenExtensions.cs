using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each is targeted at the transform's object, so destroying the
/// object ends it quietly and <see cref="TweenRunner.Kill(object, bool)"/> with the object or the transform stops it.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static Tween DoMove(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).To(() => transform.Position, v => transform.Position = v, endValue, duration).SetTarget(transform);

    public static Tween DoLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration).SetTarget(transform);

    /// <summary>Moves the local x coordinate only; y and z stay free for other code or tweens.</summary>
    public static Tween DoLocalMoveX(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.LocalPosition.X, v =>
        {
            var p = transform.LocalPosition;
            p.X = v;
            transform.LocalPosition = p;
        }, endValue, duration).SetTarget(transform);

    /// <summary>Moves the local y coordinate only.</summary>
    public static Tween DoLocalMoveY(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.LocalPosition.Y, v =>
        {
            var p = transform.LocalPosition;
            p.Y = v;
            transform.LocalPosition = p;
        }, endValue, duration).SetTarget(transform);

    /// <summary>Moves the local z coordinate only.</summary>
    public static Tween DoLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Runner(transform).To(() => transform.LocalPosition.Z, v =>
        {
            var p = transform.LocalPosition;
            p.Z = v;
            transform.LocalPosition = p;
        }, endValue, duration).SetTarget(transform);

    public static Tween DoScale(this Transform transform, Vector3 endValue, float duration) =>
        Runner(transform).To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).SetTarget(transform);

    /// <summary>Scales to the same factor on all three axes.</summary>
    public static Tween DoScale(this Transform transform, float endValue, float duration) =>
        transform.DoScale(new Vector3(endValue), duration);

    /// <summary>Turns the local rotation to Euler angles in degrees (Z, then X, then Y), along the shorter arc.</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.DoLocalRotateQuaternion(MathEx.Euler(eulerDegrees), duration);

    /// <summary>Turns the local rotation to <paramref name="endValue"/> along the shorter arc.</summary>
    public static Tween DoLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration) =>
        Runner(transform).To(() => transform.LocalRotation, v => transform.LocalRotation = v, endValue, duration).SetTarget(transform);

    /// <summary>
    /// Turns by <paramref name="degrees"/> about <paramref name="axis"/>, relative to the rotation the transform has when the
    /// tween starts; the axis is taken in the transform's own frame unless <paramref name="worldAxis"/>. Any angle works,
    /// more than a half turn included. With <see cref="LoopType.Yoyo"/> loops this is a swing to and fro.
    /// </summary>
    public static Tween DoRotateAround(this Transform transform, Vector3 axis, float degrees, float duration, bool worldAxis = false) =>
        Runner(transform).RotateBy(transform, axis, degrees, duration, worldAxis);

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var runtime = transform.Object.Runtime ?? Runtime.Current
            ?? throw new InvalidOperationException($"'{transform.Object.Name}' is in no running scene, so it cannot be tweened.");
        return runtime.Tweens;
    }
}
