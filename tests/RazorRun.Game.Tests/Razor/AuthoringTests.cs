using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Razor;

public class AuthoringTests
{
    private sealed class Level : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public BodyMesh Body = null!;
        public SplinePath Path = null!;
        public HairField Hair = null!;

        public Level(int count = 600, int seed = 3, Action<HairField>? hair = null, bool hairFirst = false)
        {
            Host.LoadScene("s", s =>
            {
                // A field made first wakes before the path it grows along has been laid on the skin.
                var field = hairFirst ? s.CreateObject("hair") : null;
                Body = s.CreateObject("leg").AddComponent<BodyMesh>();
                Body.points = new[] { Vector3.Zero, new Vector3(0f, 0f, 6f) };
                Body.radii = new[] { 0.5f };
                Body.rings = 32;
                Body.segments = 60;
                Path = s.CreateObject("path").AddComponent<SplinePath>();
                Path.points = new[] { new Vector3(0f, 3f, 0.5f), new Vector3(0.1f, 3f, 3f), new Vector3(0f, 3f, 5.5f) };
                var drape = Path.Object.AddComponent<PathOnBody>();
                drape.body = Body;
                Hair = (field ?? s.CreateObject("hair")).AddComponent<HairField>();
                Hair.body = Body;
                Hair.path = Path;
                Hair.count = count;
                Hair.halfWidth = 0.3f;
                Hair.seed = seed;
                hair?.Invoke(Hair);
            });
        }

