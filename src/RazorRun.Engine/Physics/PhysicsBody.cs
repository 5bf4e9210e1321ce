using System.Numerics;
using System.Runtime.CompilerServices;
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

    // isTrigger of each collider (bit per collider) as the shapes were last built.
    public ulong TriggerBits;

    // Whether a component on the object takes trigger hooks, and what the broad phase last paired the body's
    // shapes under (motion type, listening, triggers, layer): see PhysicsWorld.PairFilter.
    public bool Listens;
    public (MotionType Type, bool Listens, ulong Triggers, int Layer) PairKey;

    // Bodies thinner than this get a path check after each step (see PhysicsWorld.GuardThickness); 0 = none.
    public float GuardRadius;
    public Vector3 GuardFrom;
    public int GuardStep;

    // Settings last pushed to Jitter, so a sync only touches what changed.
    public float AppliedMass = -1f;
    public bool AppliedGravity = true;
    public float AppliedDrag = -1f;
    public float AppliedAngularDrag = -1f;
    public float AppliedDt = -1f;

    private Collider? _single;
    private Dictionary<RigidBodyShape, Collider>? _owners;

    public readonly Action<Transform> OnTransformChanged;
    // Held so that unsubscribing does not build new delegates (bodies come and go while a level runs).
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;

    public PhysicsBody(PhysicsWorld world, SceneObject obj, RigidBody jb)
    {
        World = world;
        Object = obj;
        Transform = obj.Transform;
        Jb = jb;
        jb.Tag = this;
        OnTransformChanged = TransformChanged;
        Transform.Changed += OnTransformChanged;
        _onBeginCollide = BeginCollide;
        _onEndCollide = EndCollide;
        jb.BeginCollide += _onBeginCollide;
        jb.EndCollide += _onEndCollide;
    }

    public bool IsDynamic => Type == MotionType.Dynamic;

    // Jitter keeps each body's contacts in a set that is created empty and sized by its first contact. A shaved
    // strand meets the skin for the first time mid-level; sizing the set when the body can first move keeps that
    // frame from allocating. Should the field ever go, the set simply grows on first use as before.
    private static bool _canReserve = true;

    // A thin strand tumbling over a fine mesh touches up to a dozen or so triangles at once (one contact each); the
    // mesh itself holds the contacts of everything lying on it (a level's worth of thrown strands).
    public const int MovingBodyContacts = 16;
    public const int MeshContacts = 2048;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(RigidBody body);

    public void ReserveContacts(int capacity)
    {
        if (!_canReserve) return;
        try { ContactSet(Jb).EnsureCapacity(capacity); }
        catch (MissingFieldException) { _canReserve = false; }
    }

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

    public void Wake() { if (Type != MotionType.Static) Jb.SetActivationState(true); }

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
        World.MarkDirty(this);
    }

    // Both bodies of a pair raise the event; the first body's report stands for the pair.
    private void BeginCollide(Arbiter a) { if (a.Body1 == Jb) World.RecordContact(a, true); }
    private void EndCollide(Arbiter a) { if (a.Body1 == Jb) World.RecordContact(a, false); }

    public void Detach()
    {
        Transform.Changed -= OnTransformChanged;
        Jb.BeginCollide -= _onBeginCollide;
        Jb.EndCollide -= _onEndCollide;
    }
}
