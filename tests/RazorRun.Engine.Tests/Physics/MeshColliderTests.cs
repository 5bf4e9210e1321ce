using System.Numerics;

namespace RazorRun.Engine.Tests.Physics;

public class MeshColliderTests
{
    // A square of two triangles facing up at height y, 2 across, as new arrays each time.
    private static (Vector3[] Vertices, int[] Indices) Square(float y) =>
        (new[] { new Vector3(-1, y, -1), new Vector3(1, y, -1), new Vector3(1, y, 1), new Vector3(-1, y, 1) },
         new[] { 0, 2, 1, 0, 3, 2 });

    private static float? HeightUnder(HeadlessHost host, float x, float z) =>
        host.Runtime.Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, 20, out var hit) ? hit.point.Y : null;

    // What lies under two points of the floor after the change (NaN: nothing), and whether the first mesh is gone.
    [Theory]
    [InlineData("set again", false, 1f, 1f)]
    [InlineData("set again", true, 1f, 1f)]
    [InlineData("fields assigned", false, 1f, 1f)]
    [InlineData("fields assigned", true, 1f, 1f)]
    [InlineData("vertices assigned", false, 1f, 1f)]
    [InlineData("vertices assigned", true, 1f, 1f)]
    [InlineData("indices assigned", false, float.NaN, 0f)]
    [InlineData("indices assigned", true, float.NaN, 0f)]
    public void A_mesh_changed_at_run_time_is_met_where_the_new_one_lies(string how, bool moving, float right, float left)
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Floor");
        var mesh = o.AddComponent<MeshCollider>();
        if (moving) o.AddComponent<Rigidbody>().isKinematic = true;
        var (v, i) = Square(0f);
        mesh.SetMesh(v, i);
        host.Step();
        Assert.Equal(0f, HeightUnder(host, 0.5f, 0.2f)!.Value, 3);

        var (v2, i2) = Square(1f);
        switch (how)
        {
            case "set again": mesh.SetMesh(v2, i2); break;
            // Plain field writes are seen at the next change of the object, as for any collider value.
            case "fields assigned": mesh.vertices = v2; mesh.indices = i2; break;
            case "vertices assigned": mesh.vertices = v2; break;
            // As many indices, but only the triangle on the side of negative x is left (the other has no area).
            case "indices assigned": mesh.indices = new[] { 0, 3, 2, 1, 1, 1 }; break;
        }
        if (how != "set again") o.Transform.Position = new Vector3(0, 0, 0.001f);
        host.Step();
        Assert.Equal(right, HeightUnder(host, 0.5f, 0.2f) ?? float.NaN, 2);
        Assert.Equal(left, HeightUnder(host, -0.5f, 0.2f) ?? float.NaN, 2);
        if (right == 1f) Assert.False(host.Runtime.Physics.Raycast(new Vector3(0.5f, 0.5f, 0.2f), -Vector3.UnitY, 5, out _), "the old mesh is still met");
    }

    [Fact]
    public void A_mesh_given_before_it_is_enabled_is_met_once_it_is()
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Floor");
        o.SetActive(false);
        var (v, i) = Square(0.5f);
        o.AddComponent<MeshCollider>().SetMesh(v, i);
        host.Step();
        Assert.Null(HeightUnder(host, 0.3f, -0.2f));
        o.SetActive(true);
        host.Step();
        Assert.Equal(0.5f, HeightUnder(host, 0.3f, -0.2f)!.Value, 3);
    }

    [Fact]
    public void A_scaled_mesh_is_met_at_its_scaled_corners()
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Floor");
        o.Transform.Position = new Vector3(0, 1, 0);
        o.Transform.LocalScale = new Vector3(3, 2, 1);
        var (v, i) = Square(0.5f);
        o.AddComponent<MeshCollider>().SetMesh(v, i);
        host.Step();
        Assert.Equal(2f, HeightUnder(host, 2.5f, 0.5f)!.Value, 3);
        Assert.Null(HeightUnder(host, 3.5f, 0f));
        Assert.Null(HeightUnder(host, 0f, 1.5f));
    }

    // (x, y, z) to (z, x, y): a turn about the diagonal, which takes a square facing up to one facing Z, then X.
    private static Vector3 Turn(Vector3 p, int turns)
    {
        for (int k = 0; k < turns; k++) p = new Vector3(p.Z, p.X, p.Y);
        return p;
    }

    // The square faces up; a mirror in Y turns it to face down, a mirror in X or Z leaves it facing up. Either way
    // it is met from the side it now faces, never from the other; and so for the square turned to face Z or X.
    [Theory]
    [InlineData(0, 1f, 1f, 1f, true)]
    [InlineData(0, -1f, 1f, 1f, true)]
    [InlineData(0, 1f, 1f, -1f, true)]
    [InlineData(0, -2f, 1f, 0.5f, true)]
    [InlineData(0, -1f, 1f, -1f, true)]
    [InlineData(0, 1f, -1f, 1f, false)]
    [InlineData(0, -1f, -1f, 1f, false)]
    [InlineData(0, -1f, -1f, -1f, false)]
    [InlineData(1, -1f, 1f, 1f, true)]
    [InlineData(1, 1f, -1f, 1f, false)]
    [InlineData(2, 1f, 1f, -1f, true)]
    [InlineData(2, 1f, -1f, -1f, false)]
    // Flattening the flat square leaves it as it is, mirrored or not, whichever way it faces.
    [InlineData(0, 1f, 0f, 1f, true)]
    [InlineData(0, -1f, 0f, 1f, true)]
    [InlineData(1, 1f, 0f, 1f, true)]
    [InlineData(1, -1f, 0f, 1f, true)]
    [InlineData(2, 1f, 0f, 1f, true)]
    [InlineData(2, 1f, 0f, -1f, true)]
    public void A_mirrored_mesh_is_met_from_the_side_it_faces(int turns, float sx, float sy, float sz, bool facesOut)
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Floor");
        o.Transform.LocalScale = Turn(new Vector3(sx, sy, sz), turns);
        var (v, i) = Square(0f);
        for (int k = 0; k < v.Length; k++) v[k] = Turn(v[k], turns);
        o.AddComponent<MeshCollider>().SetMesh(v, i);
        host.Step();
        var physics = host.Runtime.Physics;
        var across = Turn(Vector3.UnitY, turns);
        var at = Turn(new Vector3(0.5f, 0f, 0.2f), turns);
        Assert.Equal(facesOut, physics.Raycast(at + 5f * across, -across, 10, out _));
        Assert.Equal(!facesOut, physics.Raycast(at - 5f * across, across, 10, out _));
    }

    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, -1f, 1f)]
    [InlineData(1f, 1f, -2f)]
    public void A_body_mesh_mirrored_at_run_time_is_met_from_outside_only(float sx, float sy, float sz)
    {
        using var host = PhysicsFixture.Host();
        var body = host.Scene.CreateObject("Body");
        var (v, i) = PhysicsFixture.SphereMesh(1f, 16, 24);
        body.AddComponent<MeshCollider>().SetMesh(v, i);
        host.Step();
        var scale = new Vector3(sx, sy, sz);
        body.Transform.LocalScale = scale;
        host.Step();
        var physics = host.Runtime.Physics;
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, -Vector3.UnitZ })
        {
            float reach = Vector3.Dot(Vector3.Abs(scale), Vector3.Abs(axis));
            var from = 5f * axis + new Vector3(0.031f, 0.017f, 0.023f);
            Assert.True(physics.Raycast(from, -axis, 10, out var hit), $"scale {scale}: nothing met coming from {axis}");
            Assert.InRange(Vector3.Dot(hit.point, axis), 0.97f * reach, reach + 1e-3f);
            Assert.False(physics.Raycast(Vector3.Zero, axis, 10, out _), $"scale {scale}: met from inside towards {axis}");
        }
    }

    [Fact]
    public void A_skin_mirrored_at_run_time_still_holds_up_what_lands_on_it()
    {
        using var host = PhysicsFixture.Host();
        var skin = host.Scene.CreateObject("Skin");
        var (v, i) = PhysicsFixture.WavySurface(8f, 16);
        skin.AddComponent<MeshCollider>().SetMesh(v, i);
        host.Step();
        skin.Transform.LocalScale = new Vector3(-1, 1, 1);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.Step(50);
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.5f);
    }

    // Meshes that cannot be built: each reported naming the field (or silently empty when nothing was given), none
    // colliding, and the world stepping on.
    public static TheoryData<string, Vector3[]?, int[]?, string?> BadMeshes => new()
    {
        { "no vertices", null, new[] { 0, 1, 2 }, null },
        { "no indices", Square(0f).Vertices, null, null },
        { "empty vertices", Array.Empty<Vector3>(), new[] { 0, 1, 2 }, null },
        { "under one triangle", Square(0f).Vertices, new[] { 0, 2 }, null },
        { "a triangle and a bit", Square(0f).Vertices, new[] { 0, 2, 1, 0 }, "MeshCollider.indices: 4 entries" },
        { "index one past the end", Square(0f).Vertices, new[] { 0, 2, 1, 0, 4, 2 }, "MeshCollider.indices[4]: 4" },
        { "negative index", Square(0f).Vertices, new[] { 0, 2, 1, -1, 3, 2 }, "MeshCollider.indices[3]: -1" },
        // Triangles of no area are dropped: nothing is left to meet.
        { "every triangle a line", new[] { Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX }, new[] { 0, 1, 2 }, null },
        { "a corner not a number", new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0), Vector3.UnitZ, Vector3.One }, new[] { 0, 2, 1, 0, 3, 2 }, "MeshCollider: its shape is <NaN, NaN, NaN> across" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_mesh_that_cannot_be_built_is_reported_and_collides_with_nothing(string mesh, Vector3[]? vertices, int[]? indices, string? error)
    {
        using var host = PhysicsFixture.Host();
        var o = host.Scene.CreateObject("Floor");
        var c = o.AddComponent<MeshCollider>();
        c.vertices = vertices;
        c.indices = indices;
        o.Transform.Position = new Vector3(0, 0, 0.001f);
        var ball = PhysicsFixture.Sphere(host.Scene, "Ball", new Vector3(0, 1, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.Step(60);

        Assert.Equal(error == null ? 0 : 1, host.Runtime.Log.ErrorCount);
        if (error != null) Assert.True(host.LogSink.Contains("'Floor': " + error, LogLevel.Error), $"{mesh}: no error naming {error}: {string.Join(" | ", host.LogSink.Lines)}");
        Assert.Null(HeightUnder(host, 0.5f, 0.2f));
        Assert.True(ball.Transform.Position.Y < -1f, $"{mesh}: the ball stopped at {ball.Transform.Position}");
    }
}
