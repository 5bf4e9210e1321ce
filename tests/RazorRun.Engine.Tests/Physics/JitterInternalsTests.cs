using Jitter2;

namespace RazorRun.Engine.Tests.Physics;

public class JitterInternalsTests
{
    // The world reaches into the physics library for room made up front and for its pair sweep; each reach quietly
    // does nothing when it finds nothing, so a library update that moves one of them must be caught here.
    [Fact]
    public void EveryInternalTheWorldReachesForIsThere()
    {
        var world = new World();
        Assert.Empty(JitterInternals.Missing(world));
    }
}
