using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.Paths;

public class SplinePathTests
{
    private static SplinePath Path(Scene s, Vector3[] points, bool closed = false)
    {
        var p = s.CreateObject("path").AddComponent<SplinePath>();
        p.points = points;
        p.closed = closed;
        return p;
    }

    private static Vector3[] Circle(int n, float radius)
    {
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
        }
        return pts;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(7f, 7f)]
    [InlineData(10f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(14f, 10f)]
    public void Straight_line_is_evaluated_by_distance_and_clamped_at_the_ends(float distance, float expectedZ)
    {
        using var host = new HeadlessHost();
        SplinePath p = null!;
        // Uneven spacing: arc length, not the curve parameter, must decide where a distance lands.
        host.LoadScene("s", s => p = Path(s, new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 10) }));
        Assert.Equal(10f, p.Length, 3);
        var pos = p.EvaluatePosition(distance);
        Assert.Equal(0f, pos.X, 4);
        Assert.Equal(0f, pos.Y, 4);
        Assert.Equal(expectedZ, pos.Z, 2);
        Assert.Equal(Vector3.UnitZ, p.EvaluateTangent(distance));
    }

    [Fact]
    public void A_closed_ring_of_points_is_near_a_circle_with_even_speed_and_a_steady_up()
    {
        using var host = new HeadlessHost();
        SplinePath p = null!;
        host.LoadScene("s", s => p = Path(s, Circle(12, 5f), closed: true));
        Assert.InRange(p.Length, 2f * MathF.PI * 5f * 0.99f, 2f * MathF.PI * 5f * 1.01f);
        float step = p.Length / 200f;
        var prev = p.EvaluatePosition(0f);
        for (int i = 1; i <= 200; i++)
        {
            p.Evaluate(i * step, out var pos, out var tangent, out var up);
            Assert.InRange(new Vector2(pos.X, pos.Z).Length(), 4.9f, 5.1f);
            Assert.InRange(Vector3.Distance(prev, pos), step * 0.97f, step * 1.001f);
            Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0.9999f, $"up {up} at {i}");
            Assert.True(MathF.Abs(Vector3.Dot(tangent, new Vector3(pos.X, 0, pos.Z) / 5f)) < 0.05f, "tangent runs round the ring");
            prev = pos;
        }
        // Closed: a distance past the length wraps round.
        Assert.True(Vector3.Distance(p.EvaluatePosition(1f), p.EvaluatePosition(p.Length + 1f)) < 1e-3f);
    }

    [Fact]
    public void Rotation_minimising_up_stays_square_to_a_twisting_curve_and_authored_ups_are_followed()
    {
        using var host = new HeadlessHost();
        SplinePath free = null!, authored = null!;
        var pts = new[] { Vector3.Zero, new Vector3(1, 1, 3), new Vector3(-1, 2, 6), new Vector3(0, 0, 9) };
        host.LoadScene("s", s =>
        {
            free = Path(s, pts);
            // A straight path whose authored up turns a quarter turn from its start to its end.
            authored = Path(s, new[] { Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 0, 8) });
            authored.ups = new[] { Vector3.UnitY, Vector3.Normalize(Vector3.UnitX + Vector3.UnitY), Vector3.UnitX };
        });
        var lastUp = free.EvaluateUp(0f);
        for (float d = 0f; d <= free.Length; d += 0.05f)
        {
            var t = free.EvaluateTangent(d);
            var u = free.EvaluateUp(d);
            Assert.Equal(1f, u.Length(), 3);
            Assert.True(MathF.Abs(Vector3.Dot(t, u)) < 1e-3f);
            Assert.True(Vector3.Dot(u, lastUp) > 0.99f, "no flips between close samples");
            lastUp = u;
        }
        Assert.True(Vector3.Dot(free.EvaluateUp(0f), Vector3.UnitY) > 0.9f);
        Assert.True(Vector3.Distance(Vector3.UnitY, authored.EvaluateUp(0f)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.UnitX + Vector3.UnitY), authored.EvaluateUp(4f)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, authored.EvaluateUp(8f)) < 1e-3f);
    }

    [Fact]
    public void Evaluation_is_in_world_space_through_the_transform()
    {
        using var host = new HeadlessHost();
        SplinePath p = null!;
        host.LoadScene("s", s => p = Path(s, new[] { Vector3.Zero, new Vector3(0, 0, 5) }));
        p.Transform.LocalPosition = new Vector3(1, 2, 3);
        p.Transform.LocalRotation = MathEx.Euler(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(10f, p.Length, 3);
        var end = p.EvaluatePosition(10f);
        Assert.True(Vector3.Distance(new Vector3(11, 2, 3), end) < 1e-3f, end.ToString());
        Assert.True(Vector3.Distance(Vector3.UnitX, p.EvaluateTangent(4f)) < 1e-4f);
    }
}
