using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class RingHullTests
{
    // A straight tube along Z from z0 to z1 through `count` rings, its cross-section the ellipse of half-widths
    // wx (along X) and wy (along Y).
    private static (Vector3[] C, Vector3[] A, Vector3[] B) Tube(int count, float z0, float z1, float wx, float wy)
    {
        var c = new Vector3[count];
        var a = new Vector3[count];
        var b = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            c[i] = new Vector3(0, 0, z0 + (z1 - z0) * i / (count - 1));
            a[i] = new Vector3(wx, 0, 0);
            b[i] = new Vector3(0, wy, 0);
        }
        return (c, a, b);
    }

    // A ball of radius r cut into rings from pole to pole along Z.
    private static (Vector3[] C, Vector3[] A, Vector3[] B) Ball(float r, int rows)
    {
        var c = new Vector3[rows + 1];
        var a = new Vector3[rows + 1];
        var b = new Vector3[rows + 1];
        for (int i = 0; i <= rows; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * i / rows;
            c[i] = new Vector3(0, 0, r * MathF.Sin(phi));
            a[i] = new Vector3(r * MathF.Cos(phi), 0, 0);
            b[i] = new Vector3(0, r * MathF.Cos(phi), 0);
        }
        return (c, a, b);
    }

    private static RingHullCollider Hull(HeadlessHost host, Vector3 at, (Vector3[] C, Vector3[] A, Vector3[] B) rings, Vector3? scale = null)
    {
        var o = host.Scene.CreateObject("Hull");
        o.Transform.Position = at;
        o.Transform.LocalScale = scale ?? Vector3.One;
        var h = o.AddComponent<RingHullCollider>();
        h.SetRings(rings.C, rings.A, rings.B);
        return h;
    }

    private static Vector3? Met(HeadlessHost host, Vector3 from, Vector3 direction) =>
        host.Runtime.Physics.Raycast(from, direction, 50f, out var hit) ? hit.point : null;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 0.6f)]
    [InlineData(-0.4f, -0.5f)]
    public void A_ray_meets_a_ball_of_rings_on_its_true_curve(float x, float z)
    {
        // Between two rings the surface is their straight hull: within a hundredth of the sphere at 16 rows.
        using var host = PhysicsFixture.Host();
        var at = new Vector3(3, 1, -2);
        Hull(host, at, Ball(1f, 16));
        host.Step();
        var p = Met(host, at + new Vector3(x, 10, z), -Vector3.UnitY);
        Assert.NotNull(p);
        float y = MathF.Sqrt(1 - x * x - z * z);
        Assert.InRange(p.Value.Y - at.Y, y - 0.01f, y + 1e-3f);
        var under = Met(host, at + new Vector3(x, -10, z), Vector3.UnitY);
        Assert.NotNull(under);
        Assert.InRange(under.Value.Y - at.Y, -y - 1e-3f, -y + 0.01f);
    }

    // An elliptic tube 4 wide and 2 high: each semi-axis is met on its own side, at any scale.
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 1f)]
    [InlineData(-1f, 1f, 3f)]
    public void An_elliptic_tube_is_met_at_each_scaled_half_width(float sx, float sy, float sz)
    {
        using var host = PhysicsFixture.Host();
        var at = new Vector3(0, 2, 1);
        var scale = new Vector3(sx, sy, sz);
        Hull(host, at, Tube(9, 1f, 5f, 2f, 1f), scale);
        host.Step();
        var mid = at + new Vector3(0, 0, 3f * sz);
        Assert.Equal(2f * MathF.Abs(sx), Met(host, mid + new Vector3(20, 0, 0), -Vector3.UnitX)!.Value.X - mid.X, 3);
        Assert.Equal(-2f * MathF.Abs(sx), Met(host, mid - new Vector3(20, 0, 0), Vector3.UnitX)!.Value.X - mid.X, 3);
        Assert.Equal(1f * sy, Met(host, mid + new Vector3(0, 20, 0), -Vector3.UnitY)!.Value.Y - mid.Y, 3);
        var halfway = MathF.Sqrt(1f - 0.25f) * sy;
        Assert.Equal(halfway, Met(host, mid + new Vector3(1f * MathF.Abs(sx), 20, 0), -Vector3.UnitY)!.Value.Y - mid.Y, 2);
        // Its ends are where its first and last rings are.
        Assert.Equal(at.Z + 5f * sz, Met(host, at + new Vector3(0, 0, 40), -Vector3.UnitZ)!.Value.Z, 3);
        Assert.Equal(at.Z + 1f * sz, Met(host, at - new Vector3(0, 0, 40), Vector3.UnitZ)!.Value.Z, 3);
    }

    // Every stretch of a tube is covered whatever the number of rings (the pieces each span a few of them).
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(33)]
    public void A_tube_is_met_along_its_whole_length_and_nowhere_past_its_ends(int rings)
    {
        using var host = PhysicsFixture.Host();
        Hull(host, Vector3.Zero, Tube(rings, 2f, 12f, 1f, 1f));
        host.Step();
        for (float z = 2.05f; z < 12f; z += 0.1f)
        {
            var p = Met(host, new Vector3(0, 5, z), -Vector3.UnitY);
            Assert.True(p is { } q && MathF.Abs(q.Y - 1f) < 1e-3f, $"{rings} rings: at z {z} met {p}");
        }
        Assert.Null(Met(host, new Vector3(0, 5, 1.95f), -Vector3.UnitY));
        Assert.Null(Met(host, new Vector3(0, 5, 12.05f), -Vector3.UnitY));
    }

    // A ring that is a point makes a cone's tip.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.25f, 0.75f)]
    public void A_ring_of_no_size_is_a_tip(float x, float y)
    {
        using var host = PhysicsFixture.Host();
        var at = new Vector3(-2, 0, 3);
        Hull(host, at, (new[] { Vector3.Zero, Vector3.UnitY }, new[] { Vector3.UnitX, Vector3.Zero }, new[] { Vector3.UnitZ, Vector3.Zero }));
        host.Step();
        Assert.Equal(y, Met(host, at + new Vector3(x, 5, 0), -Vector3.UnitY)!.Value.Y - at.Y, 3);
    }

    // A flat puck, 3 across in radius and half a unit thick, its centre off the object's origin.
    private static (Vector3[] C, Vector3[] A, Vector3[] B) Puck() =>
        (new[] { new Vector3(2, 0, 0), new Vector3(2, 0.5f, 0) },
         new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 0) },
         new[] { new Vector3(0, 0, 3), new Vector3(0, 0, 3) });

    [Theory]
    [InlineData(4.5f, 1f, 0.5f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    [InlineData(4.5f, 2f, 1f)]
    [InlineData(5.5f, 1f, float.NaN)]
    public void A_ball_dropped_on_a_hull_rests_on_it_or_falls_past_its_edge(float x, float scaleY, float top)
    {
        using var host = PhysicsFixture.Host();
        PhysicsFixture.Ground(host.Scene, y: -3f);
        var hull = Hull(host, new Vector3(0, 0, 1), Puck(), new Vector3(1, scaleY, 1));
        // A rigid body on it acts as a mesh's would: the hull stays where it is put.
        hull.Object.AddComponent<Rigidbody>();
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(x, 2.5f, 1), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.Step(100);

        Assert.Equal(0, host.Runtime.Log.ErrorCount);
        Assert.Equal(new Vector3(0, 0, 1), hull.Transform.Position);
        float expected = float.IsNaN(top) ? -2.75f : top + 0.25f;
        Assert.True(MathF.Abs(ball.Transform.Position.Y - expected) < 0.03f, $"the ball rests at {ball.Transform.Position}, not at height {expected}");
        Assert.Equal(x, ball.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData("set again")]
    [InlineData("fields assigned")]
    public void Rings_changed_at_run_time_are_met_where_they_now_lie(string how)
    {
        using var host = PhysicsFixture.Host();
        var hull = Hull(host, Vector3.Zero, Tube(5, 0f, 4f, 1f, 1f));
        host.Step();
        Assert.Equal(1f, Met(host, new Vector3(0, 5, 2), -Vector3.UnitY)!.Value.Y, 3);

        var (c, a, b) = Tube(5, 0f, 4f, 1f, 2f);
        if (how == "set again")
        {
            hull.SetRings(c, a, b);
        }
        else
        {
            // Plain field writes are seen at the next change of the object, as for any collider value.
            hull.centres = c;
            hull.axesA = a;
            hull.axesB = b;
            hull.Transform.Position = new Vector3(0.001f, 0, 0);
        }
        host.Step();
        Assert.Equal(2f, Met(host, new Vector3(0, 5, 2), -Vector3.UnitY)!.Value.Y, 2);
    }

    // Rings that cannot make a surface: reported naming the collider (or silently empty when nothing was given),
    // colliding with nothing, and the world stepping on.
    public static TheoryData<string, Vector3[]?, Vector3[]?, Vector3[]?, string?> BadRings
    {
        get
        {
            var (c, a, b) = Tube(3, 0f, 2f, 1f, 1f);
            var nan = (Vector3[])c.Clone();
            nan[1].Y = float.NaN;
            var infinite = (Vector3[])b.Clone();
            infinite[2].X = float.PositiveInfinity;
            var infiniteA = (Vector3[])a.Clone();
            infiniteA[0].Z = float.NegativeInfinity;
            return new()
            {
                { "no centres", null, a, b, null },
                { "no first axes", c, null, b, null },
                { "no second axes", c, a, null, null },
                { "one ring", c[..1], a[..1], b[..1], null },
                { "too few first axes", c, a[..2], b, "RingHullCollider: 3 centres but 2 and 3 axes" },
                { "too many second axes", c, a, Tube(4, 0f, 2f, 1f, 1f).B, "RingHullCollider: 3 centres but 3 and 4 axes" },
                { "centre not a number", nan, a, b, "RingHullCollider: ring 1 is not a number" },
                { "first axis endless", c, infiniteA, b, "RingHullCollider: ring 0 is not a number" },
                { "second axis endless", c, a, infinite, "RingHullCollider: ring 2 is not a number" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadRings))]
    public void Rings_that_make_no_surface_are_reported_and_collide_with_nothing(string rings, Vector3[]? c, Vector3[]? a, Vector3[]? b, string? error)
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Hull");
        var hull = o.AddComponent<RingHullCollider>();
        hull.centres = c;
        hull.axesA = a;
        hull.axesB = b;
        o.Transform.Position = new Vector3(0, 0, 0.001f);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 2, 1), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.Step(60);

        Assert.Equal(error == null ? 0 : 1, host.Runtime.Log.ErrorCount);
        if (error != null) Assert.True(host.LogSink.Contains("'Hull': " + error, LogLevel.Error), $"{rings}: no error naming {error}");
        Assert.True(ball.Transform.Position.Y < -1f, $"{rings}: the ball stopped at {ball.Transform.Position}");
    }
}
