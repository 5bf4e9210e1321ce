using Jitter2.Dynamics;

namespace RazorRun.Engine;

/// <summary>
/// Poses between transforms and bodies: before a step, bodies whose transform changed are placed (static and
/// dynamic ones) or driven (kinematic ones); after it, awake dynamic bodies write their pose back, through the
/// tunnelling guard.
/// </summary>
internal sealed class PoseSync
{
    private readonly PhysicsWorld _world;
    private readonly List<PhysicsBody> _dirty = new();

    public PoseSync(PhysicsWorld world) => _world = world;

    public void Reserve(int events) => _dirty.EnsureCapacity(events);

    /// <summary>The body's transform changed (from outside the physics step): place it before the next step.</summary>
    public void MarkDirty(PhysicsBody b)
    {
        if (b.InDirty) return;
        b.InDirty = true;
        _dirty.Add(b);
    }

    public void PullMoved(float dt)
    {
        var sync = _world.Sync;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var b = _dirty[i];
            b.InDirty = false;
            if (b.Removed || b.Faulted) continue;
            var t = b.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // A pose gone bad stays out of the world: the body keeps its last good one until it is switched off.
            if (!_world.Quarantine.CheckPose(b, pos, rot)) continue;
            if (t.LossyScale != b.Scale) sync.Rebuild(b);
            else sync.Sync(b);
            if (b.Removed || b.Faulted) continue;
            // A quiet trigger told of a change that left it where it stands stays quiet.
            if (b.OutOfTree && PhysicsMath.ToJ(pos) == b.Jb.Position && PhysicsMath.ToJ(rot) == b.Jb.Orientation) continue;
            _world.Quiet.Release(b);
            b.TouchedStep = _world.StepIndex;
            switch (b.Type)
            {
                case MotionType.Kinematic:
                    _world.Kinematics.Drive(b, pos, rot, dt);
                    break;
                case MotionType.Dynamic:
                    b.GuardFrom = pos;
                    b.Jb.Position = PhysicsMath.ToJ(pos);
                    b.Jb.Orientation = PhysicsMath.ToJ(rot);
                    b.Jb.SetActivationState(true);
                    break;
                default:
                    b.Jb.Position = PhysicsMath.ToJ(pos);
                    b.Jb.Orientation = PhysicsMath.ToJ(rot);
                    _world.Guard.Surfaces.Moved(b);
                    break;
            }
        }
        _dirty.Clear();
    }

    public void WriteBack()
    {
        var active = _world.Jitter.RigidBodies.Active;
        var guard = _world.Guard;
        for (int i = 0; i < active.Length; i++)
        {
            var jb = active[i];
            if (jb.Tag is not PhysicsBody b || b.Type != MotionType.Dynamic || b.Removed || b.Faulted) continue;
            // A pose the step took out of bounds is not written back; the body is switched off right after.
            if (!_world.Quarantine.CheckMotion(b)) continue;
            var w = PhysicsMath.ToN(jb.AngularVelocity);
            var clamped = b.ClampSpin(w);
            if (clamped != w) jb.AngularVelocity = PhysicsMath.ToJ(clamped);
            var now = guard.Check(b, PhysicsMath.ToN(jb.Position));
            b.WritingBack = true;
            try { b.Transform.SetPositionAndRotation(now, PhysicsMath.ToN(jb.Orientation)); }
            finally { b.WritingBack = false; }
        }
    }
}
