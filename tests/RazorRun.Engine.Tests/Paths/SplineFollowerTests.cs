using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Paths;

public class SplineFollowerTests
{
    private static (HeadlessHost, SplinePath, SplineFollower) Make(float speed, Vector3[]? points = null)
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        SplinePath p = null!;
        SplineFollower f = null!;
        host.LoadScene("s", s =>
        {
            p = s.CreateObject("path").AddComponent<SplinePath>();
            p.points = points ?? new[] { Vector3.Zero, new Vector3(0, 0, 10) };
            f = s.CreateObject("rider").AddComponent<SplineFollower>();
            f.path = p;
            f.followSpeed = speed;
        });
        return (host, p, f);
    }

    [Theory]
    [InlineData(2f, 1f, 50, 2f)]
    [InlineData(2f, 0.5f, 50, 1f)]
    [InlineData(0f, 1f, 50, 0f)]
    [InlineData(3f, 1f, 500, 10f)]
    public void Rides_at_follow_speed_on_scaled_time_and_stays_at_the_end(float speed, float timeScale, int frames, float expected)
    {
        var (host, p, f) = Make(speed);
        using var _ = host;
        host.Runtime.Time.TimeScale = timeScale;
        host.Step(frames);
        Assert.Equal(expected, f.distance, 3);
        Assert.True(Vector3.Distance(p.EvaluatePosition(expected), f.Transform.Position) < 1e-4f);
        Assert.Equal(expected >= 10f, f.IsAtEnd);
    }

    [Fact]
    public void Speed_zero_holds_it_where_it_is_and_the_speed_can_be_restored()
    {
        var (host, _, f) = Make(5f);
        using var __ = host;
        host.Step(10);
        var held = f.Transform.Position;
        f.followSpeed = 0f;
        host.Step(30);
        Assert.Equal(held, f.Transform.Position);
        f.followSpeed = 5f;
        host.Step(10);
        Assert.Equal(2f, f.distance, 3);
    }

    [Fact]
    public void Starts_at_start_distance_and_faces_along_the_path_with_its_up()
    {
        var pts = new[] { Vector3.Zero, new Vector3(4, 0, 4), new Vector3(0, 0, 8), new Vector3(4, 0, 12) };
        var (host, p, f) = Make(1f, pts);
        using var _ = host;
        f.startDistance = 3f;
        host.Step(1);
        Assert.Equal(3.02f, f.distance, 3);
        for (int i = 0; i < 5; i++)
        {
            host.Step(37);
            var t = p.EvaluateTangent(f.distance);
            var u = p.EvaluateUp(f.distance);
            Assert.True(Vector3.Dot(f.Transform.Forward, t) > 0.9999f);
            Assert.True(Vector3.Dot(f.Transform.Up, u) > 0.9999f);
        }
    }

    [Fact]
    public void A_closed_path_goes_round_and_round()
    {
        var pts = new[] { new Vector3(-2, 0, 0), new Vector3(0, 0, 2), new Vector3(2, 0, 0), new Vector3(0, 0, -2) };
        var (host, p, f) = Make(0f, pts);
        using var _ = host;
        p.closed = true;
        f.followSpeed = p.Length;
        host.Step(75);
        Assert.Equal(p.Length * 0.5f, f.distance, 2);
        Assert.False(f.IsAtEnd);
    }
}
