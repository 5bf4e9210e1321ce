/*
 * Tests how the level number selects a zone's look and how scene objects take it on. BootAtLevel
 * stores a level and boots through the start scene, so that a level manager exists; tests that
 * need none load a scene straight into a GameHost. Manager and Zonable build the two sides, the
 * palette holder and an object with a material named "authored", and a changed name shows that
 * zoning reached it. The later tests cover the simpler tag-based manager, the static lookups, and
 * bodies and hair in a scene without a zone.
 */
using RazorRun.Engine;
using RazorRun.Game.Tests.Flow;

namespace RazorRun.Game.Tests.Services;

public class ZoningTests
{
    private static Material Mat(string name) => new() { name = name };

    /// <summary>
    /// Each list has one entry, so slot 0 is the only one filled; the test of a missing slot relies
    /// on that.
    /// </summary>
    private static Palette PaletteWith(string name) => new()
    {
        materials = { Mat(name) },
        colors = { Color.Red },
        gradients = { new Gradient { keys = { new GradientKey(Color.Black, 0f), new GradientKey(Color.White, 1f) } } },
    };

    /// <summary>Boots the start scene at <paramref name="level"/> and builds <paramref name="level"/>'s scene with <paramref name="build"/>.</summary>
    private static GameHost BootAtLevel(int level, Action<Scene> build)
    {
        var game = new GameHost();
        // The level has to be stored before the boot, because the level manager takes it up while
        // booting.
        game.Store.SetInt(LevelManager.LevelKey, level);
        FlowScenes.AddBuild(game, intro: 1, looping: 1, level: build);
        FlowScenes.Boot(game);
        Assert.Equal(level, LevelManager.Instance!.currentLevel);
        return game;
    }

    /// <summary>
    /// To be called while the scene is being built, so that the palettes are in place before the
    /// manager looks for them.
    /// </summary>
    private static ZoningManager Manager(Scene s, int levelsPerPalette, int paletteCount)
    {
        var m = s.CreateObject("Zoning").AddComponent<ZoningManager>();
        m.levelsPerPalette = levelsPerPalette;
        for (int i = 0; i < paletteCount; i++) m.palettes.Add(PaletteWith("zone " + i));
        return m;
    }

    private static MeshRenderer Zonable(Scene s, string name, string tag = "Untagged")
    {
        var o = s.CreateObject(name);
        o.Tag = tag;
        var r = o.AddComponent<MeshRenderer>();
        r.material = Mat("authored");
        // GROUND is the slot of a palette's first material, the only one PaletteWith fills.
        o.AddComponent<ZonableObject>().material = Materials.GROUND;
        return r;
    }

    [Theory]
    [InlineData(3, 3, 1, 0, 3)]
    [InlineData(3, 3, 3, 1, 3)]
    [InlineData(3, 3, 6, 2, 3)]
    [InlineData(3, 3, 9, 0, 3)]
    [InlineData(0, 2, 5, 1, 1)]   // corrected to one level per zone, and the field keeps it
    [InlineData(-4, 2, 4, 0, 1)]
    public void The_level_number_picks_the_zone_palette_and_objects_wear_it(int levelsPerPalette, int palettes, int level, int expected, int fieldAfter)
    {
        ZoningManager manager = null!;
        MeshRenderer floor = null!;
        using var game = BootAtLevel(level, s => { manager = Manager(s, levelsPerPalette, palettes); floor = Zonable(s, "Floor"); });
        game.Step();
        Assert.True(manager.isReady);
        // The index is the level divided by the levels per palette, in whole numbers, wrapped by
        // the palette count: level 9 gives 9 / 3 = 3, which wraps to 0. With a size corrected to
        // 1, level 5 of two palettes gives 5 mod 2 = 1.
        Assert.Same(manager.palettes[expected], manager.activePalette);
        Assert.Equal(fieldAfter, manager.levelsPerPalette);
        Assert.Equal("zone " + expected, floor.material!.name);
    }

    [Fact]
    public void Without_a_level_manager_the_first_palette_is_used()
    {
        using var game = new GameHost();
        ZoningManager manager = null!;
        game.Load("lone", s => manager = Manager(s, 3, 3));
        // No frame has been stepped: the manager is ready as soon as the scene has loaded.
        Assert.True(manager.isReady);
        Assert.Same(manager.palettes[0], manager.activePalette);
        Assert.Same(manager, ZoningManager.instance);
    }

    [Fact]
    public void Without_palettes_the_manager_stays_unready_and_objects_keep_retrying_without_effect()
    {
        using var game = new GameHost();
        ZoningManager manager = null!;
        MeshRenderer floor = null!;
        game.Load("empty", s => { manager = Manager(s, 3, 0); floor = Zonable(s, "Floor"); });
        game.Host.StepSeconds(1f);
        Assert.False(manager.isReady);
        // Single also proves that a second of retries does not repeat the error.
        Assert.Contains("NO PALETTES IN ZONING MANAGER", game.Host.LogSink.Messages(LogLevel.Error).Single());
        Assert.Equal("authored", floor.material!.name);
        var zonable = floor.GetComponent<ZonableObject>()!;
        Assert.True(zonable.IsInvoking("ApplyMaterial"));

        // Once a palette turns up the next retry takes it.
        manager.activePalette = PaletteWith("late");
        // No frame runs between the two assignments, so the object cannot meet a ready manager
        // that has no palette.
        manager.isReady = true;
        // The wait covers at least one retry, and after its success the retrying must stop.
        game.Host.StepSeconds(0.12f);
        Assert.Equal("late", floor.material!.name);
        Assert.False(zonable.IsInvoking("ApplyMaterial"));
    }

