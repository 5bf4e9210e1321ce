using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// The runtime's physics world on Jitter2. Colliders and rigid bodies register themselves with it; each fixed step
/// it pulls moved transforms in, steps the simulation (deterministic solver), writes dynamic poses back and then runs
/// the trigger and collision hooks in a stable order (object id, then component position).
/// Only bodies whose transform changed, kinematic bodies that are moving and awake dynamic bodies cost anything per step.
/// </summary>
public sealed class PhysicsWorld : IBroadPhaseFilter
{
    private readonly World _world;

    // Room made up front in the per-step lists: a level throws, lands and puts away this many bodies in a step at
    // its busiest, and growing them mid-level would allocate in a frame.
    private const int EventRoom = 256;

    private readonly List<PhysicsBody> _dirty = new(EventRoom);
    private readonly List<PhysicsBody> _moving = new(EventRoom);
    private readonly List<PhysicsBody> _forces = new(EventRoom);
    private readonly List<PhysicsBody> _resync = new(EventRoom);
    private readonly List<long> _parting = new(EventRoom);
    private readonly List<RigidBodyShape> _shapeScratch = new(EventRoom);

    // Trigger overlaps: recorded by the broad-phase filter (possibly on worker threads), diffed after the step.
    private readonly object _recordLock = new();
    private List<TriggerPair> _seen = new(EventRoom);
    private List<TriggerPair> _overlapping = new(EventRoom);
    private readonly List<TriggerPair> _triggerEnters = new(EventRoom);
    private readonly List<TriggerPair> _triggerExits = new(EventRoom);
    private List<TriggerPair> _scratchPairs = new(EventRoom);
    private readonly List<PhysicsBody> _flipped = new(EventRoom);
    private readonly List<Arbiter> _arbiterScratch = new(EventRoom);

    // Solid contacts: Jitter reports arbiters (one per shape pair); we count them per body pair.
    private readonly List<ContactEvent> _contactEvents = new(EventRoom);
    private readonly Dictionary<long, ContactCount> _contacts = new(EventRoom * 4);
    private readonly List<ContactNotice> _notices = new(EventRoom);

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private readonly DynamicTree.RayCastFilterPre _guardPre;
    private readonly Action? _prunePairs;
    private PhysicsBody? _guardSelf;

    // Bit b of _ignoredLayers[a]: layers a and b pass through each other.
    private readonly int[] _ignoredLayers = new int[32];
    private bool _anyIgnoredLayers;

