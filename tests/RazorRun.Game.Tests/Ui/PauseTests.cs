/*
 * Plays the shipped content without a window and checks what a pause holds still, what resuming
 * restores and how the mute key reaches the store and the buttons. The constructor opens a store
 * in a temporary folder, installs the content, picks level 2 and loads scene 0, so a test begins
 * on the start panel. StartRide takes it into play; Tap and Escape feed input through the host and
 * step the frames it needs. GameManager, CanvasHandler and SoundModule are reached through
 * statics, which belong to the scene loaded last.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

/// <summary>The pause panel and the mute key on the shipped canvas, in a shipped level played headless.</summary>
public class PauseTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("razorrun-pause-").FullName;
    private readonly GameHost _game;

    public PauseTests()
    {
        _game = new GameHost(new RuntimeOptions { Store = new PersistentStore(StorePath) });
        var root = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder");
        Assert.True(ContentLoader.Install(_game.Runtime, root, typeof(GameAssembly).Assembly));
        // Level 2: a ride without steering meets a pimple and fails.
        _game.Store.SetInt(LevelManager.LevelKey, 2);
        // The level number must be in the store before this load, or the scene would not come up
        // with level 2.
        _game.Host.LoadScene(0);
        _game.Step(20);
    }

    public void Dispose()
    {
        // The host goes before its folder, so that the store's directory still exists while the
        // game shuts down.
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string StorePath => Path.Combine(_folder, "store.json");
    private Runtime Runtime => _game.Runtime;
    private SceneObject PausePanel => _game.Scene.FindObjectOfType<PauseMenu>()!.pausePanel!;
    private Transform Razor => GameManager.instance!.characterTransform!;

    private SceneObject PauseButton(string name) => PausePanel.Transform.Find("Card")!.Find(name)!.Object;

    /// <summary>
    /// Bundles the three signs of a sound button so that one comparison covers them: (false, true,
    /// "SOUND OFF") is a muted button with its cross showing.
    /// </summary>
    private static (bool Open, bool Cross, string Text) Shown(UIPlayerPrefButton b) =>
        (b.isOpen, b.cross!.Object.ActiveSelf, b.settingsText!.Text);

    /// <summary>
    /// The touch is held for three frames and released in a fourth, so the press and the release
    /// are seen in different frames.
    /// </summary>
    private void Tap(Vector2 screen)
    {
        _game.Host.TouchDown(screen);
        _game.Step(3);
        _game.Host.TouchUp();
        _game.Step();
    }

    private void Tap(SceneObject o)
    {
        // Aims at the centre of the object's screen rectangle: with X = 100 and a width of 60 the
        // touch lands at 130.
        var r = o.GetComponent<RectTransform>()!.GetScreenRect();
        Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    private void Escape()
    {
        _game.Host.PressKey(Key.Escape);
        _game.Step();
    }

    private void StartRide()
    {
        Tap(new Vector2(300, 500));
        Assert.Equal(GameState.INGAME, GameManager.instance!.gameState);
        // Half a second of riding puts the razor in motion before a test pauses it.
        _game.Step(30);
    }

    [Fact]
    public void Escape_stops_game_time_the_razor_and_the_sounds_and_escape_again_plays_on_to_the_fail()
    {
        StartRide();
        // A word spawned on the canvas during play comes after the panel; the panel still goes over it.
        var canvas = PausePanel.Transform.Parent!;
        _game.Scene.CreateObject("Word", canvas);
        Escape();
        Assert.True(Runtime.Paused);
        Assert.True(PausePanel.ActiveInHierarchy);
        Assert.Same(PausePanel.Transform, canvas.GetChild(canvas.ChildCount - 1));
        Assert.True(_game.Host.Audio!.IsPaused);
        var at = Razor.Position;
        float time = Runtime.Time.Time, fixedTime = Runtime.Time.FixedTime, played = Runtime.Time.UnpausedTime;

        // Longer than the plain ride takes to meet its pimple.
        _game.Host.StepSeconds(10f);
        Assert.Equal(at, Razor.Position);
        Assert.Equal((time, fixedTime, played), (Runtime.Time.Time, Runtime.Time.FixedTime, Runtime.Time.UnpausedTime));
        // The upper bound leaves room for one extra frame of a sixtieth of a second, about 0.017
        // s, counted at the edge of the ten seconds.
        Assert.InRange(Runtime.Time.PausedTime, 9.99f, 10.02f);
        Assert.Equal(GameState.INGAME, GameManager.instance!.gameState);
        // The ten seconds just stepped have warmed up the paused path, so these 30 frames must
        // allocate nothing. The counter covers this thread alone, which keeps tests on other
        // threads out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Escape();
        Assert.False(Runtime.Paused);
        Assert.False(PausePanel.ActiveSelf);
        Assert.False(_game.Host.Audio!.IsPaused);
        _game.Step();
        Assert.NotEqual(at, Razor.Position);
        _game.Host.StepSeconds(10f);
        Assert.Equal(GameState.FAIL, GameManager.instance!.gameState);
    }

    [Fact]
    public void A_pause_leaves_the_ride_exactly_as_it_would_have_gone_and_its_reported_times()
    {
        // Plays one ride to its end and gathers what the scene's IRunReport components write into
        // one dictionary. It takes the fixture as a parameter because it runs against two of them.
        static IDictionary<string, object> Ride(PauseTests t, bool pause)
        {
            t.StartRide();
            if (pause)
            {
                t._game.Host.PressKey(Key.Escape);
                t._game.Step(300);
                // No step follows this press: the first frame of the ten seconds below takes it,
                // so both rides get nearly the same playing time.
                t._game.Host.PressKey(Key.Escape);
            }
            t._game.Host.StepSeconds(10f);
            var outcome = new Dictionary<string, object>();
            foreach (var o in t._game.Scene.FindObjectsOfType<IRunReport>(includeInactive: true)) o.Fill(outcome);
            return outcome;
        }

        var paused = Ride(this, pause: true);
        // 300 paused frames at 60 a second make 5 s.
        Assert.InRange(Runtime.Time.PausedTime, 4.99f, 5.02f);
        // The second fixture has its own folder and host but takes over the statics, so it starts
        // after the first ride's results have been collected.
        using var again = new PauseTests();
        var plain = Ride(again, pause: false);

        Assert.Equal("FAIL", paused["state"]);
        Assert.Equal(plain["seconds"], paused["seconds"]);
        var (pausedEnd, plainEnd) = ((IDictionary<string, object>)paused["end"], (IDictionary<string, object>)plain["end"]);
        // Sorting by key makes the comparison independent of the order in which the dictionaries
        // list their entries.
        Assert.Equal(plainEnd.OrderBy(kv => kv.Key), pausedEnd.OrderBy(kv => kv.Key));
        Assert.Equal(plain["hairShaved"], paused["hairShaved"]);
    }

    [Fact]
    public void Losing_focus_pauses_getting_it_back_does_not_and_resume_does_while_taps_behind_the_panel_do_nothing()
    {
        Runtime.SetFocus(false);
        _game.Step();
        Assert.True(Runtime.Paused && PausePanel.ActiveInHierarchy);
        Runtime.SetFocus(true);
        _game.Step(5);
        Assert.True(Runtime.Paused);

        // The start panel's tap to start lies under the dim of the pause panel.
        Tap(new Vector2(300, 200));
        Assert.Equal(GameState.READY, GameManager.instance!.gameState);

        Tap(PauseButton("ResumeButton"));
        Assert.False(Runtime.Paused);
        Assert.False(PausePanel.ActiveSelf);
        Assert.False(Runtime.QuitRequested);
        // The resume tap must not fall through to the start panel either; five frames leave time
        // for a late start to show.
        _game.Step(5);
        Assert.Equal(GameState.READY, GameManager.instance!.gameState);
    }

    [Fact]
    public void Quit_on_the_pause_panel_writes_the_store_at_once_and_asks_the_program_to_end()
    {
        Escape();
        Runtime.Store.SetInt("probe", 7);
        // No frame ends between the press and the check, so only the button can have written the file.
        PauseButton("QuitButton").GetComponent<Button>()!.Click();
        Assert.True(Runtime.QuitRequested);
        // A new store object reads the file itself, so a value held just in memory would not pass.
        Assert.Equal(7, new PersistentStore(StorePath).GetInt("probe"));
    }

    [Fact]
    public void M_flips_the_stored_sound_switch_that_every_sound_button_shows_paused_or_not()
    {
        // Inactive objects are included because the button on the hidden pause panel would
        // otherwise be missed.
        var buttons = _game.Scene.FindObjectsOfType<UIPlayerPrefButton>(includeInactive: true)
            .Where(b => b.settingType == SettingType.SOUND).ToList();
        Assert.Equal(2, buttons.Count);
        var settings = buttons.Single(b => b.Transform.IsChildOf(CanvasHandler.instance!.settingsPanel!.Transform));
        var onPause = buttons.Single(b => b.Transform.IsChildOf(PausePanel.Transform));

        _game.Host.PressKey(Key.M);
        _game.Step();
        // The fallback is 1, so reading 0 proves that the key was written to the file.
        Assert.Equal(0, new PersistentStore(StorePath).GetInt(SoundModule.SoundKey, 1));
        Assert.False(SoundModule.Instance!.SoundOn);
        Assert.Equal((false, true, "SOUND OFF"), Shown(settings));

        Escape();
        Assert.Equal((false, true, "SOUND OFF"), Shown(onPause));
        _game.Host.PressKey(Key.M);
        _game.Step();
        Assert.Equal((true, false, "SOUND ON"), Shown(onPause));
        Assert.Equal((true, false, "SOUND ON"), Shown(settings));

        // The settings panel's own button goes on from what M left.
        Escape();
        CanvasHandler.instance!.SettingsMenu();
        _game.Step();
        Tap(settings.Object);
        Assert.Equal(0, Runtime.Store.GetInt(SoundModule.SoundKey));
        // The pause panel is hidden again by now, yet its button must have followed the change
        // made in the settings.
        Assert.Equal((false, true, "SOUND OFF"), Shown(onPause));
    }
}
