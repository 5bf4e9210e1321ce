using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>The Jitter body behind one scene object's colliders and rigid body, with the bookkeeping to keep both in step.</summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly SceneObject Object;
    public readonly Transform Transform;
    public readonly RigidBody Jb;
    public readonly List<Collider> Colliders = new(2);
    public Rigidbody? Rigidbody;
    public MotionType Type = MotionType.Static;
    public bool HasMesh;
    public bool Removed;

    // Goes with the whole world at a scene teardown (see PhysicsWorld.BeginTeardown): until it is removed, changes
    // to it are not worth making, since Jitter's world is replaced at the teardown's end.
    public bool Doomed;

    // Found with a bad pose, velocity or shape: kept out of the step until it is switched off (see BodyQuarantine).
    public bool Faulted;

    // Shape inputs the current shapes were built from.
    public Vector3 Scale;
    public int Signature;

    // Membership flags for the world's work lists, so each body is listed once.
    public bool InDirty;
    public bool InMoving;
    public bool InForces;
    public bool WritingBack;
    public int MovedStep;

    // Last step in which we placed, rebuilt or retyped the body: Jitter may not report a resting pair after that.
    public int TouchedStep;
    public bool InResync;
    public bool InHookChanges;

    // isTrigger of each collider (bit per collider) as the shapes were last built.
    public ulong TriggerBits;

    // Whether a component on the object takes trigger hooks, and what the broad phase last paired the body's
    // shapes under (motion type, listening, triggers, layer): see PairRules.
    public bool Listens;
    public (MotionType Type, bool Listens, ulong Triggers, int Layer) PairKey;

    // Kept out of Jitter's broad phase as a quiet trigger (see QuietTriggers): its shapes are not in the tree, and
    // from QuietHead on in the quiet grid (-1: none), filed under QuietLayer. InListeners: in the list of bodies
    // that look for quiet triggers before each step. InQuietWaiting: qualifies, waits to fall asleep.
    public bool OutOfTree;
    public int QuietHead = -1;
    public int QuietLayer;
    public bool InListeners;
    public bool InQuietWaiting;

    // Bodies thinner than this get a path check after each step (see TunnellingGuard); 0 = none.
    public float GuardRadius;
    public Vector3 GuardFrom;
    public int GuardStep;

    // As a surface the tunnelling guard checks paths against (see GuardSurfaces): its layer (-1: none), whether it
    // moves, and its shapes in the surface tree of its layer.
    public int SurfaceLayer = -1;
    public bool SurfaceMoving;
    public int SurfaceTreeLayer = -1;
    public List<Jitter2.Collision.IDynamicTreeProxy>? SurfaceProxies;

    // Settings last pushed to Jitter, so a sync only touches what changed.
    public float AppliedMass = -1f;
    public bool AppliedGravity = true;
    public float AppliedDrag = -1f;
    public float AppliedAngularDrag = -1f;
    public float AppliedDt = -1f;

    private Collider? _single;
    private Dictionary<RigidBodyShape, Collider>? _owners;

    // Held so that unsubscribing does not build new delegates (bodies come and go while a scene runs).
    private readonly Action<Transform> _onTransformChanged;
    private readonly Action<SceneObject, ObjectChange> _onObjectChanged;
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;

    public PhysicsBody(PhysicsWorld world, SceneObject obj, RigidBody jb)
    {
        World = world;
        Object = obj;
        Transform = obj.Transform;
        Jb = jb;
        jb.Tag = this;
        _onTransformChanged = TransformChanged;
        Transform.Changed += _onTransformChanged;
        _onObjectChanged = ObjectChanged;
        obj.Changed += _onObjectChanged;
        _onBeginCollide = BeginCollide;
        _onEndCollide = EndCollide;
        jb.BeginCollide += _onBeginCollide;
        jb.EndCollide += _onEndCollide;
    }

    public bool IsDynamic => Type == MotionType.Dynamic;

    public Vector3 Velocity => PhysicsMath.ToN(Jb.Velocity);
    public Vector3 AngularVelocity => PhysicsMath.ToN(Jb.AngularVelocity);

    public void SetVelocity(Vector3 v)
    {
        if (Type != MotionType.Dynamic || !MathEx.IsFinite(v)) return;
        Jb.Velocity = PhysicsMath.ToJ(v);
        Jb.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 w)
    {
        if (Type != MotionType.Dynamic || !MathEx.IsFinite(w)) return;
        Jb.AngularVelocity = PhysicsMath.ToJ(ClampSpin(w));
        Jb.SetActivationState(true);
    }

    public Vector3 ClampSpin(Vector3 w)
    {
        float max = Rigidbody?.maxAngularVelocity ?? float.MaxValue;
        if (!(max >= 0f)) return w;
        float len2 = w.LengthSquared();
        return len2 > max * max ? w * (max / MathF.Sqrt(len2)) : w;
    }

    public Vector3 ApplyInverseInertia(Vector3 torque)
    {
        var inv = Jb.Data.InverseInertiaWorld;
        var t = PhysicsMath.ToJ(torque);
        return PhysicsMath.ToN(JVector.Transform(t, inv));
    }

    public void Wake()
    {
        if (Type == MotionType.Static) return;
        World.Quiet.Release(this);
        Jb.SetActivationState(true);
    }

    /// <summary>The collider that owns <paramref name="shape"/>; safe to call from the step's worker threads.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (_single != null) return _single;
        return _owners != null && _owners.TryGetValue(shape, out var c) ? c : null;
    }

    /// <summary>The collider a solid contact is reported with: the first solid one.</summary>
    public Collider? PrimaryCollider
    {
        get
        {
            for (int i = 0; i < Colliders.Count; i++) if (!Colliders[i].isTrigger) return Colliders[i];
            return Colliders.Count > 0 ? Colliders[0] : null;
        }
    }

    public void IndexShapes()
    {
        _single = null;
        _owners = null;
        if (Colliders.Count == 1) { _single = Colliders[0]; return; }
        if (Colliders.Count == 0) return;
        _owners = new Dictionary<RigidBodyShape, Collider>(ReferenceEqualityComparer.Instance);
        foreach (var c in Colliders)
            foreach (var s in c.Shapes) _owners[s] = c;
    }

    public ulong ComputeTriggerBits()
    {
        ulong bits = 0;
        for (int i = 0; i < Colliders.Count && i < 64; i++) if (Colliders[i].isTrigger) bits |= 1UL << i;
        return bits;
    }

    public (MotionType Type, bool Listens, ulong Triggers, int Layer) ComputePairKey() => (Type, Listens, ComputeTriggerBits(), Object.Layer);

    public int ComputeSignature()
    {
        int h = Colliders.Count;
        for (int i = 0; i < Colliders.Count; i++) h = HashCode.Combine(h, Colliders[i].ShapeSignature());
        return h;
    }

    private void TransformChanged(Transform t)
    {
        if (WritingBack || Removed) return;
        World.Poses.MarkDirty(this);
    }

    // The layer, or the components that take trigger hooks: look at the body again before the next step.
    private void ObjectChanged(SceneObject obj, ObjectChange change)
    {
        if (Removed || World.Disposed) return;
        if (change == ObjectChange.Components)
        {
            bool listens = BodyRegistry.ListensToTriggers(obj);
            if (listens == Listens) return;
            Listens = listens;
        }
        World.Sync.Queue(this);
    }

    // Both bodies of a pair raise the event; the first body's report stands for the pair.
    private void BeginCollide(Arbiter a) { if (a.Body1 == Jb) World.Contacts.Record(a, true); }
    private void EndCollide(Arbiter a) { if (a.Body1 == Jb) World.Contacts.Record(a, false); }

    public void Detach()
    {
        Transform.Changed -= _onTransformChanged;
        Object.Changed -= _onObjectChanged;
        Jb.BeginCollide -= _onBeginCollide;
        Jb.EndCollide -= _onEndCollide;
    }
}