        public List<SceneObject> Strands()
        {
            var list = new List<SceneObject>();
            foreach (var t in Hair.Transform.Children) list.Add(t.Object);
            return list;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_body_is_drawn_and_collides_on_the_body_layer_and_the_path_lies_over_its_skin()
    {
        using var level = new Level(count: 0);
        Assert.Equal(Layers.Body, level.Body.Object.Layer);
        Assert.NotNull(level.Body.GetComponent<MeshRenderer>()!.mesh);
        level.Host.Step();
        Assert.True(level.Host.Runtime.Physics.Raycast(new Vector3(0f, 2f, 3.03f), -Vector3.UnitY, 5f, Layers.Mask("Body"), out var hit));
        Assert.InRange(hit.point.Y, 0.49f, 0.5f);
        // Draped: each point 0.1 over the skin (the top of a 0.5 tube).
        foreach (var p in level.Path.points) Assert.InRange(p.Y, 0.58f, 0.61f);
        Assert.InRange(level.Path.EvaluatePosition(level.Path.Length * 0.5f).Y, 0.57f, 0.61f);
    }

    [Theory]
    [InlineData(BodyShape.LIMB)]
    [InlineData(BodyShape.ELLIPSOID)]
    [InlineData(BodyShape.PANEL)]
    [InlineData(BodyShape.CHEST)]
    public void The_coarser_collider_stays_within_half_a_strand_of_the_drawn_skin(BodyShape shape)
    {
        using var host = new HeadlessHost();
        BodyMesh body = null!;
        host.LoadScene("s", s =>
        {
            body = s.CreateObject("body").AddComponent<BodyMesh>();
            body.shape = shape;
            body.points = new[] { Vector3.Zero, new Vector3(0f, 0.05f, 6f), new Vector3(0f, 0f, 12f) };
            body.radii = new[] { 0.6f, 0.5f, 0.4f };
            body.size = shape is BodyShape.PANEL or BodyShape.CHEST ? new Vector3(2.4f, 0.7f, 8f) : new Vector3(2f, 0.95f, 4f);
        });
        host.Step();
        var drawn = body.Surface;
        float worst = 0f, worstSkin = 0f;
        // Straight down over the top of the body, the middle line (where paths run) included.
        for (float x = -0.45f; x <= 0.451f; x += 0.0375f)
            for (float z = -1.5f; z <= 1.5f; z += 0.173f)
            {
                var from = new Vector3(x, 3f, (shape == BodyShape.LIMB ? 6f : 0f) + z);
                Assert.True(drawn.Raycast(from, -Vector3.UnitY, 6f, out var skin, out var normal));
                Assert.True(host.Runtime.Physics.Raycast(from, -Vector3.UnitY, 6f, Layers.Mask("Body"), out var hit), $"no collider under {from}");
                // Apart along the skin's normal: a vertical gap on a slope overstates it.
                worst = MathF.Max(worst, MathF.Abs(hit.point.Y - skin.Y) * MathF.Abs(normal.Y));
                // The surface shaved strands land on, too (the rings of a limb or an ellipsoid).
                Assert.True(host.Runtime.Physics.Raycast(from, -Vector3.UnitY, 6f, 1 << LevelPhysics.SkinLayer, out var landing), $"no skin under {from}");
                worstSkin = MathF.Max(worstSkin, MathF.Abs(landing.point.Y - skin.Y) * MathF.Abs(normal.Y));
            }
        // The chest's mounds stray further on the collider the razor rides (about 0.03, which its rides are made on);
        // the skin its strands land on still keeps to the drawn one.
        if (shape != BodyShape.CHEST) Assert.True(worst < 0.004f, $"the collider strays {worst} from the drawn skin");
        Assert.True(worstSkin < 0.004f, $"the skin strands land on strays {worstSkin} from the drawn skin");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Hair_is_planted_as_shaveable_strands_in_the_corridor_sharing_one_mesh_and_material(bool hairFirst)
    {
        using var level = new Level(count: 600, hairFirst: hairFirst);
        var strands = level.Strands();
        float widest = 0f;
        Assert.Equal(600, strands.Count);
        Assert.Equal(600, level.Hair.PlantedCount);
        Mesh? mesh = null;
        Material? material = null;
        foreach (var s in strands)
        {
            Assert.Equal("Hair", s.Tag);
            Assert.True(s.ActiveInHierarchy, "a strand left asleep is neither drawn nor shaved");
            Assert.True(s.GetComponent<Rigidbody>()!.isKinematic);
            Assert.True(s.GetComponent<CapsuleCollider>()!.isTrigger);
            var r = s.GetComponent<MeshRenderer>()!;
            mesh ??= r.mesh;
            material ??= r.material;
            Assert.Same(mesh, r.mesh);
            Assert.Same(material, r.material);
            // On the skin and within the corridor across the path.
            var p = s.Transform.Position;
            // Rooted a little under the skin (the 32-sided tube's faces lie 0.4976 to 0.5 out), so no gap shows.
            Assert.InRange(new Vector2(p.X, p.Y).Length(), 0.48f, 0.4975f);
            Assert.InRange(MathF.Abs(p.X), 0f, 0.42f);
            widest = MathF.Max(widest, MathF.Abs(p.X));
            Assert.True(Vector3.Dot(s.Transform.Up, Vector3.Normalize(new Vector3(p.X, p.Y, 0f))) > 0.3f, "stands out of the skin");
            Assert.True(p.Y > 0f, $"a strand under the limb at {p}");
        }
        // The corridor is covered out to its edges (0.3 across), not thinned before them.
        Assert.True(widest > 0.27f, $"the widest strand stands {widest} from the path");
    }

    [Fact]
    public void Strands_lean_back_against_the_ride_as_long_and_thick_as_authored_and_are_caught_within_the_trigger_radius()
    {
        using var level = new Level(count: 300, hair: h =>
        {
            h.length = 0.1f;
            h.lengthJitter = 0.2f;
            h.thickness = 0.01f;
            h.lean = 30f;
            h.leanJitter = 10f;
            h.triggerRadius = 0.006f;
        });
        float shortest = float.MaxValue, longest = 0f, leastLean = 90f, mostLean = 0f, left = 0f, right = 0f;
        float darkest = 1f, brightest = 0f;
        foreach (var s in level.Strands())
        {
            var scale = s.Transform.LocalScale;
            Assert.Equal(0.01f, scale.X, 6);
            Assert.Equal(0.01f, scale.Z, 6);
            Assert.InRange(scale.Y, 0.08f - 1e-5f, 0.12f + 1e-5f);
            shortest = MathF.Min(shortest, scale.Y);
            longest = MathF.Max(longest, scale.Y);
            // The path runs along +z: leaning back is towards −z, by the lean from the skin's normal.
            var p = s.Transform.Position;
            var normal = Vector3.Normalize(new Vector3(p.X, p.Y, 0f));
            var up = s.Transform.Up;
            Assert.True(Vector3.Dot(up, -Vector3.UnitZ) > 0.2f, $"a strand leans forward: {up}");
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(up, normal), -1f, 1f)) * MathEx.Rad2Deg;
            Assert.InRange(angle, 19f, 41f);
            leastLean = MathF.Min(leastLean, angle);
            mostLean = MathF.Max(mostLean, angle);
            left = MathF.Min(left, up.X * MathF.Sign(p.Y));
            right = MathF.Max(right, up.X * MathF.Sign(p.Y));
            float red = s.GetComponent<MeshRenderer>()!.color.r;
            darkest = MathF.Min(darkest, red);
            brightest = MathF.Max(brightest, red);
            var cap = s.GetComponent<CapsuleCollider>()!;
            Assert.Equal(0.006f, cap.radius * scale.X, 6);
        }
        Assert.True(longest - shortest > 0.03f, $"lengths only spread {shortest} .. {longest}");
        // A field of hair, not a comb: the lean, its side and the brightness vary from strand to strand.
        Assert.True(mostLean - leastLean > 12f, $"leans only spread {leastLean} .. {mostLean} degrees");
        Assert.True(left < -0.1f && right > 0.1f, $"strands only lean sideways {left} .. {right}");
        Assert.True(brightest - darkest > 0.05f, $"brightness only spreads {darkest} .. {brightest}");
    }

