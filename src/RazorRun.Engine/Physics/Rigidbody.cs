using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// Makes the object's colliders one moving body. Dynamic bodies are moved by the simulation and write their pose
/// back to the transform after every physics step; kinematic bodies follow their transform and push dynamic ones.
/// Defaults: <see cref="mass"/> 1, gravity on, no linear damping (<see cref="drag"/> 0 per second),
/// <see cref="angularDrag"/> 0.05 per second (a thrown object keeps tumbling for seconds) and
/// <see cref="maxAngularVelocity"/> 100 rad/s (fast enough for a wild spin, low enough to keep the solver sane).
/// Dynamic bodies use continuous collision detection; thin ones (see <see cref="PhysicsSettings.GuardThickness"/>) instead get
/// a path check after each step, so small fast pieces do not pass through surfaces. Authored fields changed at run
/// time apply at the next API call on the body, the next transform change, a trigger or collision hook on it, or
/// <see cref="WakeUp"/>; right after AddComponent they apply before the next step. Inside trigger and collision
/// hooks, velocity changes, forces and wake or sleep calls are gathered and land together once every hook of the
/// step has run (reads in the meantime give the values from before).
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public float mass = 1f;
    public bool useGravity = true;

    /// <summary>Linear damping in 1/s: velocity shrinks by e^(−drag·t).</summary>
    public float drag;

    /// <summary>Angular damping in 1/s: angular velocity shrinks by e^(−angularDrag·t).</summary>
    public float angularDrag = 0.05f;

    /// <summary>Cap on the angular speed in rad/s.</summary>
    public float maxAngularVelocity = 100f;

    internal PhysicsBody? Body;

    // Velocities given before the body exists (the component is not enabled yet) land on it when it is made.
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;

    // Continuous forces gathered until the next physics step, which applies and clears them.
    internal Vector3 AccumulatedAcceleration;
    internal Vector3 AccumulatedForce;
    internal Vector3 AccumulatedTorque;
    internal Vector3 AccumulatedAngularAcceleration;
    internal bool HasAccumulated;

    protected override void OnEnable() => Runtime.Physics.Bodies.AttachRigidbody(this);
    protected override void OnDisable() => Runtime.Physics.Bodies.DetachRigidbody(this);

    /// <summary>Linear velocity in world units per second. Writes are ignored while kinematic (the transform drives it).</summary>
    public Vector3 velocity
    {
        get
        {
            var b = Body;
            return b == null ? PendingVelocity : b.Velocity;
        }
        set
        {
            var b = Body;
            if (b == null) { PendingVelocity = value; return; }
            b.World.Changes.Push(b, HookChanges.Kind.SetVelocity, value);
        }
    }

    /// <summary>Angular velocity in rad/s (world axes). Writes are ignored while kinematic.</summary>
    public Vector3 angularVelocity
    {
        get
        {
            var b = Body;
            return b == null ? PendingAngularVelocity : b.AngularVelocity;
        }
        set
        {
            var b = Body;
            if (b == null) { PendingAngularVelocity = value; return; }
            b.World.Changes.Push(b, HookChanges.Kind.SetAngularVelocity, value);
        }
    }

    /// <summary>World position of the body (the transform's, between steps).</summary>
    public Vector3 position => Transform.Position;
    public Quaternion rotation => Transform.Rotation;

    /// <summary>True while the body is dynamic and resting (the simulation skips it until something wakes it).</summary>
    public bool IsSleeping => Body is { } b && !b.Jb.IsActive;

    /// <summary>Applies a force, acceleration, impulse or velocity change at the centre of mass. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathEx.IsFinite(force)) return;
        var b = Body;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedForce += force; Accumulate(); break;
            case ForceMode.Acceleration: AccumulatedAcceleration += force; Accumulate(); break;
            case ForceMode.Impulse:
                if (b == null) PendingVelocity += force / SafeMass;
                else b.World.Changes.Push(b, HookChanges.Kind.AddVelocity, force / SafeMass);
                break;
            case ForceMode.VelocityChange:
                if (b == null) PendingVelocity += force;
                else b.World.Changes.Push(b, HookChanges.Kind.AddVelocity, force);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Applies a torque (world axes). <see cref="ForceMode.VelocityChange"/> adds straight to the angular velocity.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathEx.IsFinite(torque)) return;
        var b = Body;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedTorque += torque; Accumulate(); break;
            case ForceMode.Acceleration: AccumulatedAngularAcceleration += torque; Accumulate(); break;
            case ForceMode.Impulse:
                if (b == null) PendingAngularVelocity += torque / SafeMass;
                else b.World.Changes.Push(b, HookChanges.Kind.AddAngularImpulse, torque);
                break;
            case ForceMode.VelocityChange:
                if (b == null) PendingAngularVelocity += torque;
                else b.World.Changes.Push(b, HookChanges.Kind.AddAngularVelocity, torque);
                break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>Wakes a sleeping body and applies authored changes (isKinematic, mass, gravity, damping) now.</summary>
    public void WakeUp()
    {
        if (Body is { } b) b.World.Changes.Push(b, HookChanges.Kind.Wake);
    }

    /// <summary>Puts a dynamic body (with the bodies resting against it) to rest at once, moving or not, until something touches it.</summary>
    public void Sleep()
    {
        if (Body is { } b) b.World.Changes.Push(b, HookChanges.Kind.Sleep);
    }

    internal float SafeMass => mass > 1e-6f && float.IsFinite(mass) ? mass : 1f;

    private void Accumulate()
    {
        HasAccumulated = true;
        if (Body is not { } b) return;
        b.World.Changes.Request(b);
        b.World.Forces.Queue(b);
    }

    internal void ClearAccumulated()
    {
        AccumulatedAcceleration = AccumulatedForce = AccumulatedTorque = AccumulatedAngularAcceleration = default;
        HasAccumulated = false;
    }
}
