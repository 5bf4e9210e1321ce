using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// Chase camera kept at an offset from a followed object by a critically damped spring, with an optional fixed x,
/// aiming, and swings of the whole rig about the followed object. The two concrete cameras differ only in the hook
/// that runs the follow step.
/// </summary>
public abstract class CamFollowBase : Component
{
    // Two vectors closer than 1e-5 count as equal (the tolerance squared, in single precision).
    private const float ZeroVectorSquared = 9.9999994e-11f;
    private const float TurnPeriod = 1f;

    public Transform? target;
    private Vector3 offset;
    private Vector3 vel;
    public Vector3 lookOffset;
    public Vector3 offsetManuel;
    public float smoothTime;
    public bool lookAtTarget;
    public bool lockX;
    private Vector3 initialPosition;
    public bool isFollowing = true;

    /// <summary>Camera position minus followed position, in world axes.</summary>
    internal Vector3 Offset => offset;

    protected override void Start()
    {
        initialPosition = Transform.Position;
        if (target == null)
            Log.Error("[CAM FOLLOW] target is not set; the camera stays put until SetNewTarget.");
        else
            offset = Transform.Position - target.Position;
        if (offsetManuel.LengthSquared() >= ZeroVectorSquared) offset = offsetManuel;
    }

    /// <summary>Follows <paramref name="newTarget"/> from the next follow step on, keeping the offset.</summary>
    public void SetNewTarget(Transform newTarget) => target = newTarget;

    /// <summary>Swings the rig by the shortest rotation from <paramref name="oldForward"/> to <paramref name="newForward"/> over one second of physics time.</summary>
    public void TurnCamera(Vector3 oldForward, Vector3 newForward)
    {
        if (!isFollowing) return;
        StartRoutine(TurnCameraCo(MathEx.FromToRotation(oldForward, newForward)));
    }

    private protected void FollowStep(float dt)
    {
        if (!isFollowing || target == null) return;
        var p = target.Position;
        float baseX = lockX ? initialPosition.X - offset.X : p.X;
        var desired = new Vector3(baseX + offset.X, p.Y + offset.Y, p.Z + offset.Z);
        var t = Transform;
        t.Position = MathEx.SmoothDamp(t.Position, desired, ref vel, smoothTime, dt);
        if (lookAtTarget) t.LookAt(new Vector3(baseX + lookOffset.X, p.Y + lookOffset.Y, p.Z + lookOffset.Z), Vector3.UnitY);
    }

    private IEnumerator<Wait> TurnCameraCo(Quaternion targetRotation)
    {
        float period = TurnPeriod;
        float counter = 0f;
        var pastOffset = offset;
        var targetOffset = Vector3.Transform(offset, targetRotation);
        var pastRotation = Transform.Rotation;
        targetRotation = targetRotation * pastRotation;
        while (counter < period)
        {
            counter += Time.FixedDeltaTime;
            float t = MathEx.Clamp01(counter / period);
            Transform.Rotation = Quaternion.Slerp(pastRotation, targetRotation, t);
            offset = SlerpVector(pastOffset, targetOffset, t);
            yield return Wait.FixedStep;
        }
    }

    /// <summary>Moves the direction along the arc between the two vectors and their length linearly.</summary>
    private static Vector3 SlerpVector(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var side = nb - na * dot;
        if (side.LengthSquared() < 1e-12f)
        {
            if (dot > 0f) return Vector3.Lerp(a, b, t);
            // Opposite vectors: any perpendicular gives a shortest arc.
            side = Vector3.Cross(na, MathF.Abs(na.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }
        side = Vector3.Normalize(side);
        float angle = MathF.Acos(dot) * t;
        return (na * MathF.Cos(angle) + side * MathF.Sin(angle)) * (la + (lb - la) * t);
    }
}