    private float _dt = 0.02f;
    private int _stepIndex;
    private int _colliderSerial;
    private int _islandRoom;
    private bool _stepping;
    private bool _threadsStarted;
    private bool _unlisting;
    private bool _disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = this,
            CcdVelocityThreshold = 1f,
            CcdIterations = 4,
        };
        _world.DynamicTree.Filter = PairFilter;
        JitterInternals.ReserveArbiters(_world);
        NarrowPhaseWarmUp.Run();
        _prunePairs = JitterInternals.PairPruner(_world.DynamicTree);
        _rayPre = RayPreFilter;
        _guardPre = GuardPreFilter;
        _rayPost = static r => r.Lambda > 0f;
    }

    public Runtime Runtime { get; }

    // The broad phase lists a pair when a moving shape's box reaches another's, and drops pairs whose boxes have
    // parted only as it sweeps its list, a small share of it each step. A thrown strand meets new skin triangles
    // every few steps, so most of the list would be pairs left behind, each looked at every step. Sweeping a few
    // shares more before each step keeps the list to the pairs that still touch; should the library change, the
    // sweep stays at its own pace.
    private const int ExtraPairSweeps = 8;

    /// <summary>Gravity in world units per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => PhysicsMath.ToN(_world.Gravity);
        set => _world.Gravity = PhysicsMath.ToJ(value);
    }

    /// <summary>Whether ray casts meet trigger colliders (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Step on Jitter's worker threads once at least <see cref="MultithreadThreshold"/> bodies are awake (the outcome is the same either way).</summary>
    public bool AllowMultithreading { get; set; } = true;

    /// <summary>Awake bodies from which stepping goes multithreaded; below it the thread wake-up costs more than it saves.</summary>
    public int MultithreadThreshold { get; set; } = 300;

    /// <summary>Solver substeps per physics step (1 by default; more is stiffer and slower).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>A kinematic body asked to move faster than this (units/s, or rad/s for turning) is placed instead of swept.</summary>
    public float KinematicTeleportSpeed { get; set; } = 60f;

    /// <summary>
    /// Dynamic bodies thinner than this (half the thinnest extent, world units) get their centre's path checked after
    /// every step: Jitter's continuous detection misses small tumbling shapes (a 0.02-radius capsule spinning at
    /// 30 rad/s passed a triangle mesh 3 times in 100 even with four CCD passes). If the centre crossed the front
    /// of a static or kinematic surface, the body is put back on the surface and loses its speed into it.
    /// </summary>
    public float GuardThickness { get; set; } = 0.15f;

    // Slow bodies (moving less than half their radius per step) are checked every few steps over the whole path
    // since the last check: they can only sink slowly, and a short chord cannot dip through a gently curved surface.
    private const int SlowGuardInterval = 4;

    /// <summary>Also run Jitter's continuous detection on bodies under <see cref="GuardThickness"/> (off: the path check covers them far cheaper).</summary>
    public bool UseCcdForSmallBodies { get; set; }

    /// <summary>Bodies in the world (one per object with colliders or a rigid body).</summary>
    public int BodyCount => _world.RigidBodies.Count - 1;

    /// <summary>Bodies the last step simulated (awake dynamic and moving kinematic ones).</summary>
    public int ActiveBodyCount => _world.RigidBodies.ActiveCount;

    internal World JitterWorld => _world;

    /// <summary>Shape pairs the broad phase lists now (each is looked at every step).</summary>
    internal int ListedPairs => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>Makes solid colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (triggers still report).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "Layers are 0..31.");
        if (ignore) { _ignoredLayers[a] |= 1 << b; _ignoredLayers[b] |= 1 << a; }
        else { _ignoredLayers[a] &= ~(1 << b); _ignoredLayers[b] &= ~(1 << a); }
        _anyIgnoredLayers = false;
        for (int i = 0; i < 32; i++) _anyIgnoredLayers |= _ignoredLayers[i] != 0;
        // Pairs of those layers may have been left out of (or kept in) the broad phase: let it list them again.
        if (!_disposed) _world.DynamicTree.Filter = PairFilter;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_ignoredLayers[a] & (1 << b)) != 0;

    // ---- queries ----

    /// <summary>Casts a ray against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, Layers.All, out hit);

    /// <summary>
    /// Casts a ray and reports the nearest collider on a layer in <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>. A ray that starts inside a shape does not hit that shape.
    /// Mesh triangles are met only from their front (counter-clockwise) side.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (_disposed || !(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f) || !MathEx.IsFinite(origin)) return false;
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayMask = layerMask;
        if (!_world.DynamicTree.RayCast(PhysicsMath.ToJ(origin), PhysicsMath.ToJ(dir), max, _rayPre, _rayPost,
                out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody body || body.ColliderOf(shape) is not { } collider) return false;
        var n = PhysicsMath.ToN(normal);
        float nl = n.Length();
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = nl > 1e-12f ? n / nl : -dir,
            distance = lambda,
            collider = collider,
        };
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody body) return false;
        var c = body.ColliderOf(shape);
        if (c == null) return false;
        if (c.isTrigger && !QueriesHitTriggers) return false;
        return ((1 << c.Object.Layer) & _rayMask) != 0;
    }

    // ---- registration (from the components' enable and disable hooks) ----

    internal void AddCollider(Collider c)
    {
        if (c.Body != null || _disposed) return;
        var b = BodyFor(c.Object, create: true)!;
        c.Body = b;
        var comps = c.Object.Components;
        int index = 0;
        for (int i = 0; i < comps.Count; i++) if (ReferenceEquals(comps[i], c)) { index = i; break; }
        if (c.Serial == 0) c.Serial = ++_colliderSerial;
        c.SortKey = ((long)c.Object.Id << 16) | (uint)Math.Min(index, 0xFFFF);
        // Keep colliders in component order so shape building and event order do not depend on enable order.
        int at = b.Colliders.Count;
        while (at > 0 && b.Colliders[at - 1].SortKey > c.SortKey) at--;
        b.Colliders.Insert(at, c);
        RebuildShapes(b);
        QueueResync(b);
    }

    internal void RemoveCollider(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        c.Body = null;
        b.Colliders.Remove(c);
        c.Shapes.Clear();
        if (b.Colliders.Count == 0 && b.Rigidbody == null) DestroyBody(b);
        else RebuildShapes(b);
    }

    internal void AttachRigidbody(Rigidbody rb)
    {
        if (rb.Body != null || _disposed) return;
        var b = BodyFor(rb.Object, create: true)!;
        if (b.Rigidbody != null && !ReferenceEquals(b.Rigidbody, rb))
        {
            Runtime.Log.Warning($"[PHYSICS] '{rb.Object.Path}' has more than one Rigidbody; only the first moves it.");
            return;
        }
        b.Rigidbody = rb;
        rb.Body = b;
        b.ReserveContacts(PhysicsBody.MovingBodyContacts);
        SyncSettings(b);
        if (b.IsDynamic)
        {
            b.SetVelocity(rb.PendingVelocity);
            b.SetAngularVelocity(rb.PendingAngularVelocity);
        }
        rb.PendingVelocity = rb.PendingAngularVelocity = default;
        if (rb.HasAccumulated) QueueForces(b);
        // Code often sets fields right after AddComponent (isKinematic, mass): look again before the next step.
        QueueResync(b);
    }

    private void QueueResync(PhysicsBody b)
    {
        if (b.InResync) return;
        b.InResync = true;
        _resync.Add(b);
    }

    internal void DetachRigidbody(Rigidbody rb)
    {
        var b = rb.Body;
        if (b == null) return;
        rb.PendingVelocity = b.Velocity;
        rb.PendingAngularVelocity = b.AngularVelocity;
        rb.Body = null;
        b.Rigidbody = null;
        if (b.Colliders.Count == 0) DestroyBody(b);
        else SyncSettings(b);
    }

    private PhysicsBody? BodyFor(SceneObject obj, bool create)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { Body: { } cb } && !cb.Removed) return cb;
            if (comps[i] is Rigidbody { Body: { } rb } && !rb.Removed) return rb;
        }
        if (!create) return null;
        var jb = _world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Position = PhysicsMath.ToJ(obj.Transform.Position);
        jb.Orientation = PhysicsMath.ToJ(obj.Transform.Rotation);
        jb.Damping = (0f, 0f);
        if (!_threadsStarted && AllowMultithreading && BodyCount >= MultithreadThreshold) StartThreads();
        // Room in the solver's list of islands grows with the bodies, while a level loads, not when they move.
        if (BodyCount > _islandRoom)
        {
            _islandRoom = 2 * BodyCount;
            JitterInternals.ReserveIslands(_world, _islandRoom);
        }
        return new PhysicsBody(this, obj, jb) { Scale = obj.Transform.LossyScale };
    }

    // A scene this big will step on Jitter's worker threads once enough of it is awake: start them, and set up what
    // the first contacts need, while the scene loads rather than in the middle of play.
    private void StartThreads()
    {
        _threadsStarted = true;
        _ = Jitter2.Parallelization.ThreadPool.Instance;
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(CollisionManifold).TypeHandle);
    }

    private void DestroyBody(PhysicsBody b)
    {
        if (b.Removed) return;
        if (_stepping) throw new InvalidOperationException("Physics bodies cannot be removed during the physics step.");
        b.Removed = true;
        b.Detach();
        DropContacts(b);
        if (_disposed) return;
        _unlisting = true;
        try { _world.Remove(b.Jb); }
        finally { _unlisting = false; }
    }

    internal void RebuildShapes(PhysicsBody b)
    {
        if (b.Removed || _disposed) return;
        _unlisting = true;
        try { b.Jb.ClearShapes(MassInertiaUpdateMode.Preserve); }
        finally { _unlisting = false; }
        var scale = b.Transform.LossyScale;
        b.Scale = scale;
        b.HasMesh = false;
        _shapeScratch.Clear();
        foreach (var c in b.Colliders)
        {
            c.Shapes.Clear();
            c.BuildShapes(scale, c.Shapes, Runtime.Log);
            if (c.IsMesh) b.HasMesh = true;
            _shapeScratch.AddRange(c.Shapes);
        }
        b.Listens = ListensToTriggers(b.Object);
        b.PairKey = b.ComputePairKey();
        if (_shapeScratch.Count > 0) b.Jb.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        b.IndexShapes();
        if (b.HasMesh) b.ReserveContacts(PhysicsBody.MeshContacts);
        b.Signature = b.ComputeSignature();
        b.TriggerBits = b.ComputeTriggerBits();
        b.GuardRadius = GuardRadiusOf(b);
        b.TouchedStep = _stepIndex + 1;
        b.AppliedMass = -1f;
        // Jitter drops the old shapes' contacts without telling; forget ours too.
        DropContacts(b);
        SyncSettings(b);
    }

    // Half the thinnest solid collider, when that is under GuardThickness; 0 for bodies Jitter's own detection covers.
    private float GuardRadiusOf(PhysicsBody b)
    {
        float thin = float.PositiveInfinity;
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].isTrigger) thin = MathF.Min(thin, colliders[i].Thickness(b.Scale));
        return thin < GuardThickness ? MathF.Max(thin, Collider.MinExtent) : 0f;
    }

    /// <summary>Brings the Jitter body in line with the authored rigid body and collider values.</summary>
    internal void SyncSettings(PhysicsBody b)
    {
        if (b.Removed || _disposed) return;
        if (b.ComputeSignature() != b.Signature) { RebuildShapes(b); return; }
        var rb = b.Rigidbody;
        var want = rb == null ? MotionType.Static : rb.isKinematic || b.HasMesh ? MotionType.Kinematic : MotionType.Dynamic;
        // Triggers that turned solid (a shaved strand) had no contacts to drop: record them now (solids turning into
        // triggers while touching something have their contacts dropped at the next step).
        ulong bits = b.ComputeTriggerBits();
        if (bits != b.TriggerBits && (bits & ~b.TriggerBits) == 0) b.TriggerBits = bits;
        // A trigger that turned solid is now thin enough to need the path check.
        float guard = GuardRadiusOf(b);
        if (guard != b.GuardRadius)
        {
            if (b.GuardRadius == 0f) b.GuardFrom = PhysicsMath.ToN(b.Jb.Position);
            b.GuardRadius = guard;
        }
        if (want != b.Type)
        {
            b.Type = want;
            b.Jb.MotionType = want;
            if (want == MotionType.Kinematic)
            {
                b.Jb.Velocity = JVector.Zero;
                b.Jb.AngularVelocity = JVector.Zero;
            }
            b.GuardFrom = PhysicsMath.ToN(b.Jb.Position);
            b.GuardStep = _stepIndex - (b.Object.Id & (SlowGuardInterval - 1)); // spread slow checks over the steps
            b.AppliedMass = -1f;
            b.TouchedStep = _stepIndex + 1;
            if (want != MotionType.Static) b.Jb.SetActivationState(true);
        }
        // A body of triggers only makes no contacts to sweep for. A shaved strand is one for a moment (it turns
        // dynamic before its capsule turns solid), and switching detection on and off again for each of them would
        // only churn Jitter's list of swept bodies, growing it in the middle of a level.
        bool ccd = want == MotionType.Dynamic && HasSolidCollider(b) && (b.GuardRadius == 0f || UseCcdForSmallBodies);
        if (b.Jb.EnableCcd != ccd) b.Jb.EnableCcd = ccd;
        var key = b.ComputePairKey();
        if (key != b.PairKey && !_stepping)
        {
            b.PairKey = key;
            Repair(b);
        }
        if (want != MotionType.Dynamic || rb == null) return;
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
        if (rb.drag != b.AppliedDrag || rb.angularDrag != b.AppliedAngularDrag || _dt != b.AppliedDt)
        {
            b.Jb.Damping = (StepDamping(rb.drag, _dt), StepDamping(rb.angularDrag, _dt));
            b.AppliedDrag = rb.drag;
            b.AppliedAngularDrag = rb.angularDrag;
            b.AppliedDt = _dt;
        }
    }

    private static bool HasSolidCollider(PhysicsBody b)
    {
        var colliders = b.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].isTrigger) return true;
        return false;
    }

    // Jitter damps by a factor per step; authored damping is per second.
    private static float StepDamping(float perSecond, float dt) =>
        perSecond > 0f && float.IsFinite(perSecond) ? Math.Clamp(1f - MathF.Exp(-perSecond * dt), 0f, 1f) : 0f;

    internal void MarkDirty(PhysicsBody b)
    {
        if (b.InDirty) return;
        b.InDirty = true;
        _dirty.Add(b);
    }

    internal void QueueForces(PhysicsBody b)
    {
        if (b.InForces) return;
        b.InForces = true;
        _forces.Add(b);
    }

    // ---- the step ----

    /// <summary>Advances the simulation by one fixed step and dispatches contact hooks.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        if (dt != _dt) _dt = dt;
        _stepIndex++;

        for (int i = 0; i < _resync.Count; i++)
        {
            _resync[i].InResync = false;
            SyncSettings(_resync[i]);
        }
        _resync.Clear();
        PullMovedTransforms(dt);
        StopIdleKinematics();
        CheckTriggerFlips();
        ApplyForces(dt);

        if (_prunePairs != null) for (int i = 0; i < ExtraPairSweeps; i++) _prunePairs();

        bool multi = AllowMultithreading && _world.RigidBodies.ActiveCount >= MultithreadThreshold;
        _stepping = true;
        try { _world.Step(dt, multi); }
        finally { _stepping = false; }

        WriteBackPoses();
        DiffTriggers();
        CountContacts();
        Dispatch();
    }

    private void PullMovedTransforms(float dt)
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var b = _dirty[i];
            b.InDirty = false;
            if (b.Removed) continue;
            var t = b.Transform;
            if (t.LossyScale != b.Scale) RebuildShapes(b);
            else SyncSettings(b);
            if (b.Removed) continue;
            b.TouchedStep = _stepIndex;
            var pos = t.Position;
            var rot = t.Rotation;
            switch (b.Type)
            {
                case MotionType.Kinematic:
                    Drive(b, pos, rot, dt);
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
                    break;
            }
        }
        _dirty.Clear();
    }

    // Kinematic bodies move by velocity so that they push dynamic bodies through contacts instead of overlapping them.
    private void Drive(PhysicsBody b, Vector3 target, Quaternion targetRot, float dt)
    {
        var jb = b.Jb;
        var delta = target - PhysicsMath.ToN(jb.Position);
        if (delta.Length() > KinematicTeleportSpeed * dt)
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
        else if (angle > KinematicTeleportSpeed * dt)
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
        b.MovedStep = _stepIndex;
        if (!b.InMoving) { b.InMoving = true; _moving.Add(b); }
    }

    // A kinematic body whose transform held still since the last step stops exactly on it, and may then fall asleep.
    private void StopIdleKinematics()
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var b = _moving[i];
            if (!b.Removed && b.Type == MotionType.Kinematic && b.MovedStep == _stepIndex) continue;
            if (!b.Removed && b.Type == MotionType.Kinematic)
            {
                b.Jb.Velocity = JVector.Zero;
                b.Jb.AngularVelocity = JVector.Zero;
                b.Jb.Position = PhysicsMath.ToJ(b.Transform.Position);
                b.Jb.Orientation = PhysicsMath.ToJ(b.Transform.Rotation);
                b.TouchedStep = _stepIndex;
            }
            b.InMoving = false;
            int last = _moving.Count - 1;
            _moving[i] = _moving[last];
            _moving.RemoveAt(last);
        }
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _forces.Count; i++)
        {
            var b = _forces[i];
            b.InForces = false;
            var rb = b.Rigidbody;
            if (rb == null) continue;
            if (!b.Removed && b.IsDynamic && rb.HasAccumulated)
            {
                var dv = (rb.AccumulatedForce / rb.SafeMass + rb.AccumulatedAcceleration) * dt;
                var dw = (b.ApplyInverseInertia(rb.AccumulatedTorque) + rb.AccumulatedAngularAcceleration) * dt;
                if (dv != Vector3.Zero) b.SetVelocity(b.Velocity + dv);
                if (dw != Vector3.Zero) b.SetAngularVelocity(b.AngularVelocity + dw);
            }
            rb.ClearAccumulated();
        }
        _forces.Clear();
    }

    private void WriteBackPoses()
    {
        var active = _world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var jb = active[i];
            if (jb.Tag is not PhysicsBody b || b.Type != MotionType.Dynamic || b.Removed) continue;
            var w = PhysicsMath.ToN(jb.AngularVelocity);
            var clamped = b.ClampSpin(w);
            if (clamped != w) jb.AngularVelocity = PhysicsMath.ToJ(clamped);
            var now = PhysicsMath.ToN(jb.Position);
            if (b.GuardRadius > 0f)
            {
                float r = b.GuardRadius;
                bool fast = Vector3.DistanceSquared(now, b.Transform.Position) > 0.25f * r * r;
                if (fast || _stepIndex - b.GuardStep >= SlowGuardInterval)
                {
                    now = GuardPath(b, b.GuardFrom, now);
                    b.GuardFrom = now;
                    b.GuardStep = _stepIndex;
                }
            }
            b.WritingBack = true;
            try { b.Transform.SetPositionAndRotation(now, PhysicsMath.ToN(jb.Orientation)); }
            finally { b.WritingBack = false; }
        }
    }

    // The transform still holds the pose from before the step: the segment to the new centre must not cross a surface.
    private Vector3 GuardPath(PhysicsBody b, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len2 = d.LengthSquared();
        float r = b.GuardRadius;
        if (len2 < 1e-12f) return to;
        float len = MathF.Sqrt(len2);
        var dir = d / len;
        _guardSelf = b;
        bool hit = _world.DynamicTree.RayCast(PhysicsMath.ToJ(from), PhysicsMath.ToJ(dir), len, _guardPre, _rayPost,
            out _, out var jn, out var lambda);
        _guardSelf = null;
        if (!hit) return to;
        var n = PhysicsMath.ToN(jn);
        float nl = n.Length();
        if (nl < 1e-12f) return to;
        n /= nl;
        var placed = from + dir * lambda + n * r;
        var jb = b.Jb;
        jb.Position = PhysicsMath.ToJ(placed);
        var v = PhysicsMath.ToN(jb.Velocity);
        float into = Vector3.Dot(v, n);
        if (into < 0f) jb.Velocity = PhysicsMath.ToJ(v - into * n);
        return placed;
    }

    private bool GuardPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody body) return false;
        if (ReferenceEquals(body, _guardSelf) || body.Type == MotionType.Dynamic) return false;
        var c = body.ColliderOf(shape);
        return c != null && !c.isTrigger;
    }

    // ---- pairing ----

    /// <summary>
    /// Whether two shapes may ever matter to each other, asked when the broad phase lists a pair and again each step.
    /// Pairs that can never make a contact or a trigger event (two resting strands, a strand beside the skin, a
    /// thrown strand passing a standing one) are kept out of the broad phase's list altogether, so its cost follows
    /// the pairs that do something, not how crowded the level is. The answer depends on each body's
    /// <see cref="PhysicsBody.PairKey"/>; when that changes the body's shapes are listed again (<see cref="Repair"/>).
    /// </summary>
    private bool PairFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
        // Taking shapes out: drop every pair they may have been listed in, whatever the bodies are now.
        if (_unlisting) return true;
        if (sa.RigidBody.Tag is not PhysicsBody ba || sb.RigidBody.Tag is not PhysicsBody bb) return true;
        var ca = ba.ColliderOf(sa);
        var cb = bb.ColliderOf(sb);
        if (ca == null || cb == null) return true;
        if (ca.isTrigger || cb.isTrigger) return ba.Listens || bb.Listens;
        if (ba.Type != MotionType.Dynamic && bb.Type != MotionType.Dynamic) return false;
        return LayersCollide(ca, cb);
    }

    private bool LayersCollide(Collider a, Collider b) =>
        !_anyIgnoredLayers || (_ignoredLayers[a.Object.Layer] & (1 << b.Object.Layer)) == 0;

    // The body turned dynamic, solid, listening or changed layer: the broad phase lists its shapes' pairs again.
    private void Repair(PhysicsBody b)
    {
        if (b.Removed || _disposed) return;
        var tree = _world.DynamicTree;
        var shapes = b.Jb.Shapes;
        _unlisting = true;
        try { for (int i = 0; i < shapes.Count; i++) tree.RemoveProxy(shapes[i]); }
        finally { _unlisting = false; }
        bool active = b.Jb.IsActive;
        for (int i = 0; i < shapes.Count; i++) tree.AddProxy(shapes[i], active);
    }

    /// <summary>A component that listens for triggers came or went, or the layer changed: look at the object's body again before the next step.</summary>
    internal void ObjectChanged(SceneObject obj)
    {
        if (_disposed) return;
        var b = BodyFor(obj, create: false);
        if (b == null) return;
        b.Listens = ListensToTriggers(obj);
        QueueResync(b);
    }

    // ---- triggers ----

    /// <summary>Broad-phase filter: trigger pairs are tested for overlap and recorded, and never become contacts.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (sa.RigidBody.Tag is not PhysicsBody ba || sb.RigidBody.Tag is not PhysicsBody bb) return true;
        var ca = ba.ColliderOf(sa);
        var cb = bb.ColliderOf(sb);
        if (ca == null || cb == null) return true;
        if (!ca.isTrigger && !cb.isTrigger) return LayersCollide(ca, cb);
        // Nobody to tell (two hair strands side by side): no need to test or track the pair at all.
        if (!ba.Listens && !bb.Listens) return false;
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb))
        {
            var pair = ca.SortKey < cb.SortKey ? new TriggerPair(ca, cb) : new TriggerPair(cb, ca);
            lock (_recordLock) _seen.Add(pair);
        }
        return false;
    }

    internal static bool ListensToTriggers(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (ListensToTriggers(comps[i])) return true;
        return false;
    }

    internal static bool ListensToTriggers(Component c) => (c.HookSet & (HookSet.TriggerEnter | HookSet.TriggerExit)) != 0;

    private void DiffTriggers()
    {
        var seen = CollectionsMarshal.AsSpan(_seen);
        seen.Sort();
        // A mesh collider meets a trigger through many triangles: keep one record per collider pair.
        int n = 0;
        for (int i = 0; i < seen.Length; i++)
            if (n == 0 || seen[i].CompareTo(seen[n - 1]) != 0) seen[n++] = seen[i];
        _seen.RemoveRange(n, _seen.Count - n);

        // Merge into a fresh sorted list: pairs seen now, plus resting pairs Jitter no longer reports.
        var next = _scratchPairs;
        next.Clear();
        int a = 0, b = 0;
        while (a < _seen.Count || b < _overlapping.Count)
        {
            int cmp = a >= _seen.Count ? 1 : b >= _overlapping.Count ? -1 : _seen[a].CompareTo(_overlapping[b]);
            if (cmp < 0) { _triggerEnters.Add(_seen[a]); next.Add(_seen[a++]); }
            else if (cmp == 0) { next.Add(_seen[a++]); b++; }
            else
            {
                var p = _overlapping[b++];
                if (StillOverlapping(p)) next.Add(p);
                else _triggerExits.Add(p);
            }
        }
        _scratchPairs = _overlapping;
        _overlapping = next;
        _seen.Clear();
    }

    // Jitter stops reporting a pair once both bodies sleep. Nothing moved then, so the overlap holds; after we
    // placed or rebuilt one of them this step, look again ourselves.
    private bool StillOverlapping(in TriggerPair p)
    {
        var ba = p.A.Body;
        var bb = p.B.Body;
        if (ba == null || bb == null || ba.Removed || bb.Removed) return false;
        if (!p.A.isTrigger && !p.B.isTrigger) { ba.Wake(); bb.Wake(); return false; }
        if (ba.Jb.IsActive || bb.Jb.IsActive) return false;
        if (ba.TouchedStep < _stepIndex && bb.TouchedStep < _stepIndex) return true;
        return ShapesOverlap(p.A, p.B);
    }

    private static bool ShapesOverlap(Collider a, Collider b)
    {
        var ja = a.Body!.Jb;
        var jb = b.Body!.Jb;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        foreach (var sa in a.Shapes)
        {
            var boxA = sa.WorldBoundingBox;
            foreach (var sb in b.Shapes)
            {
                var boxB = sb.WorldBoundingBox;
                if (JBoundingBox.Disjoint(boxA, boxB)) continue;
                if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) return true;
            }
        }
        return false;
    }

    // A collider turned trigger (or back) while touching something: Jitter drops the body's contacts, its partners
    // hear the touch end and wake up.
    private void CheckTriggerFlips()
    {
        if (_contacts.Count == 0) return;
        foreach (var (_, entry) in _contacts)
        {
            if (!entry.A.Removed && entry.A.ComputeTriggerBits() != entry.A.TriggerBits) _flipped.Add(entry.A);
            if (!entry.B.Removed && entry.B.ComputeTriggerBits() != entry.B.TriggerBits) _flipped.Add(entry.B);
        }
        for (int i = 0; i < _flipped.Count; i++)
        {
            var b = _flipped[i];
            ulong bits = b.ComputeTriggerBits();
            if (b.Removed || bits == b.TriggerBits) continue;
            DropContacts(b);
            foreach (var arbiter in b.Jb.Contacts) _arbiterScratch.Add(arbiter);
            for (int k = 0; k < _arbiterScratch.Count; k++) _world.Remove(_arbiterScratch[k]);
            _arbiterScratch.Clear();
            b.TriggerBits = bits;
            b.TouchedStep = _stepIndex;
        }
        _flipped.Clear();
    }

    // ---- solid contacts ----

    internal void RecordContact(Arbiter arbiter, bool begin)
    {
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) return;
        var rel = b2.Velocity - b1.Velocity;
        var e = b1.Object.Id <= b2.Object.Id ? new ContactEvent(b1, b2, begin, rel) : new ContactEvent(b2, b1, begin, -rel);
        lock (_recordLock) _contactEvents.Add(e);
    }

    /// <summary>Steps a solid pair must stay apart before its exit is reported, so a contact that flickers
    /// (a bounce, a predicted contact handing over to a real one) reads as one touch.</summary>
    internal const int PartingSteps = 3;

    private void CountContacts()
    {
        var events = CollectionsMarshal.AsSpan(_contactEvents);
        events.Sort();
        for (int i = 0; i < events.Length; i++)
        {
            ref var e = ref events[i];
            if (e.A.Removed || e.B.Removed) continue;
            long key = e.Key;
            if (e.Begin)
            {
                ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool existed);
                if (!existed) entry = new ContactCount(e.A, e.B) { PartedStep = -1 };
                bool wasParting = entry.PartedStep >= 0;
                if (entry.Count++ == 0 && !wasParting) _notices.Add(new ContactNotice(e.A, e.B, true, e.RelativeVelocity));
                entry.PartedStep = -1;
            }
            else
            {
                ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, key);
                if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry) || entry.Count == 0) continue;
                if (--entry.Count == 0)
                {
                    entry.PartedStep = _stepIndex;
                    _parting.Add(key);
                }
            }
        }
        _contactEvents.Clear();

        for (int i = _parting.Count - 1; i >= 0; i--)
        {
            long key = _parting[i];
            ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_contacts, key);
            bool done = System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry) || entry.PartedStep < 0;
            if (!done && _stepIndex - entry.PartedStep >= PartingSteps)
            {
                _notices.Add(new ContactNotice(entry.A, entry.B, false, default));
                _contacts.Remove(key);
                done = true;
            }
            if (done)
            {
                int last = _parting.Count - 1;
                _parting[i] = _parting[last];
                _parting.RemoveAt(last);
            }
        }
    }

    // Removed bodies and rebuilt shapes lose their contacts without Jitter's end event: end them here.
    private void DropContacts(PhysicsBody b)
    {
        if (_contacts.Count == 0) return;
        foreach (var (key, entry) in _contacts)
        {
            if (!ReferenceEquals(entry.A, b) && !ReferenceEquals(entry.B, b)) continue;
            _contacts.Remove(key);
            (ReferenceEquals(entry.A, b) ? entry.B : entry.A).Wake();
            _notices.Add(new ContactNotice(entry.A, entry.B, false, default));
        }
    }

    // ---- hooks ----

    private void Dispatch()
    {
        for (int i = 0; i < _triggerExits.Count; i++)
        {
            var p = _triggerExits[i];
            SendTrigger(p.A.Object, p.B, enter: false);
            SendTrigger(p.B.Object, p.A, enter: false);
        }
        for (int i = 0; i < _triggerEnters.Count; i++)
        {
            var p = _triggerEnters[i];
            SendTrigger(p.A.Object, p.B, enter: true);
            SendTrigger(p.B.Object, p.A, enter: true);
        }
        // Hooks may flip authored values (a shaved strand turning dynamic); apply them before the next step.
        for (int i = 0; i < _triggerEnters.Count; i++) { SyncIfRegistered(_triggerEnters[i].A); SyncIfRegistered(_triggerEnters[i].B); }
        for (int i = 0; i < _triggerExits.Count; i++) { SyncIfRegistered(_triggerExits[i].A); SyncIfRegistered(_triggerExits[i].B); }
        _triggerEnters.Clear();
        _triggerExits.Clear();

        // Removing a body inside a collision hook appends its exits; the index loop picks them up in this pass.
        for (int i = 0; i < _notices.Count; i++)
        {
            var n = _notices[i];
            var ca = n.A.PrimaryCollider;
            var cb = n.B.PrimaryCollider;
            if (ca == null || cb == null) continue;
            SendCollision(n.A.Object, cb, n.Enter, n.RelativeVelocity);
            SendCollision(n.B.Object, ca, n.Enter, -n.RelativeVelocity);
        }
        for (int i = 0; i < _notices.Count; i++) { SyncIfRegistered(_notices[i].A); SyncIfRegistered(_notices[i].B); }
        _notices.Clear();
    }

    private void SyncIfRegistered(Collider c) { if (c.Body is { } b) SyncSettings(b); }
    private void SyncIfRegistered(PhysicsBody b) { if (!b.Removed) SyncSettings(b); }

    private void SendTrigger(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed) return;
        var flag = enter ? HookSet.TriggerEnter : HookSet.TriggerExit;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live || (c.HookSet & flag) == 0) continue;
            try
            {
                if (enter) c.RunTriggerEnter(other);
                else c.RunTriggerExit(other);
            }
            catch (Exception e) { Runtime.ReportHookError(c, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
    }

    private void SendCollision(SceneObject target, Collider other, bool enter, Vector3 relativeVelocity)
    {
        if (target.IsDestroyed) return;
        var flag = enter ? HookSet.CollisionEnter : HookSet.CollisionExit;
        var comps = target.Components;
        Collision? collision = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live || (c.HookSet & flag) == 0) continue;
            collision ??= new Collision(other, relativeVelocity);
            try
            {
                if (enter) c.RunCollisionEnter(collision);
                else c.RunCollisionExit(collision);
            }
            catch (Exception e) { Runtime.ReportHookError(c, enter ? "OnCollisionEnter" : "OnCollisionExit", e); }
        }
    }

    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    private readonly struct TriggerPair : IComparable<TriggerPair>
    {
        public readonly Collider A;
        public readonly Collider B;
        private readonly long _ka;
        private readonly long _kb;

        public TriggerPair(Collider a, Collider b) { A = a; B = b; _ka = a.SortKey; _kb = b.SortKey; }

        public int CompareTo(TriggerPair other)
        {
            int c = _ka.CompareTo(other._ka);
            if (c != 0) return c;
            c = _kb.CompareTo(other._kb);
            if (c != 0) return c;
            // Equal keys with different colliders only when component positions shifted; registration order decides.
            c = A.Serial.CompareTo(other.A.Serial);
            return c != 0 ? c : B.Serial.CompareTo(other.B.Serial);
        }
    }

    private readonly struct ContactEvent : IComparable<ContactEvent>
    {
        public readonly PhysicsBody A;
        public readonly PhysicsBody B;
        public readonly bool Begin;
        public readonly Vector3 RelativeVelocity;

        public ContactEvent(PhysicsBody a, PhysicsBody b, bool begin, Vector3 rel) { A = a; B = b; Begin = begin; RelativeVelocity = rel; }

        public long Key => ((long)A.Object.Id << 32) | (uint)B.Object.Id;

        // Begins before ends within a pair, so a contact that moves from one triangle to the next is not reported as parting.
        public int CompareTo(ContactEvent other)
        {
            int c = Key.CompareTo(other.Key);
            return c != 0 ? c : other.Begin.CompareTo(Begin);
        }
    }

    private struct ContactCount
    {
        public readonly PhysicsBody A;
        public readonly PhysicsBody B;
        public int Count;
        public int PartedStep;
        public ContactCount(PhysicsBody a, PhysicsBody b) { A = a; B = b; Count = 0; PartedStep = -1; }
    }

    private readonly struct ContactNotice
    {
        public readonly PhysicsBody A;
        public readonly PhysicsBody B;
        public readonly bool Enter;
        public readonly Vector3 RelativeVelocity;
        public ContactNotice(PhysicsBody a, PhysicsBody b, bool enter, Vector3 rel) { A = a; B = b; Enter = enter; RelativeVelocity = rel; }
    }
}
