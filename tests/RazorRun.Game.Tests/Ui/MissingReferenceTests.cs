/*
 * Runs a table of small scenes that each lack one reference and checks how the component concerned
 * reports it. The theory takes a key from Names, looks up its Case in Cases and runs it against a
 * fresh host; the case loads a scene called "Level", exercises the component and hands back the
 * component with the tail of its error line. The theory then steps five more frames and reads the
 * log. Loaded, MainCamera, MessageCanvas and CurrencyDisplay build the shared scenes. A new case
 * must keep the scene name "Level", because the theory puts it before the expected text.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

/// <summary>
/// A component whose required reference is missing from its scene says so once, naming the scene, the object, the
/// component and the field, and otherwise does nothing: no hook throws, nothing is switched off, the scene plays on.
/// </summary>
public class MissingReferenceTests
{
    /// <summary>
    /// Owner is inspected after the run, when it must still be enabled or be destroyed; Expected
    /// starts at the object's path, since the theory supplies the "Level: " prefix.
    /// </summary>
    private delegate (Component Owner, string Expected) Case(GameHost game);

    // Each case builds its scene, uses the component at least twice (the line must not come back) and returns the
    // component that reports and the line it must write after the scene and the object's path.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["gesture sample without a canvas handler"] = game =>
        {
            // Assigned inside the load callback, which has to run before the assertions below read
            // it; the null! just quiets the compiler until then.
            GestureExample sample = null!;
            game.Load("Level", s =>
            {
                // The input and gesture handlers are both present, so the canvas handler is what
                // the sample lacks.
                s.CreateObject("Input").AddComponent<InputHandler>();
                var g = s.CreateObject("Gestures").AddComponent<GestureHandler>();
                g.designedScreen = new(1080, 1920);
                g.maxDistanceForTap = 20f;
                g.maxTimeForTap = 0.3f;
                sample = s.CreateObject("Sample").AddComponent<GestureExample>();
            });
            game.Step();
            // The first tap can raise the report and the second would expose a repeat of it.
            game.Tap(new Vector2(500, 500));
            game.Tap(new Vector2(500, 500));
            Assert.Empty(sample.Shown);
            return (sample, "Sample: GestureExample: no CanvasHandler in the scene");
        },
        ["screen message without its template"] = game =>
        {
            // The area is supplied, so the message template is the reference that this call leaves
            // null.
            var handler = MessageCanvas(game, withTemplate: false, withArea: true);
            // Two routes are tried, the static helper and the handler's own longer overload, and
            // together they may yield just one line.
            Essentials.DisplayUIMessage("Nice");
            handler.DisplayUIMessage(Vector3.Zero, "SWIPE LEFT", Vector3.Zero, 1f, 1f, 0.3f, 0.2f, 0.1f);
            return (handler, "Canvas: CanvasHandler.messageUI: not set");
        },
        ["screen message without its area"] = game =>
        {
            var handler = MessageCanvas(game, withTemplate: true, withArea: false);
            // Clearing comes first, so that it too meets the missing area, before either display
            // call.
            handler.ClearUIMessages();
            Essentials.DisplayUIMessage("Nice");
            handler.DisplayUIMessage(Vector3.Zero, "SWIPE LEFT", Vector3.Zero, 1f, 1f, 0.3f, 0.2f, 0.1f);
            // The template is set here, so a message could be spawned; finding none shows that no
            // half-placed message is left in the scene.
            Assert.Empty(game.Scene.FindObjectsOfType<MessageUI>());
            return (handler, "Canvas: CanvasHandler.UIMessagePoint: not set");
        },
        ["world message without its template"] = game =>
        {
            // Both screen references are wired, but MessageCanvas does not set messageWorld, so
            // the world message is the part that fails.
            var handler = MessageCanvas(game, withTemplate: true, withArea: true);
            handler.DisplayWorldMessage(Vector3.Zero, "SMOOTH!", true, Vector3.UnitY, 1f, 1f, 0.5f, 0.2f, 0.2f);
            handler.DisplayWorldMessage(Vector3.Zero, "CLOSE ONE!", true, Vector3.UnitY, 1f, 1f, 0.5f, 0.2f, 0.2f);
            return (handler, "Canvas: CanvasHandler.messageWorld: not set");
        },
        ["coin without a collectible"] = game =>
        {
            Coin coin = null!;
            SceneObject razor = null!;
            game.Load("Level", s =>
            {
                var o = s.CreateObject("Coin");
                o.Transform.Position = new Vector3(0f, 0f, 2f);
                o.AddComponent<SphereCollider>().isTrigger = true;
                coin = o.AddComponent<Coin>();
                razor = s.CreateObject("Razor");
                razor.Tag = "Player";
                razor.AddComponent<SphereCollider>().isTrigger = true;
                razor.AddComponent<Rigidbody>().isKinematic = true;
            });
            // Through the coin and back: two touches.
            for (int i = 0; i <= 20; i++)
            {
                // z climbs by 0.4 a step to 4.0 at i = 10 and falls back to 0 at i = 20, so the
                // razor is centred on the coin at z = 2 when i is 5 and again when i is 15. The
                // small steps keep it from jumping over the coin.
                razor.Transform.Position = new Vector3(0f, 0f, 0.4f * (i <= 10 ? i : 20 - i));
                game.Step();
            }
            return (coin, "Coin: Coin: no CollectibleBehavior on the object");
        },
        ["pause menu without its panel"] = game =>
        {
            PauseMenu menu = null!;
            game.Load("Level", s => menu = s.CreateObject("Pause").AddComponent<PauseMenu>());
            game.Step();
            // Two full rounds make four changes of the pause state. The state must still flip
            // without a panel to show, and the four changes must add up to a single line. A step
            // follows each key press so that a frame can act on it.
            for (int i = 0; i < 2; i++)
            {
                game.Host.PressKey(Key.Escape);
                game.Step();
                Assert.True(game.Runtime.Paused);
                game.Host.PressKey(Key.Escape);
                game.Step();
                Assert.False(game.Runtime.Paused);
            }
            return (menu, "Pause: PauseMenu.pausePanel: not set");
        },
        ["stars without their images"] = game =>
        {
            var stars = Loaded<StarsManager>(game, "Stars");
            // Loaded leaves starImages at its default, and the two calls with different counts
            // both run into that.
            stars.FillStars(3);
            stars.FillStars(2);
            return (stars, "Stars: StarsManager.starImages: not set");
        },
        ["stars with an empty slot"] = game =>
        {
            var stars = Loaded<StarsManager>(game, "Stars");
            var first = game.Scene.CreateObject("Star0").AddComponent<Image>();
            stars.filledStar = new Sprite("filled");
            // Slot 0 is usable and slot 1 is null, and a fill of two reaches both.
            stars.starImages = [first, null!];
            stars.FillStars(2);
            stars.FillStars(2);
            // One second is long enough for the good star's pop to end, which is when its sprite
            // changes; the check below would fail if the empty slot stopped the star beside it.
            game.Host.StepSeconds(1f);
            Assert.Same(stars.filledStar, first.sprite);
            return (stars, "Stars: StarsManager.starImages: a slot is not set");
        },
        ["currency display without its icon template"] = game =>
        {
            var (display, item) = CurrencyDisplay(game);
            // CurrencyDisplay returns a fully wired display that has already had its first frame;
            // taking one reference away afterwards isolates the fault.
            display.UICollectible = null;
            // Collecting is the first use and the direct call below is the second.
            item.Collect();
            display.CreateUICollectible(Vector3.Zero);
            Assert.True(item.isCollected);
            // The 4 is the currencyValue of the one item collected: the money counts even though
            // no icon can fly, and the direct call adds nothing to it.
            Assert.Equal(4, GameManager.instance!.currencyInLevel);
            return (display, "Canvas/Display: UICollectiblesHandler.UICollectible: not set");
        },
        ["currency display without its destination"] = game =>
        {
            var (display, item) = CurrencyDisplay(game);
            display.collectibleDestinationPoint = null;
            item.Collect();
            display.CreateUICollectible(Vector3.Zero);
            Assert.True(item.isCollected);
            // The icon template carries a UIMoveFromTo, so an icon created without a place to go
            // would be found here.
            Assert.Empty(game.Scene.FindObjectsOfType<UIMoveFromTo>());
            return (display, "Canvas/Display: UICollectiblesHandler.collectibleDestinationPoint: not set");
        },
        ["world message label without its element"] = game =>
        {
            WorldMessageLabel label = null!;
            game.Load("Level", s =>
            {
                UiFixture.Canvas(s);
                label = s.CreateObject("Word").AddComponent<WorldMessageLabel>();
            });
            // Three frames give a per-frame hook the chance to repeat the line.
            game.Step(3);
            // Destroying the label puts its teardown through the same missing element. This is why
            // the theory accepts a destroyed owner as well as an enabled one.
            game.Scene.Destroy(label.Object);
            game.Step();
            return (label, "Word: WorldMessageLabel.element: not set");
        },
        ["reward popup without its text template"] = game =>
        {
            // A main camera is in place, so the text template is the missing part; the next case
            // turns this round.
            game.Load("Level", s => MainCamera(s));
            var popup = game.Scene.CreateObject("Popups").AddComponent<WorldPosCanvasText>();
            popup.CreateText(Vector3.Zero, "+1");
            popup.CreateText(Vector3.One, "+2");
            return (popup, "Popups: WorldPosCanvasText.textPrefab: not set");
        },
        ["reward popup without a main camera"] = game =>
        {
            var popup = Loaded<WorldPosCanvasText>(game, "Popups");
            popup.textPrefab = UiFixture.LabelTemplate("Popup");
            popup.CreateText(Vector3.Zero, "+1");
            popup.CreateText(Vector3.One, "+2");
            // Popup labels are made children of this component's transform, so a child count of 0
            // shows that nothing was created and then abandoned.
            Assert.Equal(0, popup.Transform.ChildCount);
            return (popup, "Popups: WorldPosCanvasText: no main camera in the scene");
        },
        ["stage bar without its piece"] = game =>
        {
            UIStageProgressBar bar = null!;
            game.Load("Level", s =>
            {
                var canvas = UiFixture.Canvas(s);
                bar = UiFixture.Element(s, "Bar", canvas.Transform).AddComponent<UIStageProgressBar>();
                // One piece is wanted from the start, and the calls below ask for 4 and then 5. As
                // the length changes each time, a row would have to be built rather than
                // repainted, which needs the missing piece.
                bar.barCount = 1;
            });
            game.Step();
            bar.ShowStages(4, 1);
            bar.ShowStages(5, 2);
            Assert.Empty(bar.bars);
            return (bar, "Canvas/Bar: UIStageProgressBar.barObject: not set");
        },
        ["move-in without a rect transform"] = game =>
        {
            // Loaded adds the component to a plain object, which therefore has no RectTransform.
            var move = Loaded<UIMoveFromTo>(game, "Mover");
            move.Move();
            // Switching the object off and on runs its enable and disable hooks once more after
            // the explicit Move.
            move.Object.SetActive(false);
            move.Object.SetActive(true);
            return (move, "Mover: UIMoveFromTo: no RectTransform on the object");
        },
        ["settings button without a button"] = game =>
        {
            UIPlayerPrefButton button = null!;
            game.Load("Level", s =>
            {
                button = s.CreateObject("Sound").AddComponent<UIPlayerPrefButton>();
                // The key is set so that the missing Button is the one thing left to report.
                button.playerPref = "sound";
            });
            game.Step(2);
            button.Object.SetActive(false);
            button.Object.SetActive(true);
            // Without a Button the component still holds its state: isOpen is true after the
            // object has been off and on again.
            Assert.True(button.isOpen);
            return (button, "Sound: UIPlayerPrefButton: no Button on the object");
        },
        ["settings button without a key"] = game =>
        {
            UIPlayerPrefButton button = null!;
            game.Load("Level", s =>
            {
                var canvas = UiFixture.Canvas(s);
                var b = UiScenes.Button(canvas, "Sound", Vector2.Zero);
                // The object has a real Button here, so the taps at its centre do reach the
                // component, whose playerPref is left unset.
                button = b.Object.AddComponent<UIPlayerPrefButton>();
            });
            game.Step();
            game.Tap(UiScenes.Screen(Vector2.Zero));
            game.Tap(UiScenes.Screen(Vector2.Zero));
            Assert.False(game.Store.HasKey(""));
            return (button, "Canvas/Sound: UIPlayerPrefButton.playerPref: not set");
        },
    };

    /// <summary>
    /// Handing out the keys instead of the delegates gives each case a readable name in the test
    /// results, and a new entry in Cases becomes a test without further wiring.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_missing_reference_is_named_once_and_the_scene_plays_on(string name)
    {
        using var game = UiFixture.Host();
        // A fixed sixtieth of a second per frame ties the step counts to known times: the five
        // closing steps are about 0.08 s.
        game.Host.FrameTime = 1f / 60f;
        var (owner, expected) = Cases[name](game);
        // The extra frames come after the case has finished, so a line repeated late or from a
        // per-frame hook is still counted.
        game.Step(5);

        var errors = game.Host.LogSink.Messages(LogLevel.Error).ToList();
        // The text " threw " marks an exception that escaped from a hook, which fails the case
        // even when the expected line is there too.
        Assert.DoesNotContain(errors, e => e.Contains(" threw ", StringComparison.Ordinal));
        // The count must be exactly 1, since 0 means the component kept silent and 2 means it
        // repeated itself. For the unset stars the text looked for is "Level: Stars:
        // StarsManager.starImages: not set".
        Assert.True(errors.Count(e => e.Contains("Level: " + expected, StringComparison.Ordinal)) == 1,
            "errors:\n" + string.Join("\n", errors));
        // A fault is contained by switching the component off; a sound one stays on (or went with its object).
        Assert.True(owner.Enabled || owner.IsDestroyed, $"{owner.GetType().Name} was switched off");
    }

    /// <summary>
    /// Loads "Level" with a single object that holds a T with its default fields, then steps one
    /// frame so that its start-up is over before the caller sets fields or uses it.
    /// </summary>
    private static T Loaded<T>(GameHost game, string objectName) where T : Component, new()
    {
        T c = null!;
        game.Load("Level", s => c = s.CreateObject(objectName).AddComponent<T>());
        game.Step();
        return c;
    }

    /// <summary>
    /// The tag makes this the main camera; the camera component alone would not be enough for code
    /// that looks it up by tag.
    /// </summary>
    private static void MainCamera(Scene s)
    {
        var cam = s.CreateObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 2f, -6f);
        cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Builds a canvas with a CanvasHandler and leaves out what the flags withhold. The template is
    /// built in either case but handed over just when withTemplate is true, and messageWorld stays
    /// unset whatever the flags are.
    /// </summary>
    private static CanvasHandler MessageCanvas(GameHost game, bool withTemplate, bool withArea)
    {
        var template = SceneObject.CreateTemplate("Message");
        template.AddComponent<RectTransform>();
        template.AddComponent<MessageUI>();
        CanvasHandler handler = null!;
        game.Load("Level", s =>
        {
            var canvas = UiFixture.Canvas(s);
            handler = canvas.AddComponent<CanvasHandler>();
            if (withTemplate) handler.messageUI = template;
            if (withArea) handler.UIMessagePoint = UiFixture.Element(s, "Area", canvas.Transform);
        });
        game.Step();
        return handler;
    }

    /// <summary>
    /// Builds the complete set-up for collecting one item, with nothing missing. The frame stepped
    /// at the end lets it start up whole, so a case has to clear its reference after this returns.
    /// </summary>
    private static (UICollectiblesHandler Display, CollectibleBehavior Item) CurrencyDisplay(GameHost game)
    {
        var icon = SceneObject.CreateTemplate("Icon");
        icon.AddComponent<RectTransform>();
        icon.AddComponent<UIMoveFromTo>().time = 0.5f;
        UICollectiblesHandler display = null!;
        CollectibleBehavior item = null!;
        game.Load("Level", s =>
        {
            // The cases read the collected amount through GameManager.instance, so the scene needs
            // a manager of its own.
            s.CreateObject("GameManager").AddComponent<GameManager>();
            MainCamera(s);
            var canvas = UiFixture.Canvas(s);
            display = UiFixture.Element(s, "Display", canvas.Transform).AddComponent<UICollectiblesHandler>();
            display.UICollectible = icon;
            display.UICollectibleContainer = canvas;
            display.collectibleDestinationPoint = UiFixture.Element(s, "Counter", canvas.Transform, new Vector2(400f, 800f));
            item = s.CreateObject("Coin").AddComponent<CollectibleBehavior>();
            item.currencyValue = 4;
        });
        game.Step();
        return (display, item);
    }
}
