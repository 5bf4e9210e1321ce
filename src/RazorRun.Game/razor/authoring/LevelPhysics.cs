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

    protected override void Awake()
    {
        Runtime.Physics.Gravity = gravity;
        Runtime.Physics.IgnoreLayerCollision(Layers.Default, Layers.Default, !strandsCollideWithEachOther);
    }
}
