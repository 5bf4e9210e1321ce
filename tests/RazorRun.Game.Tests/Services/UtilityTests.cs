/*
 * Pins down the shared helpers for number mapping, ground-plane vectors, random points, closest
 * search, groups and shuffling. Tests of random or scene-based helpers first create a GameHost;
 * the pure ones call the helper directly.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Services;

public class UtilityTests
{
    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(12f, 0f)]
    [InlineData(-3f, 1f)]
    [InlineData(10f, 0f)]
    [InlineData(0f, 1f)]
    public void Normalize_and_clamp_maps_distance_onto_progress(float value, float expected)
    {
        // The range 0 to 10 maps onto 1 down to 0, so 5 gives 0.5, while 12 gives -0.2 and is
        // clamped to 0.
        Assert.Equal(expected, MathUtil.NormalizeAndClamp(value, 0, 10, 1, 0, 0, 1), 5);
    }

    [Fact]
    public void Normalize_does_not_clamp_and_an_empty_range_clamps_infinity_but_passes_nan()
    {
        Assert.Equal(-0.2f, MathUtil.Normalize(12, 0, 10, 1, 0), 5);
        // With an empty range 3 / 0 is infinite and the clamp brings it to 0, but 0 / 0 is NaN and
        // comes through, so callers must keep that case out themselves.
        Assert.Equal(0f, MathUtil.NormalizeAndClamp(3, 0, 0, 1, 0, 0, 1));
        Assert.True(float.IsNaN(MathUtil.NormalizeAndClamp(0, 0, 0, 1, 0, 0, 1)));
    }

    [Fact]
    public void Ground_plane_helpers_ignore_height()
    {
        var a = new Vector3(0, 5, 0);
        var b = new Vector3(3, -7, 4);
        // The offsets are 3 in x and 4 in z, giving 5; the height difference of 12 must not count.
        Assert.Equal(5f, VectorUtil.DistanceXZ(a, b), 5);
        Assert.Equal(25f, VectorUtil.SquareDistanceXZ(a, b), 5);
        // X and Z come from the first vector, Y from the second.
        Assert.Equal(new Vector3(1, 5, 3), VectorUtil.CombineXZAndY(new(1, 2, 3), new(4, 5, 6)));
        Assert.Equal(new Vector3(1, 0, 3), VectorUtil.OnlyXZ(new(1, 2, 3)));
        Assert.Equal(new Vector3(1, 2, 0), VectorUtil.OnlyXY(new(1, 2, 3)));
        Assert.Equal(new Vector3(0, 2, 3), VectorUtil.OnlyYZ(new(1, 2, 3)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void Random_points_stay_within_the_radius_and_flatten_to_the_centre_height(bool inside, bool xzPlane)
    {
        using var game = new GameHost();
        var centre = new Vector3(10, 3, -2);
        bool anyOffHeight = false;
        for (int i = 0; i < 200; i++)
        {
            var p = inside ? VectorUtil.GetRandomPointInCircle(centre, 2f, xzPlane) : VectorUtil.GetRandomPointOnCircle(centre, 2f, xzPlane);
            Assert.True(Vector3.Distance(p, centre) <= 2f + 1e-4f);
            // Only an unflattened point on the circle is sure to lie at the full radius;
            // flattening may bring it closer to the centre.
            if (!inside && !xzPlane) Assert.Equal(2f, Vector3.Distance(p, centre), 3);
            if (xzPlane) Assert.Equal(3f, p.Y);
            anyOffHeight |= p.Y != 3f;
        }
        // Flattened points never leave the centre's height; of 200 others, at least one must.
        Assert.Equal(!xzPlane, anyOffHeight);
    }

    private sealed class Marker : Component { }

    private sealed class Members : GroupDirector<string> { }

    [Fact]
    public void Closest_search_prefers_the_later_of_equals()
    {
        using var game = new GameHost();
        var markers = new List<Marker>();
        game.Load("Closest", s =>
        {
            foreach (var x in new[] { 5f, -2f, 2f, 9f })
            {
                var o = s.CreateObject("M" + x);
                o.Transform.Position = new Vector3(x, 0, 0);
                markers.Add(o.AddComponent<Marker>());
            }
        });
        // The markers at -2 and 2 are equally near, and the one added later, at index 2, wins.
        Assert.Same(markers[2], MiscUtil.GetClosest(markers, Vector3.Zero));
        Assert.Same(markers[2], MiscUtil.GetClosestOld<Marker>(markers.Cast<Component>().ToList(), Vector3.Zero));
        Assert.Null(MiscUtil.GetClosest(new List<Marker>(), Vector3.Zero));
    }

    [Fact]
    public void Group_lists_a_member_once_and_a_re_added_one_moves_to_the_end()
    {
        var g = new Members();
        g.Add("a");
        g.Add("b");
        g.Add("a");
        // Adding "a" again drops its first place, so the order becomes b, a.
        Assert.Equal(new[] { "b", "a" }, g.group);
        // Removing something that is not a member changes nothing.
        g.Remove("x");
        g.Remove("b");
        Assert.Equal(new[] { "a" }, g.group);
        g.CleanGroup();
        Assert.Empty(g.group);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_the_engine_sequence_alone()
    {
        using var game = new GameHost();
        var single = new List<int> { 7 };
        MiscUtil.ShuffleList(single);
        Assert.Equal(new[] { 7 }, single);

        // A second source with the engine's seed foretells the engine's first draw; if the shuffle
        // used the engine's sequence, the later draw would no longer match.
        int before = new RandomSource(game.Runtime.Random.Seed).Range(0, 1000);
        var list = Enumerable.Range(0, 50).ToList();
        MiscUtil.ShuffleList(list);
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.Equal(before, game.Runtime.Random.Range(0, 1000));

        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        // Equal seeds must give equal orders, which makes a shuffle repeatable.
        MiscUtil.ShuffleList(a, new RandomSource(4));
        MiscUtil.ShuffleList(b, new RandomSource(4));
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
    }

    [Fact]
    public void Random_choices_reach_every_element()
    {
        using var game = new GameHost();
        var things = new[] { "a", "b", "c" };
        var seen = new HashSet<string>();
        var seenMore = new HashSet<string>();
        // With even odds, 300 draws make missing one of three elements practically impossible.
        for (int i = 0; i < 300; i++)
        {
            seen.Add(MiscUtil.ChooseRandomly(things));
            seenMore.Add(MiscUtil.ChooseRandomlyMoreRandom(things));
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(3, seenMore.Count);
    }
}
