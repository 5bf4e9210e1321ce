using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>
/// The physics settings of a razor level. The razor's impulses are small for bodies of this size: a gentler
/// gravity lets shaved strands and a thrown razor float long enough to be seen. Shaved strands fall onto the skin
/// but pass through one another, which nobody can see and which keeps a burst of hundreds of them cheap.
/// </summary>
public class LevelPhysics : Component
{
    public Vector3 gravity = new(0f, -2f, 0f);
    public bool strandsCollideWithEachOther;

    /// <summary>
    /// The physics world sized for a level's hair, made while the level loads so that no frame of the ride grows a
    /// list: a level's worth of shaved strands tumbling over the skin holds up to a few thousand contacts at once,
    /// a row of strands thrown at once or rolling off the skin begins or ends up to a thousand in a step, and a
    /// step throws, lands and puts away up to a few hundred strands. The skin holds the contacts of every strand
    /// lying on it. A thrown strand meets new skin triangles every few steps, leaving pairs behind in the broad
    /// phase's list faster than it sweeps them on its own.
    /// </summary>
    public static readonly PhysicsSettings HairSettings = new()
    {
        ReservedContacts = 4096,
        ReservedContactChanges = 1024,
        ReservedEvents = 256,
        MovingBodyContacts = 16,
        MeshBodyContacts = 2048,
        ExtraPairSweeps = 8,
    };

    protected override void Awake()
    {
        Runtime.Physics.Configure(HairSettings);
        Runtime.Physics.Gravity = gravity;
        Runtime.Physics.IgnoreLayerCollision(Layers.Default, Layers.Default, !strandsCollideWithEachOther);
    }
}