    [Theory]
    // from, to (world units along the path; 0: to the end), nearest and farthest strand along the limb
    [InlineData(0f, 0f, 0.5f, 5.5f)]
    [InlineData(2f, 3.5f, 2.5f, 4f)]
    [InlineData(3f, 0f, 3.5f, 5.5f)]
    public void Hair_grows_only_between_from_and_to_along_the_path(float from, float to, float first, float last)
    {
        using var level = new Level(count: 400, hair: h => { h.from = from; h.to = to; });
        float min = float.MaxValue, max = float.MinValue;
        foreach (var s in level.Strands())
        {
            min = MathF.Min(min, s.Transform.Position.Z);
            max = MathF.Max(max, s.Transform.Position.Z);
        }
        Assert.InRange(min, first - 0.12f, first + 0.2f);
        Assert.InRange(max, last - 0.2f, last + 0.12f);
    }

    [Fact]
    public void With_no_lifetime_shaved_strands_fly_for_good_and_a_field_ignores_strands_it_did_not_plant()
    {
        using var level = new Level(count: 10, hair: h => h.shavedLifetime = 0f);
        using var other = new Level(count: 10);
        var strands = level.Strands();
        Shave(level, strands[0]);
        level.Host.Step(120);
        Assert.False(HairField.IsPutAway(strands[0]));

        // Every field hears of every shaved strand; one that did not plant it leaves its own standing hair alone.
        Shave(other, strands[1]);
        other.Host.Step(60);
        Assert.All(other.Strands(), s => Assert.False(HairField.IsPutAway(s)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Strands_are_drawn_as_camera_facing_ribbons_whatever_material_is_authored(bool authored)
    {
        var own = new Material(Color.White) { name = "authored hair", specular = 0.6f };
        using var host = new HeadlessHost();
        HairField hair = null!;
        host.LoadScene("s", s =>
        {
            var body = s.CreateObject("leg").AddComponent<BodyMesh>();
            body.points = new[] { Vector3.Zero, new Vector3(0f, 0f, 6f) };
            body.radii = new[] { 0.5f };
            var path = s.CreateObject("path").AddComponent<SplinePath>();
            path.points = new[] { new Vector3(0f, 3f, 0.5f), new Vector3(0f, 3f, 5.5f) };
            path.Object.AddComponent<PathOnBody>().body = body;
            hair = s.CreateObject("hair").AddComponent<HairField>();
            hair.body = body;
            hair.path = path;
            hair.count = 20;
            if (authored) hair.material = own;
        });
        var drawn = hair.Transform.Children[0].Object.GetComponent<MeshRenderer>()!;
        Assert.True(drawn.material!.ribbon, "a ribbon mesh drawn without the ribbon material shows its edge");
        Assert.Equal(3, drawn.mesh!.TriangleCount);
        Assert.Equal(1, drawn.mesh.Far!.TriangleCount);
        if (!authored) return;
        Assert.Equal(0.6f, drawn.material.specular);
        Assert.False(own.ribbon, "the authored material, perhaps shared with other renderers, was changed");
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    public void Hair_is_the_same_for_the_same_seed(int seedA, int seedB, bool same)
    {
        using var a = new Level(count: 50, seed: seedA);
        using var b = new Level(count: 50, seed: seedB);
        var pa = a.Strands().ConvertAll(s => s.Transform.Position);
        var pb = b.Strands().ConvertAll(s => s.Transform.Position);
        Assert.Equal(same, pa.SequenceEqual(pb));
    }

    // What the razor does to a strand it touches, as far as the hair field can tell.
    private static void Shave(Level level, SceneObject strand)
    {
        strand.Tag = "Untagged";
        strand.GetComponent<Collider>()!.isTrigger = false;
        level.Hair.Noticed(strand);
    }

    [Fact]
    public void Shaved_strands_are_put_away_after_their_lifetime_and_standing_ones_stay()
    {
        using var level = new Level(count: 40);
        level.Hair.shavedLifetime = 0.5f;
        var strands = level.Strands();
        // Shaved a second into the level: the lifetime runs from the shave, not from the load.
        level.Host.Step(60);
        Shave(level, strands[0]);
        level.Host.Step(24);
        Assert.False(HairField.IsPutAway(strands[0]), "put away before its lifetime");
        level.Host.Step(36);
        Assert.True(HairField.IsPutAway(strands[0]));
        Assert.True(strands[0].GetComponent<Collider>()!.isTrigger);
        Assert.False(strands[0].GetComponent<Rigidbody>()!.Enabled);
        Assert.All(strands.Skip(1), s => Assert.False(HairField.IsPutAway(s)));
    }

    [Theory]
    // most in the air (0: no limit), which of six shaved strands are put away at once
    [InlineData(3, new[] { true, true, true, false, false, false })]
    [InlineData(0, new[] { false, false, false, false, false, false })]
    public void Beyond_the_most_strands_in_the_air_the_oldest_shaved_are_put_away_first(int maxFlying, bool[] putAway)
    {
        using var level = new Level(count: 40);
        level.Hair.shavedLifetime = 5f;
        level.Hair.maxFlying = maxFlying;
        var strands = level.Strands();
        Shave(level, strands[0]);
        level.Host.Step();
        for (int i = 1; i < 6; i++) Shave(level, strands[i]);
        level.Host.Step();
        Assert.Equal(putAway, strands.Take(6).Select(HairField.IsPutAway));
        Assert.All(strands.Skip(6), s => Assert.False(HairField.IsPutAway(s)));
    }

    [Fact]
    public void Pimples_and_props_are_placed_on_the_skin_beside_the_path()
    {
        using var level = new Level(count: 0);
        var template = SceneObject.CreateTemplate("bump");
        var field = level.Host.Scene.CreateObject("pimples");
        var pf = new Vector2[] { new(0.5f, 0.2f), new(0.25f, -0.2f) };
        var c = field.AddComponent<PimpleField>();
        Assert.Equal(0, field.Transform.ChildCount);
        c.pimple = template;
        c.path = level.Path;
        c.body = level.Body;
        c.spots = pf;
        // Placement happens in the creation hook, so spawn a fresh field now that the fields are set.
        var copy = level.Host.Scene.Instantiate(field);
        Assert.Equal(2, copy.Transform.ChildCount);
        var first = copy.Transform.GetChild(0);
        var p = first.Position;
        Assert.InRange(new Vector2(p.X, p.Y).Length(), 0.49f, 0.51f);
        var path = level.Path.EvaluatePosition(level.Path.Length * 0.5f);
        Assert.InRange(p.X - path.X, 0.17f, 0.21f);
        // Stands on the skin: its up is the skin's normal there.
        Assert.True(Vector3.Dot(first.Up, Vector3.Normalize(new Vector3(p.X, p.Y, 0f))) > 0.98f);
    }

    [Fact]
    public void A_corridor_over_no_skin_plants_nothing_with_one_warning_of_the_shortfall()
    {
        using var level = new Level(count: 50);
        Assert.Equal(50, level.Hair.PlantedCount);
        Assert.Empty(level.Host.LogSink.Messages(LogLevel.Warning));
        // The path moved off the body after draping: the same field planted again finds no skin in its corridor.
        level.Path.Transform.Position = new Vector3(5f, 0f, 0f);
        var again = level.Host.Scene.Instantiate(level.Hair.Object).GetComponent<HairField>()!;
        Assert.Equal(0, again.PlantedCount);
        Assert.Contains(level.Host.LogSink.Messages(LogLevel.Warning), w => w.Contains("planted 0 of 50 strands"));
    }

    [Fact]
    public void A_body_moved_after_load_answers_where_its_skin_is_now()
    {
        using var level = new Level(count: 0);
        Assert.True(level.Body.Surface.Raycast(new Vector3(0f, 3f, 3f), -Vector3.UnitY, 10f, out var before, out _));
        level.Body.Transform.Position = new Vector3(2f, 1f, 0f);
        Assert.False(level.Body.Surface.Raycast(new Vector3(0f, 3f, 3f), -Vector3.UnitY, 10f, out _, out _));
        Assert.True(level.Body.Surface.Raycast(new Vector3(2f, 3f, 3f), -Vector3.UnitY, 10f, out var after, out _));
        Assert.Equal(before.Y + 1f, after.Y, 3);
    }
}
