using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// Brings each Jitter body in line with its object's authored colliders and rigid body: the shapes (rebuilt when
/// a collider's shape values or the world scale changed), the motion type, which colliders are triggers, the
/// tunnelling guard, swept detection, broad-phase pairing and mass, gravity and damping. Only what changed is
/// touched. Bodies asked to be looked at again (registered, relayered, reconfigured) wait in a queue until the
/// start of the next step.
/// </summary>
internal sealed class BodySync
{
    private readonly PhysicsWorld _world;
    private readonly List<PhysicsBody> _queued = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();

    public BodySync(PhysicsWorld world) => _world = world;

    public void Reserve(int events)
    {
        _queued.EnsureCapacity(events);
        _shapeScratch.EnsureCapacity(events);
    }

    /// <summary>Looks at the body again at the start of the next step.</summary>
    public void Queue(PhysicsBody b)
    {
        if (b.InResync) return;
        b.InResync = true;
        _queued.Add(b);
    }

    public void RunQueued()
    {
        for (int i = 0; i < _queued.Count; i++)
        {
            _queued[i].InResync = false;
            Sync(_queued[i]);
        }
        _queued.Clear();
    }

    /// <summary>Builds the body's shapes afresh from its colliders and the transform's world scale.</summary>
    public void Rebuild(PhysicsBody b)
    {
        if (b.Removed || b.Doomed || _world.Disposed) return;
        _world.Quiet.Release(b);
        var pairs = _world.Pairs;
        pairs.BeginUnlisting();
        try { b.Jb.ClearShapes(MassInertiaUpdateMode.Preserve); }
        finally { pairs.EndUnlisting(); }
        var scale = b.Transform.LossyScale;
        b.Scale = scale;
        b.HasMesh = false;
        _shapeScratch.Clear();
        foreach (var c in b.Colliders)
        {
            c.Shapes.Clear();
            c.BuildShapes(scale, c.Shapes, _world.Runtime.Log);
            if (c.IsMesh) b.HasMesh = true;
            _shapeScratch.AddRange(c.Shapes);
        }
        b.Listens = BodyRegistry.ListensToTriggers(b.Object);
        b.PairKey = b.ComputePairKey();
        // Shapes too big for the broad phase (or a body out of bounds) would make Jitter throw: such a body stays
        // without shapes until it is switched off.
        if (b.Faulted || !_world.Quarantine.CheckShapes(b)) _shapeScratch.Clear();
        if (_shapeScratch.Count > 0) b.Jb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        b.IndexShapes();
        if (b.HasMesh) JitterInternals.ReserveBodyContacts(b.Jb, _world.Settings.MeshBodyContacts);
        b.Signature = b.ComputeSignature();
        b.TriggerBits = b.ComputeTriggerBits();
        b.GuardRadius = _world.Guard.RadiusOf(b);
        b.TouchedStep = _world.StepIndex + 1;
        b.AppliedMass = -1f;
        _world.Guard.Surfaces.Changed(b, rebuilt: true);
        // Jitter drops the old shapes' contacts without telling; forget ours too.
        _world.Contacts.Drop(b);
        _world.Changes.Request(b);
        _world.Quiet.Refresh(b);
    }

    /// <summary>Brings the Jitter body in line with the authored rigid body and collider values.</summary>
    public void Sync(PhysicsBody b)
    {
        if (b.Removed || b.Doomed || _world.Disposed) return;
        if (b.ComputeSignature() != b.Signature) { Rebuild(b); return; }
        var rb = b.Rigidbody;
        var want = rb == null ? MotionType.Static : rb.isKinematic || b.HasMesh ? MotionType.Kinematic : MotionType.Dynamic;
        SyncTriggers(b);
        _world.Guard.Refresh(b);
        if (want != b.Type) Retype(b, want);
        SyncDetection(b);
        var key = b.ComputePairKey();
        if (key != b.PairKey && !_world.Stepping)
        {
            b.PairKey = key;
            _world.Pairs.Relist(b);
        }
        if (want == MotionType.Dynamic && rb != null) SyncDynamics(b, rb);
        _world.Guard.Surfaces.Changed(b);
        _world.Quiet.Refresh(b);
    }

    // Triggers that turned solid had no contacts to drop: record them now (solids turning into triggers while
    // touching something have their contacts dropped at the next step, see TriggerTracker.CheckFlips).
    private static void SyncTriggers(PhysicsBody b)
    {
        ulong bits = b.ComputeTriggerBits();
        if (bits != b.TriggerBits && (bits & ~b.TriggerBits) == 0) b.TriggerBits = bits;
    }

    private void Retype(PhysicsBody b, MotionType want)
    {
        _world.Quiet.Release(b);
        b.Type = want;
        b.Jb.MotionType = want;
        if (want == MotionType.Kinematic)
        {
            b.Jb.Velocity = JVector.Zero;
            b.Jb.AngularVelocity = JVector.Zero;
        }
        _world.Guard.Restart(b);
        b.AppliedMass = -1f;
        b.TouchedStep = _world.StepIndex + 1;
        if (want != MotionType.Static) b.Jb.SetActivationState(true);
    }

    // A body of triggers only makes no contacts to sweep for. A body that turns dynamic a moment before its
    // collider turns solid is one for a moment, and switching detection on and off again for each of them would
    // only churn Jitter's list of swept bodies, growing it in the middle of a scene.
    private void SyncDetection(PhysicsBody b)
    {
        bool ccd = b.Type == MotionType.Dynamic && HasSolidCollider(b) && (b.GuardRadius == 0f || _world.Settings.UseCcdForSmallBodies);
        if (b.Jb.EnableCcd != ccd) b.Jb.EnableCcd = ccd;
    }

    private void SyncDynamics(PhysicsBody b, Rigidbody rb)
    {
        float mass = rb.SafeMass;
        if (mass != b.AppliedMass)
        {
            b.Jb.SetMassInertia(mass);
            b.AppliedMass = mass;
        }
        if (rb.useGravity != b.AppliedGravity || b.AppliedDt < 0f)
        {
            b.Jb.AffectedByGravity = rb.useGravity;
            b.AppliedGravity = rb.useGravity;
        }
        float dt = _world.Dt;
        if (rb.drag != b.AppliedDrag || rb.angularDrag != b.AppliedAngularDrag || dt != b.AppliedDt)
        {
            b.Jb.Damping = (StepDamping(rb.drag, dt), StepDamping(rb.angularDrag, dt));
            b.AppliedDrag = rb.drag;
            b.AppliedAngularDrag = rb.angularDrag;
            b.AppliedDt = dt;
        }
    }

    public static bool HasSolidCollider(PhysicsBody b)
    {
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].isTrigger) return true;
        return false;
    }

    // Jitter damps by a factor per step; authored damping is per second.
    internal static float StepDamping(float perSecond, float dt) =>
        perSecond > 0f && float.IsFinite(perSecond) ? Math.Clamp(1f - MathF.Exp(-perSecond * dt), 0f, 1f) : 0f;
}
