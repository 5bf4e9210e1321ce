using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine.Tests.Physics;

public class NarrowPhaseWarmUpTests
{
    // The library makes its deep-overlap scratch per thread on first use; a world made on a thread must leave that
    // thread's first deep overlap (a thrown body landing deep in a mesh, mid-level) with nothing left to allocate.
    [Fact]
    public void A_world_made_on_a_thread_readies_it_for_deep_overlaps()
    {
        long bytes = -1;
        var thread = new Thread(() =>
        {
            using var runtime = new Runtime();
            var box = new BoxShape(0.5f);
            var orientation = JQuaternion.CreateRotationY(0.3f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            NarrowPhase.MprEpa(box, box, orientation, new JVector(0.2f, 0.1f, 0.05f), out _, out _, out _, out _, 0f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, bytes);
    }
}
