using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// Kinematic bodies follow their transforms by velocity, so that they push dynamic bodies through contacts instead
/// of overlapping them; one whose transform held still since the last step stops exactly on it, and may then sleep.
/// </summary>
internal sealed class KinematicDriver
{
    private readonly PhysicsWorld _world;
    private readonly List<PhysicsBody> _moving = new();

    public KinematicDriver(PhysicsWorld world) => _world = world;

    public void Reserve(int events) => _moving.EnsureCapacity(events);

    /// <summary>Sets the body moving towards the transform's pose over one step of <paramref name="dt"/>.</summary>
    public void Drive(PhysicsBody b, Vector3 target, Quaternion targetRot, float dt)
    {
        var jb = b.Jb;
        float teleport = _world.Settings.KinematicTeleportSpeed * dt;
        var delta = target - PhysicsMath.ToN(jb.Position);
        if (delta.Length() > teleport)
        {
            jb.Position = PhysicsMath.ToJ(target);
            jb.Velocity = JVector.Zero;
        }
        else jb.Velocity = PhysicsMath.ToJ(delta / dt);

        var cur = PhysicsMath.ToN(jb.Orientation);
        var dq = targetRot * Quaternion.Conjugate(cur);
        if (dq.W < 0f) dq = -dq;
        float half = MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        float angle = 2f * half;
        if (angle < 1e-6f) jb.AngularVelocity = JVector.Zero;
        else if (angle > teleport)
        {
            jb.Orientation = PhysicsMath.ToJ(targetRot);
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            var axis = new Vector3(dq.X, dq.Y, dq.Z) / MathF.Sin(half);
            jb.AngularVelocity = PhysicsMath.ToJ(axis * (angle / dt));
        }
        jb.SetActivationState(true);
        b.MovedStep = _world.StepIndex;
        if (!b.InMoving) { b.InMoving = true; _moving.Add(b); }
    }

    /// <summary>Stops, exactly on their transforms, the kinematic bodies not driven this step.</summary>
    public void StopIdle()
    {
        int step = _world.StepIndex;
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var b = _moving[i];
            if (!b.Removed && b.Type == MotionType.Kinematic && b.MovedStep == step) continue;
            if (!b.Removed && b.Type == MotionType.Kinematic)
            {
                b.Jb.Velocity = JVector.Zero;
                b.Jb.AngularVelocity = JVector.Zero;
                b.Jb.Position = PhysicsMath.ToJ(b.Transform.Position);
                b.Jb.Orientation = PhysicsMath.ToJ(b.Transform.Rotation);
                b.TouchedStep = step;
            }
            b.InMoving = false;
            int last = _moving.Count - 1;
            _moving[i] = _moving[last];
            _moving.RemoveAt(last);
        }
    }
}