    [Fact]
    public void Without_a_zoning_manager_objects_keep_their_material_and_schedule_nothing()
    {
        using var game = new GameHost();
        MeshRenderer floor = null!;
        game.Load("plain", s => floor = Zonable(s, "Floor"));
        game.Step(3);
        Assert.Equal("authored", floor.material!.name);
        // Retrying is only for a manager that exists but is not ready; with none at all the object
        // gives up at once, and that is no error.
        Assert.False(floor.GetComponent<ZonableObject>()!.IsInvoking("ApplyMaterial"));
        Assert.Equal(0, game.Runtime.Log.ErrorCount);
    }

    /// <summary>
    /// Zones are three levels long and wrap after three: levels 3 to 5 are zone 1, 6 to 8 zone 2,
    /// and 9 to 11 zone 0 again, which leaves the authored look.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 2)]
    [InlineData(9, null)]
    [InlineData(11, null)]
    public void Simple_zoning_gives_every_ground_renderer_its_zone_material_except_in_zone_zero(int level, int? expected)
    {
        var materials = new[] { Mat("m0"), Mat("m1"), Mat("m2") };
        MeshRenderer a = null!, b = null!, wall = null!;
        using var game = BootAtLevel(level, s =>
        {
            var m = s.CreateObject("Zoning").AddComponent<SimpleZoningManager>();
            m.materials = materials;
            a = Zonable(s, "Ground A", "Ground");
            b = Zonable(s, "Ground B", "Ground");
            // The wall differs from the ground pieces only in its tag, so its unchanged material
            // shows that the tag does the choosing.
            wall = Zonable(s, "Wall");
        });
        game.Step();
        if (expected is int i)
        {
            Assert.Same(materials[i], a.material);
            Assert.Same(materials[i], b.material);
        }
        else
        {
            Assert.Equal("authored", a.material!.name);
            Assert.Equal("authored", b.material!.name);
        }
        Assert.Equal("authored", wall.material!.name);
    }

    [Fact]
    public void Simple_zoning_without_materials_reports_it_and_leaves_the_ground()
    {
        MeshRenderer ground = null!;
        // Level 4 falls in zone 1, which would repaint the ground if there were materials, so the
        // unchanged look is not just the zone-zero case.
        using var game = BootAtLevel(4, s =>
        {
            s.CreateObject("Zoning").AddComponent<SimpleZoningManager>();
            ground = Zonable(s, "Ground", "Ground");
        });
        game.Step();
        Assert.Equal("authored", ground.material!.name);
        Assert.True(game.Host.LogSink.Contains("[SIMPLE ZONING MANAGER]", LogLevel.Error));
    }

    [Fact]
    public void The_facade_reads_the_active_palette_and_reports_a_missing_manager_or_slot()
    {
        using var game = new GameHost();
        ZoningManager manager = null!;
        game.Load("palette", s => manager = Manager(s, 1, 1));
        var palette = manager.activePalette!;
        Assert.Same(palette.materials[0], Essentials.GetMaterial(Materials.GROUND));
        Assert.Equal(Color.Red, Essentials.GetColor((Colors)0));
        var gradient = Essentials.GetGradient((Gradients)0)!;
        // Halfway between black at 0 and white at 1 lies mid grey.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), gradient.Evaluate(0.5f));
        Assert.Equal(0, game.Runtime.Log.ErrorCount);

        // An empty slot yields white along with an error, so the caller still gets a usable
        // colour.
        Assert.Equal(Color.White, Essentials.GetColor((Colors)3));
        Assert.True(game.Host.LogSink.Contains("no colour in slot 3", LogLevel.Error));

        game.Scene.Destroy(manager.Object);
        // The lookup fails in the very frame of the destruction, with no step in between, and
        // returns null instead of throwing.
        Assert.Null(Essentials.GetMaterial(Materials.GROUND));
        Assert.True(game.Host.LogSink.Contains("[ESSENTIALS] GetMaterial: no zoning manager", LogLevel.Error));
    }

    [Fact]
    public void A_body_and_hair_asked_to_wear_the_zone_keep_their_own_colours_and_say_so_where_there_is_no_zone()
    {
        using var game = new GameHost();
        BodyMesh body = null!;
        HairField hair = null!;
        var skin = new Color(0.9f, 0.7f, 0.6f, 1f);
        game.Load("bare", s =>
        {
            var b = s.CreateObject("Body");
            body = b.AddComponent<BodyMesh>();
            body.skinColor = skin;
            // Nothing in this scene provides a zone, so the request cannot be met and the authored
            // skin must survive.
            body.zoneSkin = true;
            var p = s.CreateObject("Path").AddComponent<SplinePath>();
            p.points = new[] { new System.Numerics.Vector3(0f, 1f, 1f), new System.Numerics.Vector3(0f, 1f, 8f) };
            hair = s.CreateObject("Hair").AddComponent<HairField>();
            hair.body = body;
            hair.path = p;
            hair.count = 10;
            hair.zoneColor = true;
        });
        Assert.Equal(skin, body.skinColor);
        var warnings = game.Host.LogSink.Messages(LogLevel.Warning);
        // The message carries the object's name, which tells the body's warning from the hair's.
        Assert.Contains(warnings, w => w.Contains(": Body: zoneSkin"));
        Assert.Contains(warnings, w => w.Contains(": Hair: zoneColor"));
    }
}
