using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// The runtime's physics world on Jitter2. Colliders and rigid bodies register themselves with it; each fixed step
/// it pulls moved transforms in, steps the simulation (deterministic solver), writes dynamic poses back and then runs
/// the trigger and collision hooks in a stable order (object id, then component position).
/// Only bodies whose transform changed, kinematic bodies that are moving and awake dynamic bodies cost anything per step.
/// This class holds the step order and the public settings and queries; the work is done by its parts: body
/// registration (<see cref="BodyRegistry"/>), body and shape sync (<see cref="BodySync"/>), transforms in and poses
/// out (<see cref="PoseSync"/>), kinematic driving (<see cref="KinematicDriver"/>), queued forces
/// (<see cref="ForceQueue"/>), the tunnelling guard (<see cref="TunnellingGuard"/>), broad-phase pair rules
/// (<see cref="PairRules"/>), resting triggers nobody listens to kept out of the broad phase
/// (<see cref="QuietTriggers"/>), trigger and contact tracking (<see cref="TriggerTracker"/>,
/// <see cref="ContactTracker"/>), hook dispatch (<see cref="HookDispatch"/>) and the changes hooks make to bodies
/// (<see cref="HookChanges"/>).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly RayQueries _rays;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        Settings = new PhysicsSettings().Sanitized();
        Jitter = NewJitterWorld(new JVector(0f, -9.81f, 0f), 1);
        JitterInternals.ReportMissing(runtime.Log);
        NarrowPhaseWarmUp.Run();
        LayerRules = new LayerMatrix();
        Pairs = new PairRules(this);
        Contacts = new ContactTracker(this);
        Triggers = new TriggerTracker(this);
        Quiet = new QuietTriggers(this);
        Sync = new BodySync(this);
        Bodies = new BodyRegistry(this);
        Changes = new HookChanges(this);
        Kinematics = new KinematicDriver(this);
        Guard = new TunnellingGuard(this);
        Poses = new PoseSync(this);
        Forces = new ForceQueue();
        Hooks = new HookDispatch(this);
        Quarantine = new BodyQuarantine(this);
        _rays = new RayQueries(this);
        Pairs.Install();
        ApplySettings();
        Quiet.Reconfigure();
    }

    public Runtime Runtime { get; }

    /// <summary>The sizes and thresholds in use (see <see cref="Configure"/>).</summary>
    public PhysicsSettings Settings { get; private set; }

    /// <summary>Gravity in world units per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => PhysicsMath.ToN(Jitter.Gravity);
        set => Jitter.Gravity = PhysicsMath.ToJ(value);
    }

    /// <summary>Whether ray casts meet trigger colliders (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Step on Jitter's worker threads once at least <see cref="PhysicsSettings.MultithreadThreshold"/> bodies are awake (the outcome is the same either way).</summary>
    public bool AllowMultithreading { get; set; } = true;

    /// <summary>Solver substeps per physics step (1 by default; more is stiffer and slower).</summary>
    public int SubstepCount
    {
        get => Jitter.SubstepCount;
        set => Jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies in the world (one per object with colliders or a rigid body).</summary>
    public int BodyCount => Jitter.RigidBodies.Count - 1;

    /// <summary>Resting bodies of unheard triggers kept out of the broad phase now (see <see cref="PhysicsSettings.QuietTriggerCell"/>).</summary>
    public int QuietBodyCount => Quiet.Count;

    /// <summary>Bodies the last step simulated (awake dynamic and moving kinematic ones).</summary>
    public int ActiveBodyCount => Jitter.RigidBodies.ActiveCount;

    /// <summary>Shape pairs the broad phase lists now (each is looked at every step).</summary>
    internal int ListedPairs => Jitter.DynamicTree.HashSetInfo.Count;

    /// <summary>Contacts between shape pairs the solver holds now (one per arbiter).</summary>
    internal int SolverContacts => Jitter.RawData.Contacts.Length;

    // The parts, and the state of the step they share.
    internal World Jitter { get; private set; }
    internal LayerMatrix LayerRules { get; }
    internal PairRules Pairs { get; }
    internal ContactTracker Contacts { get; }
    internal TriggerTracker Triggers { get; }
    internal QuietTriggers Quiet { get; }
    internal BodySync Sync { get; }
    internal BodyRegistry Bodies { get; }
    internal HookChanges Changes { get; }
    internal KinematicDriver Kinematics { get; }
    internal TunnellingGuard Guard { get; }
    internal PoseSync Poses { get; }
    internal ForceQueue Forces { get; }
    internal HookDispatch Hooks { get; }
    internal BodyQuarantine Quarantine { get; }
    internal float Dt { get; private set; } = 0.02f;
    internal int StepIndex { get; private set; }
    internal bool Stepping { get; private set; }
    internal bool Disposed { get; private set; }

    /// <summary>
    /// Takes sizes and thresholds for the content about to run (best while a scene loads: making room allocates).
    /// Room already made stays; bodies already in the world get the new room and thresholds before the next step.
    /// </summary>
    public void Configure(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var old = Settings;
        Settings = settings.Sanitized();
        if (Disposed) return;
        ApplySettings();
        Bodies.Reconfigure(old);
        Quiet.Reconfigure();
    }

    // Room made for the content's sizes (it only ever grows), and the choices the step is made with.
    private void ApplySettings()
    {
        var s = Settings;
        Jitter.EnableAuxiliaryContactPoints = s.AuxiliaryContactPoints;
        JitterInternals.ReserveContacts(Jitter, s.ReservedContacts, s.ReservedContactChanges);
        Contacts.Reserve(s.ReservedEvents);
        Triggers.Reserve(s.ReservedEvents);
        Quiet.Reserve(s.ReservedEvents);
        Sync.Reserve(s.ReservedEvents);
        Changes.Reserve(s.ReservedEvents);
        Kinematics.Reserve(s.ReservedEvents);
        Poses.Reserve(s.ReservedEvents);
        Forces.Reserve(s.ReservedEvents);
        Quarantine.Reserve(s.ReservedEvents);
    }

    /// <summary>Makes solid colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (triggers still report).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(a > 31 || a < 0 ? nameof(a) : nameof(b), "Layers are 0..31.");
        bool changed = LayerRules.Set(a, b, ignore);
        // In a batch the rules are looked at once it ends: a rule set one way and back changes nothing.
        if (_layerChanges > 0 || !changed) return;
        Guard.Surfaces.LayersChanged();
        // Pairs of those layers may have been left out of (or kept in) the broad phase: let it list them again.
        if (Disposed) return;
        Pairs.Relist();
        if (ignore) Pairs.DropContactsAcrossIgnoredLayers(a, b);
    }

    /// <summary>
    /// Starts a batch of <see cref="IgnoreLayerCollision"/> calls: the broad phase lists its pairs again once, at the
    /// matching <see cref="EndLayerChanges"/>, and not at all when the rules end as they began. Listing again walks every shape in
    /// the world, so a level setting a few dozen rules among thousands of bodies does it once rather than each time.
    /// </summary>
    public void BeginLayerChanges()
    {
        if (_layerChanges++ == 0) LayerRules.CopyTo(_rulesBefore);
    }

    /// <summary>Ends a batch begun with <see cref="BeginLayerChanges"/>.</summary>
    public void EndLayerChanges()
    {
        if (_layerChanges == 0 || --_layerChanges > 0) return;
        if (LayerRules.Same(_rulesBefore)) return;
        Guard.Surfaces.LayersChanged();
        if (!Disposed) Pairs.Relist();
    }

    private int _layerChanges;
    private readonly int[] _rulesBefore = new int[32];

    public bool GetIgnoreLayerCollision(int a, int b) => LayerRules.Ignored(a, b);

    /// <summary>Casts a ray against every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        _rays.Raycast(origin, direction, maxDistance, Layers.All, out hit);

    /// <summary>
    /// Casts a ray and reports the nearest collider on a layer in <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>. A ray that starts inside a shape does not hit that shape.
    /// Mesh triangles are met only from their front (counter-clockwise) side.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        _rays.Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>Advances the simulation by one fixed step and dispatches contact hooks.</summary>
    internal void Step(float dt)
    {
        if (Disposed || !(dt > 0f)) return;
        Dt = dt;
        StepIndex++;

        Sync.RunQueued();
        Poses.PullMoved(dt);
        Kinematics.StopIdle();
        Triggers.CheckFlips();
        Forces.Apply(dt);
        Pairs.Sweep();
        // Bodies gone bad never reach the step: they leave the world first.
        Quarantine.CheckActive();
        Quarantine.SwitchOffFaulted();
        Quiet.RecordOverlaps();

        bool multi = AllowMultithreading && Jitter.RigidBodies.ActiveCount >= Settings.MultithreadThreshold;
        bool stepped = false;
        Stepping = true;
        try
        {
            Jitter.Step(dt, multi);
            stepped = true;
        }
        catch (Exception e)
        {
            Stepping = false;
            Quarantine.StepFailed(e);
        }
        finally { Stepping = false; }
        if (stepped)
        {
            Quarantine.StepSucceeded();
            Quiet.ParkSleeping();
        }

        Poses.WriteBack();
        Quarantine.SwitchOffFaulted();
        // The overlaps a failed step recorded are a part of the picture: keep the ones known from before.
        if (stepped) Triggers.Diff();
        else Triggers.ForgetSeen();
        Contacts.Count();
        Hooks.Dispatch();
        Quarantine.SwitchOffFaulted();
    }

    private static World NewJitterWorld(JVector gravity, int substeps) => new()
    {
        SolveMode = SolveMode.Deterministic,
        Gravity = gravity,
        CcdVelocityThreshold = 1f,
        CcdIterations = 4,
        SubstepCount = substeps,
    };

    /// <summary>True between <see cref="BeginTeardown"/> and <see cref="EndTeardown"/> when the whole world goes at once.</summary>
    internal bool TearingDown { get; private set; }

    /// <summary>
    /// A scene is about to be torn down. When none of the objects it keeps has a body, every body is going: they
    /// leave this world's books one by one as ever, but Jitter's world, where taking out thousands of bodies one by
    /// one costs a tree search each, is replaced by a fresh one at <see cref="EndTeardown"/>. Until then the bodies
    /// there are now are doomed: a collider or rigid body leaving one of them does not rebuild it or re-sort its
    /// pairs, work the fresh world would throw away.
    /// </summary>
    internal void BeginTeardown(List<SceneObject> kept)
    {
        if (Disposed || Stepping || BodyCount == 0) return;
        foreach (var k in kept)
            if (HasBody(k)) return;
        TearingDown = true;
        var bodies = Jitter.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Tag is PhysicsBody b) b.Doomed = true;
    }

    internal void EndTeardown()
    {
        if (!TearingDown) return;
        TearingDown = false;
        var old = Jitter;
        var bodies = old.RigidBodies;
        bool allGone = true;
        for (int i = 0; i < bodies.Count && allGone; i++)
            if (bodies[i].Tag is PhysicsBody { Removed: false }) allGone = false;
        if (!allGone)
        {
            // Something made a body while the scene went: take the gone ones out of the world we keep, and bring
            // any doomed one that is still here in line with what was skipped.
            for (int i = bodies.Count - 1; i >= 0; i--)
            {
                if (i >= bodies.Count || bodies[i].Tag is not PhysicsBody b) continue;
                bool doomed = b.Doomed;
                b.Doomed = false;
                if (b.Removed)
                {
                    if (doomed) Guard.Surfaces.Changed(b);
                    Bodies.RemoveFromJitter(b);
                }
                else if (doomed) Sync.Rebuild(b);
            }
            return;
        }
        Guard.Surfaces.Clear();
        Quiet.Clear();
        Jitter = NewJitterWorld(old.Gravity, old.SubstepCount);
        old.Dispose();
        Pairs.Install();
        ApplySettings();
        Bodies.WorldRenewed();
    }

    private static bool HasBody(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Body: not null } or Rigidbody { Body: not null }) return true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (HasBody(children[i].Object)) return true;
        return false;
    }

    internal void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        Jitter.Dispose();
    }
}
