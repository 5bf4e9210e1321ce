namespace RazorRun.Engine;

/// <summary>
/// Sizes and thresholds of the physics world that depend on the content it runs: how much room its lists get up
/// front (so that a busy step does not grow them, allocating in a frame), how hard it sweeps the broad phase, and
/// when it checks small bodies' paths. The defaults suit a modest scene; a game whose scenes hold thousands of
/// bodies gives its own through <see cref="PhysicsWorld.Configure"/> while a scene loads.
/// Reserves only ever grow: configuring smaller values later keeps the room already made.
/// </summary>
public sealed record PhysicsSettings
{
    /// <summary>Contacts between shape pairs held at once (the solver's arbiters, their pool and sorted list).</summary>
    public int ReservedContacts { get; init; } = 256;

    /// <summary>Contacts that may begin or end within one step.</summary>
    public int ReservedContactChanges { get; init; } = 64;

    /// <summary>Bodies moved, forced, retyped or reported within one step (the world's per-step lists and trigger records).</summary>
    public int ReservedEvents { get; init; } = 64;

    /// <summary>Contacts one moving body may hold at once (each touched triangle of a mesh is one).</summary>
    public int MovingBodyContacts { get; init; } = 16;

    /// <summary>Contacts a triangle-mesh body may hold at once (everything lying on it).</summary>
    public int MeshBodyContacts { get; init; } = 256;

    /// <summary>
    /// Extra sweeps of the broad phase's pair list before each step. The broad phase drops pairs whose boxes have
    /// parted only as it sweeps its list, a small share of it each step; bodies that keep meeting new shapes (a
    /// small body tumbling over a fine mesh) leave most of the list to pairs left behind, each looked at every
    /// step, unless it is swept faster.
    /// </summary>
    public int ExtraPairSweeps { get; init; }

    /// <summary>
    /// Dynamic bodies thinner than this (half the thinnest extent, world units) get their centre's path checked after
    /// every step: Jitter's continuous detection misses small tumbling shapes (a 0.02-radius capsule spinning at
    /// 30 rad/s passed a triangle mesh 3 times in 100 even with four CCD passes). If the centre crossed the front
    /// of a static or kinematic surface, the body is put back on the surface and loses its speed into it.
    /// </summary>
    public float GuardThickness { get; init; } = 0.15f;

    /// <summary>
    /// Steps between path checks of a slow guarded body (one moving less than half its radius per step), which is
    /// checked over its whole path since the last check: it can only sink slowly, and a short chord cannot dip
    /// through a gently curved surface. A power of two (the checks are spread over the steps by object id).
    /// </summary>
    public int SlowGuardInterval { get; init; } = 4;

    /// <summary>Also run Jitter's continuous detection on bodies under <see cref="GuardThickness"/> (off: the path check covers them far cheaper).</summary>
    public bool UseCcdForSmallBodies { get; init; }

    /// <summary>A kinematic body asked to move faster than this (units/s, or rad/s for turning) is placed instead of swept.</summary>
    public float KinematicTeleportSpeed { get; init; } = 60f;

    /// <summary>Awake bodies from which a step runs on Jitter's worker threads; below it the thread wake-up costs more than it saves.</summary>
    public int MultithreadThreshold { get; init; } = 300;

    /// <summary>
    /// Whether a contact between two shapes gets its whole patch of touching points at once (a box resting flat on
    /// a floor) rather than the deepest point, with further points gathered over the next steps. Off is cheaper by
    /// several support look-ups per touching pair each step, and does as well for small round bodies.
    /// </summary>
    public bool AuxiliaryContactPoints { get; init; } = true;

    /// <summary>Steps a solid pair must stay apart before its exit is reported, so a contact that flickers
    /// (a bounce, a predicted contact handing over to a real one) reads as one touch.</summary>
    public int PartingSteps { get; init; } = 3;

    /// <summary>
    /// A body of triggers that is not dynamic, that nothing on its object listens to and that has fallen asleep can
    /// only matter to a body that listens: it leaves the broad phase for a grid of cells this size (world units),
    /// where only listening bodies look for it, so that bodies on the move do not meet it each step. About the size
    /// of the commonest such trigger suits best; 0 keeps every body in the broad phase.
    /// </summary>
    public float QuietTriggerCell { get; init; } = 0.25f;

    /// <summary>The same settings with every count and threshold brought into its working range.</summary>
    internal PhysicsSettings Sanitized() => this with
    {
        ReservedContacts = Math.Max(0, ReservedContacts),
        ReservedContactChanges = Math.Max(0, ReservedContactChanges),
        ReservedEvents = Math.Max(0, ReservedEvents),
        MovingBodyContacts = Math.Max(0, MovingBodyContacts),
        MeshBodyContacts = Math.Max(0, MeshBodyContacts),
        ExtraPairSweeps = Math.Clamp(ExtraPairSweeps, 0, 64),
        GuardThickness = float.IsFinite(GuardThickness) ? Math.Max(0f, GuardThickness) : 0f,
        SlowGuardInterval = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(SlowGuardInterval, 1, 64)),
        KinematicTeleportSpeed = KinematicTeleportSpeed > 0f ? KinematicTeleportSpeed : float.PositiveInfinity,
        MultithreadThreshold = Math.Max(1, MultithreadThreshold),
        PartingSteps = Math.Max(1, PartingSteps),
        QuietTriggerCell = QuietTriggerCell > 0f && float.IsFinite(QuietTriggerCell) ? Math.Max(QuietTriggerCell, 1e-3f) : 0f,
    };
}
