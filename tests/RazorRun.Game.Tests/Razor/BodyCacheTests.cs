/*
 * Checks that bodies built from equal values share their meshes through the process-wide
 * BodyCache, and that any differing value gives a separate body. Most tests build a leg through
 * Leg, which sets default values and wakes the component, and compare the results gathered by
 * Taken. Reference equality shows that something came from the cache, while content equality shows
 * that a separate build gives the same result. Tests that need a known starting point clear the
 * cache first, and the eviction test calls the cache directly with a counting builder.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

// The body cache is shared by the whole process; these tests run one after the other so that a clear in one does
// not land in the middle of another.
[Collection(nameof(BodyCacheTests))]
public class BodyCacheTests
{
    // What a built body is made of, taken before its scene goes.
    private sealed record Made(MeshBuffers Buffers, Mesh Mesh, Vector3[] Solid, int[] SolidIndices, Vector3[]? Centres, Vector3[]? AxesA);

    /// <summary>
    /// Each call loads its own host and disposes it before returning, so whatever two calls share
    /// has outlived the first scene and comes from the cache.
    /// </summary>
    private static Made Body(Action<BodyMesh>? change = null, BodyShape shape = BodyShape.LIMB)
    {
        using var host = new GameHost();
        BodyMesh body = null!;
        host.Load("body", s => body = Leg(s, change, shape));
        return Taken(body);
    }

    /// <summary>
    /// Builds the leg that the tests vary: three points, two radii, 24 rings and 40 segments.
    /// </summary>
    private static BodyMesh Leg(Scene s, Action<BodyMesh>? change, BodyShape shape)
    {
        var o = s.CreateObject("Leg");
        // Set before the body wakes: a component added here wakes at once, so build it on a sleeping object.
        o.SetActive(false);
        var body = o.AddComponent<BodyMesh>();
        body.shape = shape;
        body.points = new[] { Vector3.Zero, new Vector3(0f, 0.2f, 4f), new Vector3(0f, 0f, 8f) };
        body.radii = new[] { 0.6f, 0.45f };
        body.rings = 24;
        body.segments = 40;
        // Runs after the defaults and before the wake, so a change overrides any value above and
        // is in place when the body is built.
        change?.Invoke(body);
        o.SetActive(true);
        return body;
    }

    /// <summary>
    /// Needs a body that has already woken, since the buffers, the mesh, the collider arrays and
    /// the Skin child are read as they stand. Centres and AxesA stay null when Skin carries no
    /// RingHullCollider.
    /// </summary>
    private static Made Taken(BodyMesh body)
    {
        var collider = body.GetComponent<MeshCollider>()!;
        var skin = body.Transform.Find("Skin")!.Object.GetComponent<RingHullCollider>();
        return new Made(body.Buffers, body.GetComponent<MeshRenderer>()!.mesh!, collider.vertices!, collider.indices!, skin?.centres, skin?.axesA);
    }

    /// <summary>
    /// Compares the arrays element by element, so two separate builds pass. Collider data is not
    /// covered; callers compare that themselves.
    /// </summary>
    private static void SameContent(MeshBuffers a, MeshBuffers b)
    {
        Assert.Equal(a.positions, b.positions);
        Assert.Equal(a.normals, b.normals);
        Assert.Equal(a.colors, b.colors);
        Assert.Equal(a.indices, b.indices);
    }

    /// <summary>
    /// The first two builds must be the same objects. After a clear the third must be a different
    /// object with equal content, which shows that the cache hands out what a build without it
    /// would make.
    /// </summary>
    [Theory]
    [InlineData(BodyShape.LIMB)]
    [InlineData(BodyShape.ELLIPSOID)]
    [InlineData(BodyShape.CHEST)]
    public void A_body_built_again_shares_what_was_built_and_equals_a_fresh_build(BodyShape shape)
    {
        BodyCache.Clear();
        var first = Body(shape: shape);
        var again = Body(shape: shape);
        Assert.Same(first.Buffers, again.Buffers);
        Assert.Same(first.Mesh, again.Mesh);
        Assert.Same(first.Solid, again.Solid);

        BodyCache.Clear();
        var fresh = Body(shape: shape);
        // Without this check the comparisons below could be comparing the cached body with itself.
        Assert.NotSame(first.Buffers, fresh.Buffers);
        SameContent(first.Buffers, fresh.Buffers);
        Assert.Equal(first.Solid, fresh.Solid);
        Assert.Equal(first.SolidIndices, fresh.SolidIndices);
        Assert.Equal(first.Centres, fresh.Centres);
        Assert.Equal(first.AxesA, fresh.AxesA);
    }

    /// <summary>
    /// Builds the body by a plain load first, then clears the cache so that the read-ahead has to
    /// build its own, and compares the two by content.
    /// </summary>
    [Theory]
    [InlineData(BodyShape.LIMB)]
    [InlineData(BodyShape.CHEST)]
    public void A_body_read_ahead_loads_as_the_body_a_load_alone_builds(BodyShape shape)
    {
        BodyCache.Clear();
        var alone = Body(shape: shape);
        BodyCache.Clear();
        using var host = new GameHost();
        BodyMesh body = null!;
        host.AddScene("ahead", s => body = Leg(s, null, shape));
        host.Runtime.ReadAhead(host.Runtime.Scenes.IndexOf("ahead"));
        // Keeps the component made by the read-ahead. If the load ran the scene callback again,
        // body would be reassigned and the Same check below would fail.
        var read = body;
        Assert.True(BodyCache.KnowsShape(BodyCache.ShapeKeyOf(read)), "reading the scene ahead did not start the body's shape");
        host.Runtime.LoadScene("ahead");

        Assert.Same(read, body);
        var ahead = Taken(body);
        SameContent(alone.Buffers, ahead.Buffers);
        Assert.Equal(alone.Solid, ahead.Solid);
        Assert.Equal(alone.SolidIndices, ahead.SolidIndices);
        Assert.Equal(alone.Centres, ahead.Centres);
        Assert.Empty(host.Host.LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Shape and paint are shared separately: a body that differs only in colour reuses the
    /// position and index arrays by reference but has its own colour array.
    /// </summary>
    [Fact]
    public void Bodies_of_one_shape_in_two_colours_share_the_shape_and_keep_their_own_paint()
    {
        BodyCache.Clear();
        var plain = Body();
        var red = Body(b => b.skinColor = new Color(0.9f, 0.3f, 0.3f, 1f));
        Assert.Same(plain.Buffers.positions, red.Buffers.positions);
        Assert.Same(plain.Buffers.indices, red.Buffers.indices);
        Assert.False(plain.Buffers.colors.AsSpan().SequenceEqual(red.Buffers.colors));
        // Asks for the plain colour again after the red body was painted, to show that the red
        // paint did not end up in the plain body's colours.
        Assert.Equal(plain.Buffers.colors, Body().Buffers.colors);
    }

    /// <summary>
    /// With a million rings the read-ahead must stay silent and leave the shape unknown to the
    /// cache. The load then logs the error once and lowers rings to BodyMesh.MaxRings.
    /// </summary>
    [Fact]
    public void A_body_with_values_its_load_reports_is_not_built_ahead_and_is_reported_once_at_the_load()
    {
        BodyCache.Clear();
        using var host = new GameHost();
        BodyMesh body = null!;
        host.AddScene("ahead", s => body = Leg(s, b => b.rings = 1_000_000, BodyShape.LIMB));
        host.Runtime.ReadAhead(host.Runtime.Scenes.IndexOf("ahead"));
        Assert.Empty(host.Host.LogSink.Messages(LogLevel.Error));
        Assert.False(BodyCache.KnowsShape(BodyCache.ShapeKeyOf(body)));

        host.Runtime.LoadScene("ahead");
        Assert.Single(host.Host.LogSink.Messages(LogLevel.Error), e => e.Contains("BodyMesh.rings: 1000000 is out of range", StringComparison.Ordinal));
        Assert.Equal(BodyMesh.MaxRings, host.Scene.Find("Leg")!.GetComponent<BodyMesh>()!.rings);
    }

    /// <summary>
    /// Each name selects a case in Change and is paired with a shape on which that change shows,
    /// because the test also requires the built body to differ. Bend, for example, is tried on a
    /// PANEL and mounds on a CHEST.
    /// </summary>
    public static TheoryData<string, BodyShape> Changes => new()
    {
        { "seed", BodyShape.LIMB }, { "radius", BodyShape.LIMB }, { "point", BodyShape.LIMB }, { "rings", BodyShape.LIMB },
        { "segments", BodyShape.LIMB }, { "skin", BodyShape.LIMB }, { "blush", BodyShape.LIMB },
        { "collider detail", BodyShape.LIMB }, { "variation", BodyShape.LIMB }, { "blotches", BodyShape.LIMB },
        { "cross scale", BodyShape.LIMB }, { "cross scale upwards", BodyShape.LIMB }, { "shape", BodyShape.LIMB },
        { "size", BodyShape.ELLIPSOID }, { "size across", BodyShape.ELLIPSOID }, { "bend", BodyShape.PANEL },
        { "groove", BodyShape.CHEST }, { "mounds", BodyShape.CHEST },
        // One channel of a colour alone.
        { "skin red", BodyShape.LIMB }, { "skin green", BodyShape.LIMB }, { "blush blue", BodyShape.LIMB },
    };

    /// <summary>
    /// Each value must differ from what Leg sets or from the component's own default. "cross scale"
    /// has no case of its own and is handled by the default branch, so a new name in Changes needs
    /// a case here or it will run as a cross scale change.
    /// </summary>
    private static void Change(BodyMesh b, string what)
    {
        switch (what)
        {
            case "seed": b.seed = 2; break;
            case "radius": b.radii = new[] { 0.6f, 0.46f }; break;
            case "point": b.points = new[] { Vector3.Zero, new Vector3(0f, 0.21f, 4f), new Vector3(0f, 0f, 8f) }; break;
            case "rings": b.rings = 28; break;
            case "segments": b.segments = 44; break;
            case "skin": b.skinColor = new Color(0.9f, 0.7f, 0.6f, 1f); break;
            case "blush": b.blushColor = new Color(0.9f, 0.5f, 0.5f, 1f); break;
            case "collider detail": b.colliderDetail = 0.25f; break;
            case "variation": b.colorVariation = 0.1f; break;
            case "blotches": b.blotchSize = 0.3f; break;
            case "cross scale upwards": b.crossScale = new Vector2(1f, 1.2f); break;
            case "shape": b.shape = BodyShape.ELLIPSOID; break;
            case "size": b.size = new Vector3(1.5f, 0.9f, 2.5f); break;
            case "size across": b.size = new Vector3(1.6f, 0.8f, 2.5f); break;
            case "skin red": b.skinColor = new Color(0.9f, 0.79f, 0.69f, 1f); break;
            case "skin green": b.skinColor = new Color(0.96f, 0.7f, 0.69f, 1f); break;
            case "blush blue": b.blushColor = new Color(0.95f, 0.66f, 0.4f, 1f); break;
            case "bend": b.bend = 0.3f; break;
            case "groove": b.groove = 0.2f; break;
            case "mounds": b.mounds = 0.3f; break;
            default: b.crossScale = new Vector2(1.2f, 1f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_body_with_any_value_changed_is_built_anew(string what, BodyShape shape)
    {
        var plain = Body(shape: shape);
        var changed = Body(b => Change(b, what), shape);
        Assert.NotSame(plain.Buffers, changed.Buffers);
        Assert.NotSame(plain.Mesh, changed.Mesh);
        // Separate objects alone would not prove that the value matters, so the positions, colours
        // or collider vertices must differ too. The collider is included for changes that leave
        // the visible mesh as it was.
        bool looks = !plain.Buffers.positions.AsSpan().SequenceEqual(changed.Buffers.positions)
            || !plain.Buffers.colors.AsSpan().SequenceEqual(changed.Buffers.colors)
            || !plain.Solid.AsSpan().SequenceEqual(changed.Solid);
        Assert.True(looks, $"changing the {what} changed nothing in the body");
    }

    public static TheoryData<string> Regroupings => new() { "a point moved into the radii", "digits moved from the rings to the segments" };

    [Theory]
    [MemberData(nameof(Regroupings))]
    public void Two_bodies_with_the_same_numbers_grouped_differently_are_two_bodies(string what)
    {
        // A key that ran the values together would read both the same and hand the second level the first body.
        Action<BodyMesh> first, second;
        if (what == "a point moved into the radii")
        {
            // Both bodies list the same numbers in the same order, points before radii: 0, 0, 0,
            // 0, 0.2, 4, 0.3, 0.2, 8, 0.6, 0.45. Only the place where the points end differs,
            // after nine numbers here and after six in the second.
            first = b => { b.points = new[] { Vector3.Zero, new Vector3(0f, 0.2f, 4f), new Vector3(0.3f, 0.2f, 8f) }; b.radii = new[] { 0.6f, 0.45f }; };
            second = b => { b.points = new[] { Vector3.Zero, new Vector3(0f, 0.2f, 4f) }; b.radii = new[] { 0.3f, 0.2f, 8f, 0.6f, 0.45f }; };
        }
        else
        {
            // Written without a separator, 12 and 440 give 12440, and so do 124 and 40.
            first = b => { b.rings = 12; b.segments = 440; };
            second = b => { b.rings = 124; b.segments = 40; };
        }
        var a = Body(first);
        var b = Body(second);
        Assert.NotSame(a.Buffers, b.Buffers);
        Assert.False(a.Buffers.positions.AsSpan().SequenceEqual(b.Buffers.positions), $"{what}: the second body is the first");
    }

    /// <summary>
    /// Follows the eviction order by counting builds: a kept key returns its entry without calling
    /// Build, and a missing one raises the count by one.
    /// </summary>
    [Fact]
    public void The_last_twelve_bodies_are_kept_the_one_used_longest_ago_goes_first()
    {
        int builds = 0;
        // Empty buffers are enough, since only the identity of the entries and the number of
        // builds are checked.
        BodyCache.Built Build() { builds++; return new BodyCache.Built(new MeshBuffers(), new Mesh(), new MeshBuffers(), null); }
        // A clear forgets everything, so what was there before takes no place from what comes after.
        for (int i = 0; i < 12; i++) BodyCache.GetOrBuild("before " + i, Build);
        BodyCache.Clear();
        builds = 0;
        var first = BodyCache.GetOrBuild("body 0", Build);
        for (int i = 1; i < 12; i++) BodyCache.GetOrBuild("body " + i, Build);
        // Twelve fit; playing the first again keeps it, so the thirteenth pushes out the second instead.
        Assert.Same(first, BodyCache.GetOrBuild("body 0", Build));
        Assert.Equal(12, builds);
        BodyCache.GetOrBuild("body 12", Build);
        Assert.Same(first, BodyCache.GetOrBuild("body 0", Build));
        Assert.Equal(13, builds);
        // Body 1 was pushed out by body 12, so it is built again as number 14 and in turn pushes
        // out body 2, by then the one used longest ago.
        BodyCache.GetOrBuild("body 1", Build);
        Assert.Equal(14, builds);
        // Bodies 3 to 12 are all still held, so the count stays at 14; body 2 is the only one
        // missing and makes it 15.
        for (int i = 3; i <= 12; i++) BodyCache.GetOrBuild("body " + i, Build);
        Assert.Equal(14, builds);
        BodyCache.GetOrBuild("body 2", Build);
        Assert.Equal(15, builds);
        // Leaves none of these empty bodies behind in the cache that the whole process shares.
        BodyCache.Clear();
    }
}
