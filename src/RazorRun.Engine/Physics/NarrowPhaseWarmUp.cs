using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// Jitter's narrow phase keeps its deep-penetration (EPA) scratch per thread and makes it the first time two shapes
/// overlap deeply, which in a running scene is some frame in the middle of play (a thrown body landing deep in a
/// mesh). One deep query when a world is made gives the creating thread that scratch before the first frame.
/// </summary>
internal static class NarrowPhaseWarmUp
{
    [ThreadStatic] private static bool _done;

    public static void Run()
    {
        if (_done) return;
        _done = true;
        // Two boxes, as spheres are answered without the polytope; a threshold of 0 sends any overlap on from the
        // quick estimate to the polytope search.
        var box = new BoxShape(1f);
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, new JVector(0.1f, 0.05f, 0f), out _, out _, out _, out _, 0f);
    }
}
