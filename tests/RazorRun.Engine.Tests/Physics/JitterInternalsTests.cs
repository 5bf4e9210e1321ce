namespace RazorRun.Engine.Tests.Physics;

public class JitterInternalsTests
{
    // The world reaches into the physics library for room made up front and for its pair sweep; each reach quietly
    // does nothing when it finds nothing, so a library update that moves one of them must be caught here, by name.
    [Fact]
    public void EveryInternalTheWorldReachesForIsThere()
    {
        var missing = JitterInternals.Missing;
        Assert.True(missing.Count == 0, "Jitter2 no longer has: " + string.Join(", ", missing));
    }

    [Fact]
    public void A_world_made_with_every_internal_there_logs_nothing()
    {
        var sink = new CapturingLogSink();
        using var runtime = new Runtime(new RuntimeOptions { LogSinks = new[] { sink } });
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    [Fact]
    public void Missing_internals_are_reported_as_one_error_naming_each()
    {
        var sink = new CapturingLogSink();
        var log = new Log();
        log.AddSink(sink);
        JitterInternals.Report(log, new[] { "World.arbiterPool", "RigidBody.InternalContacts" });
        Assert.Equal(1, log.ErrorCount);
        Assert.True(sink.Contains("World.arbiterPool", LogLevel.Error));
        Assert.True(sink.Contains("RigidBody.InternalContacts", LogLevel.Error));

        JitterInternals.Report(log, Array.Empty<string>());
        Assert.Equal(1, log.ErrorCount);
    }
}
