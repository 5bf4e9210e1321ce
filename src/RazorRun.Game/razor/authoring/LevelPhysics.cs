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
    /// <summary>The layer a shaved strand flies on.</summary>
    public const int ShavedHairLayer = 11;
    /// <summary>The layer of a body's skin, the cheap surface shaved strands land on (see <see cref="BodyMesh"/>).</summary>
    public const int SkinLayer = 12;

    public Vector3 gravity = new(0f, -2f, 0f);
    public bool strandsCollideWithEachOther;

    /// <summary>
    /// The physics world sized for a level's hair, made while the level loads so that no frame of the ride grows a
    /// list: a level's worth of shaved strands tumbling over the skin holds up to a few thousand contacts at once,
    /// a row of strands thrown at once or rolling off the skin begins or ends up to a thousand in a step, and a
    /// step throws, lands and puts away up to a few hundred strands. The skin holds the contacts of every strand
    /// lying on it. A thrown strand meets new skin triangles every few steps, leaving pairs behind in the broad
    /// phase's list faster than it sweeps them on its own. A strand is a thin capsule on a round skin: the deepest
    /// point of each touch is all it needs, without the patch of points a box lying flat would.
    /// </summary>
    public static readonly PhysicsSettings HairSettings = new()
    {
        ReservedContacts = 4096,
        ReservedContactChanges = 1024,
        ReservedEvents = 1024,
        MovingBodyContacts = 16,
        MeshBodyContacts = 2048,
        ExtraPairSweeps = 8,
        AuxiliaryContactPoints = false,
    };

    protected override void Awake()
    {
        Runtime.Physics.Configure(HairSettings);
        Runtime.Physics.Gravity = gravity;
        var physics = Runtime.Physics;
        // One batch: the broad phase lists the pairs of the scene's bodies again once, not after every rule.
        physics.BeginLayerChanges();
        try
        {
            physics.IgnoreLayerCollision(Layers.Default, Layers.Default, !strandsCollideWithEachOther);
            // A shaved strand meets what any other object would, but lands on the skin instead of the body's mesh (the
            // razor rides, and a thrown razor lands, on the mesh as before); the skin meets nothing else.
            for (int layer = 0; layer < 32; layer++)
            {
                physics.IgnoreLayerCollision(ShavedHairLayer, layer, physics.GetIgnoreLayerCollision(Layers.Default, layer));
                physics.IgnoreLayerCollision(SkinLayer, layer);
            }
            physics.IgnoreLayerCollision(ShavedHairLayer, Layers.Body);
            physics.IgnoreLayerCollision(ShavedHairLayer, SkinLayer, false);
            physics.IgnoreLayerCollision(ShavedHairLayer, ShavedHairLayer, !strandsCollideWithEachOther);
        }
        finally { physics.EndLayerChanges(); }
    }
}
