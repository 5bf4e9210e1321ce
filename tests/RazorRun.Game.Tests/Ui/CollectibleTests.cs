/*
 * Follows a collectible from pickup to disappearance: the burst, the vibration, the currency
 * added, the icon flying across the canvas to the counter, and the swelling item that is then
 * destroyed. Build loads one scene with a manager, camera, canvas, display and the requested
 * items, and keeps references to them in fields for the assertions. It has to run before those
 * fields are used. Timed tests collect first and then move a UiFixture clock to just before and
 * just after a deadline. The last test reaches the same pickup through trigger contact instead of
 * a direct Collect call.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

public class CollectibleTests : IDisposable
{
    private const int RigidImpact = (int)HapticTypes.RigidImpact;
    private readonly GameHost _game;
    /// <summary>
    /// Burst and icon are templates, not scene objects, so the counts below find only the copies
    /// spawned by a pickup.
    /// </summary>
    private readonly SceneObject _burst = SceneObject.CreateTemplate("Burst");
    private readonly SceneObject _icon = SceneObject.CreateTemplate("Icon");
    private UICollectiblesHandler _display = null!;
    private GameManager _manager = null!;
    private Camera _camera = null!;
    private SceneObject _container = null!;
    private SceneObject _counter = null!;

    /// <summary>
    /// xUnit uses this public constructor and creates a new instance for each test case, so no host
    /// or store is shared between cases. 540 pixels is half the canvas's 1080-unit width, giving a
    /// canvas scale of 0.5.
    /// </summary>
    public CollectibleTests() : this(540, 960) { }

    /// <summary>
    /// Private, so xUnit ignores it; the landscape test calls it to get a second fixture with
    /// another screen size.
    /// </summary>
    private CollectibleTests(int screenWidth, int screenHeight)
    {
        _game = UiFixture.Host(screenWidth, screenHeight);
        _icon.AddComponent<RectTransform>();
        var move = _icon.AddComponent<UIMoveFromTo>();
        // The mover is off on the template, so a copy does not fly until it is enabled. The flight
        // takes 0.5 seconds and the icon dies at 0.8, which leaves it resting at the counter for a
        // moment before it goes.
        move.Enabled = false;
        move.time = 0.5f;
        _icon.AddComponent<UICollectibleBehavior>().deathTime = 0.8f;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read while Build sets up the canvas, so a test that wants another mode has to set it before
    /// calling Build.
    /// </summary>
    private CanvasScaleMode _scaleMode = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>
    /// Loads the scene with one collectible per tuple. The stored total is written before the load
    /// so that the manager and the counters start from it.
    /// </summary>
    private void Build(int storedTotal = 0, params (Vector3 At, Vector3 Scale, int Value)[] items)
    {
        _game.Store.SetInt(GameManager.CurrencyKey, storedTotal);
        _game.Load("Coins", scene =>
        {
            _manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0f, 2f, -6f);
            _camera = cam.AddComponent<Camera>();

            var canvas = UiFixture.Canvas(scene);
            canvas.GetComponent<Canvas>()!.scaleMode = _scaleMode;
            _container = UiFixture.Element(scene, "Icons", canvas.Transform);
            // Stretches the container over the whole canvas with its origin in the lower left
            // corner. Local positions inside it then count from the same corner as screen points
            // and differ from them just by the canvas scale, which the icon position tests depend
            // on.
            var rt = _container.GetComponent<RectTransform>()!;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = Vector2.Zero;
            _counter = UiFixture.Element(scene, "Counter", canvas.Transform, new Vector2(400f, 800f));
            _display = canvas.AddComponent<UICollectiblesHandler>();
            _display.currencyText = UiFixture.Element(scene, "Total", canvas.Transform).AddComponent<Label>();
            _display.currencyFinalText = UiFixture.Element(scene, "Earned", canvas.Transform).AddComponent<Label>();
            _display.UICollectible = _icon;
            _display.UICollectibleContainer = _container;
            _display.collectibleDestinationPoint = _counter;

            for (int i = 0; i < items.Length; i++)
            {
                var o = scene.CreateObject("Coin" + i);
                o.Transform.Position = items[i].At;
                o.Transform.LocalScale = items[i].Scale;
                var c = o.AddComponent<CollectibleBehavior>();
                c.deathParticle = _burst;
                c.currencyValue = items[i].Value;
            }
        });
        // Runs a first frame so start hooks have finished before a test collects or reads
        // anything.
        _game.Step();
    }

    private List<CollectibleBehavior> Items() => _game.Scene.FindObjectsOfType<CollectibleBehavior>();
    /// <summary>
    /// Counts live scene objects by exact name, leaving out those already marked destroyed but
    /// still listed.
    /// </summary>
    private int Count(string name)
    {
        var all = new List<SceneObject>();
        _game.Scene.GetObjects(all);
        return all.Count(o => o.Name == name && !o.IsDestroyed);
    }
    private int Icons() => _game.Scene.FindObjectsOfType<UICollectibleBehavior>().Count;

    [Fact]
    public void Collecting_twice_gives_one_burst_one_icon_one_tick_and_one_addition()
    {
        Build(0, (new Vector3(1f, 0f, 2f), Vector3.One, 5));
        var item = Assert.Single(Items());
        _game.Haptics.Clear();

        // The second call comes in the same frame and the third a frame later, so the guard
        // against repeats has to hold both at once and over time.
        item.Collect();
        item.Collect();
        _game.Step();
        item.Collect();

        Assert.True(item.isCollected);
        Assert.Equal(1, Count("Burst"));
        Assert.Equal(1, Icons());
        Assert.Equal(RigidImpact, Assert.Single(_game.Haptics.Played).Kind);
        Assert.Equal(5, _manager.currencyInLevel);
    }

    [Fact]
    public void An_item_swells_uniformly_to_one_and_a_half_times_its_x_scale_and_is_gone_after_a_fifth_of_a_second()
    {
        // Unequal scales show that x alone sets the target: 2 × 1.5 = 3 on all three axes, so y
        // and z grow from 1 to 3 while x grows from 2.
        Build(0, (Vector3.Zero, new Vector3(2f, 1f, 1f), 1));
        var item = Assert.Single(Items());
        item.Collect();
        var clock = UiFixture.Clock(_game);

        clock.To(0.19f);
        Assert.InRange(item.Transform.LocalScale.X, 2.01f, 3f);
        Assert.InRange(item.Transform.LocalScale.Y, 1.01f, 3f);
        Assert.False(item.Object.IsDestroyed);
        clock.Past(0.2f);
        // The transform can still be read after destruction, and it holds the exact final scale.
        Assert.Equal(new Vector3(3f), item.Transform.LocalScale);
        Assert.True(item.Object.IsDestroyed);
    }

    [Fact]
    public void The_counters_show_the_running_total_and_the_level_earnings()
    {
        // 40 stored plus three items worth 5 gives a total of 55 and level earnings of 15.
        Build(40, (Vector3.Zero, Vector3.One, 5), (Vector3.UnitX, Vector3.One, 5), (Vector3.UnitZ, Vector3.One, 5));
        Assert.Equal(("40", "0"), (_display.currencyText!.Text, _display.currencyFinalText!.Text));

        foreach (var item in Items()) item.Collect();

        Assert.Equal(("55", "15"), (_display.currencyText.Text, _display.currencyFinalText.Text));
    }

    [Fact]
    public void An_unset_counter_is_skipped()
    {
        // With the total's label missing, the call must neither throw nor stop before it writes
        // the earnings label.
        Build();
        _display.currencyText = null;
        _display.UpdateCurrency(7, 3);
        Assert.Equal("3", _display.currencyFinalText!.Text);
    }

    [Fact]
    public void The_icon_starts_at_the_items_screen_point_flies_to_the_counter_and_is_gone_after_its_death_time()
    {
        var at = new Vector3(1f, 0.5f, 2f);
        Build(0, (at, Vector3.One, 1));
        // Taken before the pickup, as the reference for where the icon has to appear.
        var screen = _camera.WorldToScreenPoint(at);
        Assert.Single(Items()).Collect();
        var clock = UiFixture.Clock(_game);

        var icon = _game.Scene.FindObjectOfType<UICollectibleBehavior>()!.Object;
        Assert.Same(_container.Transform, icon.Transform.Parent);
        // At 540 pixels wide the start is doubled into the 1080-unit container, which the canvas halves again.
        Assert.Equal(screen * 2f, icon.Transform.LocalPosition);
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(icon.Transform.Position.X, icon.Transform.Position.Y)) < 1e-2f);
        // Its authored size is in canvas units: on half the reference width it is drawn at half its size.
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), icon.Transform.LossyScale);

        clock.Past(0.5f);
        // The 0.5 seconds are the mover's time set on the template.
        Assert.True(Vector3.Distance(_counter.Transform.Position, icon.Transform.Position) < 1e-2f);
        // Its start hook ran in the first frame after the spawn, and the death time counts from there.
        clock.To(UiFixture.Frame + 0.79f);
        Assert.False(icon.IsDestroyed);
        clock.Past(UiFixture.Frame + 0.8f);
        Assert.True(icon.IsDestroyed);
    }

    // The canvas scale is not the width ratio here (landscape, scaled to fit the portrait reference's height).
    [Fact]
    public void On_a_landscape_screen_the_icon_still_starts_at_the_items_screen_point()
    {
        // Here the width ratio would be 1280 / 1080 ≈ 1.19, while Expand uses the smaller height
        // ratio. A start point converted by width would therefore land away from the item. The
        // instance has its own host, so it is disposed separately.
        using var wide = new CollectibleTests(1280, 720) { _scaleMode = CanvasScaleMode.Expand };
        var at = new Vector3(1f, 0.5f, 2f);
        wide.Build(0, (at, Vector3.One, 1));
        var screen = wide._camera.WorldToScreenPoint(at);
        Assert.Single(wide.Items()).Collect();
        var icon = wide._game.Scene.FindObjectOfType<UICollectibleBehavior>()!.Object;
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(icon.Transform.Position.X, icon.Transform.Position.Y)) < 1e-2f,
            $"starts at {icon.Transform.Position}, the item is at {screen}");
        UiFixture.Clock(wide._game).Past(0.5f);
        Assert.True(Vector3.Distance(wide._counter.Transform.Position, icon.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void Without_a_currency_display_the_item_is_still_collected()
    {
        Build(0, (Vector3.Zero, Vector3.One, 2));
        // No frame runs between removing the display and collecting, so the pickup has to cope
        // with a display that has only just gone.
        _display.Object.SetActive(false);
        Destroy(_display);
        Assert.Single(Items()).Collect();
        Assert.Equal(0, Icons());
        Assert.Equal(2, _manager.currencyInLevel);

        void Destroy(Component c) => _game.Scene.Destroy(c);
    }

    /// <summary>
    /// Each case removes one piece and expects just its own effect to be absent. The two manager
    /// cases differ: one destroys the object, the other clears the static reference while the
    /// object stays in the scene.
    /// </summary>
    [Theory]
    [InlineData("camera")]
    [InlineData("manager")]
    [InlineData("no manager at all")]
    [InlineData("burst")]
    public void An_item_is_collected_and_goes_whatever_optional_piece_the_scene_lacks(string missing)
    {
        Build(0, (new Vector3(1f, 0f, 2f), Vector3.One, 5));
        var item = Assert.Single(Items());
        if (missing == "camera") _game.Scene.Destroy(_camera.Object);
        if (missing == "manager") _game.Scene.Destroy(_manager.Object);
        // As in a scene that never had one.
        if (missing == "no manager at all") GameManager.instance = null;
        if (missing == "burst") item.deathParticle = null;
        _game.Step();

        item.Collect();
        // 0.25 seconds is past the item's 0.2-second end but before the icon's 0.8, so the item is
        // gone while its icon can still be counted.
        UiFixture.Clock(_game).Past(0.25f);

        Assert.True(item.Object.IsDestroyed);
        // Without a camera there is no screen point to start from, so no icon is spawned.
        Assert.Equal(missing == "camera" ? 0 : 1, Icons());
        Assert.Equal(missing == "burst" ? 0 : 1, Count("Burst"));
        // The manager held by the fixture stays readable after it is destroyed, and it must not
        // have received the 5.
        Assert.Equal(missing.Contains("manager", StringComparison.Ordinal) ? 0 : 5, _manager.currencyInLevel);
        Assert.Empty(_game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Theory]
    // what touches the coin, whether the scene has a popup canvas, whether the level has already been won
    [InlineData("Player", true, false)]
    [InlineData("Player", false, false)]
    [InlineData("Hair", true, false)]
    [InlineData("Player", true, true)]
    public void A_coin_is_collected_with_a_chime_and_a_popup_when_the_player_touches_it_before_the_end(string tag, bool withPopup, bool won)
    {
        // Both conditions are needed: the right tag and a level not yet won. The popup canvas
        // affects the popup text alone, not whether the coin is collected.
        bool collected = tag == "Player" && !won;
        var popupLabel = UiFixture.LabelTemplate("Popup");
        Build(0, (new Vector3(0f, 0f, 2f), Vector3.One, 3));
        var item = Assert.Single(Items());
        item.Object.AddComponent<SphereCollider>().isTrigger = true;
        item.Object.AddComponent<Coin>();
        // Added after the scene has loaded, so the frames stepped before the razor moves give it
        // time to start.
        if (withPopup) _display.Object.AddComponent<WorldPosCanvasText>().textPrefab = popupLabel;
        var sounds = _game.Scene.CreateObject("Sounds");
        var module = sounds.AddComponent<SoundModule>();
        module.sources = [sounds.AddComponent<AudioSource>()];
        // The coin sound is the third clip, and the expected name below depends on this order.
        module.clips = [new("cut"), new("pop"), new("coin")];
        if (won)
        {
            _manager.LevelInGame();
            _manager.Win();
        }

        var razor = _game.Scene.CreateObject("Razor");
        razor.Tag = tag;
        razor.AddComponent<SphereCollider>().isTrigger = true;
        // Both colliders are triggers; the kinematic body lets the physics step report their
        // contact although the razor is moved by setting its position.
        razor.AddComponent<Rigidbody>().isKinematic = true;
        _game.Step(2);
        // The razor goes from z = 0 to at most 3.6 in steps of 0.4 and reaches the coin at z = 2
        // on the sixth. The loop stops early on a pickup, while cases that expect none run the
        // full path through the coin.
        for (int i = 0; i < 10 && !item.isCollected; i++)
        {
            razor.Transform.Position = new Vector3(0f, 0f, 0.4f * i);
            _game.Step();
        }

        Assert.Equal(collected, item.isCollected);
        Assert.Equal(collected ? 3 : 0, _manager.currencyInLevel);
        // The win has a sound of its own.
        Assert.Equal(collected ? new[] { "coin" } : [], _game.Host.Audio!.Played.Select(p => p.Clip.Name).Where(n => !won || n == "coin"));
        var popups = _game.Scene.FindObjectsOfType<Label>().Where(l => l.Name == "Popup" && !l.IsDestroyed).Select(l => l.Text);
        Assert.Equal(collected && withPopup ? new[] { "+3" } : [], popups);
        Assert.Empty(_game.Host.LogSink.Messages(LogLevel.Error));
    }
}
