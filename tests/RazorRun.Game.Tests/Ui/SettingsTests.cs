/*
 * Drives the sound and vibration setting buttons through a game host with a JSON store in a
 * temporary folder, and checks what a press stores, shows, plays and switches. xUnit creates a new
 * instance of the class for each test case, so every case begins with an empty folder and its own
 * host. A test of the buttons first puts any values it needs in the store, then calls Build, which
 * makes the scene and runs one frame, and only then presses. Press and Shown work on the button
 * fields that the latest Build filled.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

public class SettingsTests : IDisposable
{
    private const int Selection = (int)HapticTypes.Selection;
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists by the time
    /// StorePath is used to open the store.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("razorrun-settings-").FullName;
    /// <summary>
    /// Not readonly, because the restart test replaces it; Dispose then disposes the replacement.
    /// </summary>
    private GameHost _game;
    private UIPlayerPrefButton _sound = null!;
    private UIPlayerPrefButton _vibration = null!;

    public SettingsTests() => _game = new GameHost(new RuntimeOptions { Store = new PersistentStore(StorePath) });

    private string StorePath => Path.Combine(_folder, "store.json");

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Build(bool withHandler = true)
    {
        _game.Load("Settings", scene =>
        {
            if (withHandler) scene.CreateObject("Vibration").AddComponent<VibrationHandler>();
            var canvas = UiFixture.Canvas(scene);
            _sound = Button(scene, canvas.Transform, "SoundButton", SoundModule.SoundKey, SettingType.SOUND, "SOUND ON", "SOUND OFF");
            _vibration = Button(scene, canvas.Transform, "VibrationButton", VibrationHandler.VibrateKey, SettingType.VIBRATION, "VIBRATION ON", "VIBRATION OFF");
            var sounds = scene.CreateObject("Sounds");
            var module = sounds.AddComponent<SoundModule>();
            module.sources = [sounds.AddComponent<AudioSource>()];
            module.clips = [new("cut"), new("pop"), new("coin"), new("win"), new("fail"), new("click")];
        });
        _game.Step();
    }

    private static UIPlayerPrefButton Button(Scene scene, Transform parent, string name, string key, SettingType type, string on, string off)
    {
        var o = UiFixture.Element(scene, name, parent);
        o.AddComponent<Button>();
        var b = o.AddComponent<UIPlayerPrefButton>();
        b.playerPref = key;
        b.settingType = type;
        b.textEnabled = on;
        b.textDisabled = off;
        b.cross = UiFixture.Element(scene, "Cross", o.Transform).AddComponent<Image>();
        b.settingsText = UiFixture.Element(scene, "Text", o.Transform).AddComponent<Label>();
        return b;
    }

    /// <summary>
    /// The cross is active when the setting is off, so a sound button switched off reads (false,
    /// true, "SOUND OFF").
    /// </summary>
    private static (bool Open, bool Cross, string Text) Shown(UIPlayerPrefButton b) =>
        (b.isOpen, b.cross!.Object.ActiveSelf, b.settingsText!.Text);

    /// <summary>
    /// A running total for the current host: no test resets it, so after two audible presses it is
    /// 2, not 1.
    /// </summary>
    private int Clicks => _game.Host.Audio!.Played.Count(p => p.Clip.Name == "click");

    private static void Press(UIPlayerPrefButton b) => b.GetComponent<Button>()!.Click();

    [Fact]
    public void On_a_first_run_both_buttons_show_on_and_haptics_are_on()
    {
        // Starting from off means the true checked below can only come from loading the scene.
        _game.Haptics.Active = false;
        Build();
        Assert.Equal((true, false, "SOUND ON"), Shown(_sound));
        Assert.Equal((true, false, "VIBRATION ON"), Shown(_vibration));
        Assert.True(_game.Haptics.Active);
        Assert.True(VibrationHandler.instance!.allowedToVibrate);
    }

    [Fact]
    public void The_vibration_button_stores_shows_and_switches_haptics_with_a_tick_only_when_switched_on()
    {
        Build();
        _game.Haptics.Clear();

        Press(_vibration);
        Assert.Equal(0, _game.Store.GetInt(VibrationHandler.VibrateKey));
        Assert.Equal((false, true, "VIBRATION OFF"), Shown(_vibration));
        Assert.False(_game.Haptics.Active);
        Assert.Empty(_game.Haptics.Played);

        Press(_vibration);
        Assert.Equal(1, _game.Store.GetInt(VibrationHandler.VibrateKey));
        Assert.Equal((true, false, "VIBRATION ON"), Shown(_vibration));
        Assert.True(_game.Haptics.Active);
        // Played is not cleared between the presses, so a single entry shows that switching on
        // ticked once and switching off not at all.
        Assert.Equal(Selection, Assert.Single(_game.Haptics.Played).Kind);
        Assert.Equal(2, Clicks);
    }

    [Fact]
    public void The_sound_button_flips_its_own_key_leaves_haptics_alone_and_clicks_only_when_sound_is_on()
    {
        Build();
        _game.Haptics.Clear();

        Press(_sound);
        Assert.Equal(0, _game.Store.GetInt(SoundModule.SoundKey));
        Assert.Equal((false, true, "SOUND OFF"), Shown(_sound));
        Assert.True(_game.Haptics.Active);
        Assert.Equal(Selection, Assert.Single(_game.Haptics.Played).Kind);
        // The sound is already off when this press would click, whereas vibration is still on and
        // gives its tick.
        Assert.Equal(0, Clicks);
        Assert.False(_game.Store.HasKey(VibrationHandler.VibrateKey));

        Press(_sound);
        Assert.Equal((true, false, "SOUND ON"), Shown(_sound));
        Assert.Equal(1, Clicks);
    }

    /// <summary>
    /// A press flips between on and off and does no arithmetic on the number: a stored 5 reads as
    /// on and becomes 0, where 1 - 5 would give -4.
    /// </summary>
    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(-3, true, 0)]
    [InlineData(0, false, 1)]
    [InlineData(1, true, 0)]
    public void Any_stored_value_but_zero_reads_as_on_and_the_next_press_flips_it(int stored, bool on, int afterPress)
    {
        _game.Store.SetInt(SoundModule.SoundKey, stored);
        _game.Store.SetInt(VibrationHandler.VibrateKey, stored);
        Build();
        Assert.Equal(on, _sound.isOpen);
        Assert.Equal(on, _vibration.isOpen);
        Assert.Equal(on, _game.Haptics.Active);

        Press(_sound);
        Press(_vibration);
        Assert.Equal(afterPress, _game.Store.GetInt(SoundModule.SoundKey));
        Assert.Equal(afterPress, _game.Store.GetInt(VibrationHandler.VibrateKey));
    }

    [Fact]
    public void A_press_is_on_disk_at_once_and_read_back_after_a_restart()
    {
        Build();
        Press(_vibration);
        Press(_sound);
        // No frame has ended since the presses, so only the buttons themselves can have written the file.
        var onDisk = new PersistentStore(StorePath);
        // The fallback of 1 is the opposite of the expected 0, so a key missing from the file
        // fails the test instead of passing as off.
        Assert.Equal(0, onDisk.GetInt(VibrationHandler.VibrateKey, 1));
        Assert.Equal(0, onDisk.GetInt(SoundModule.SoundKey, 1));

        // The old host is closed before a second one opens the same file. Build then refills the
        // button fields from the new scene.
        _game.Dispose();
        _game = new GameHost(new RuntimeOptions { Store = new PersistentStore(StorePath) });
        Build();
        Assert.Equal((false, true, "SOUND OFF"), Shown(_sound));
        Assert.Equal((false, true, "VIBRATION OFF"), Shown(_vibration));
        Assert.False(_game.Haptics.Active);
    }

    [Fact]
    public void A_vibration_button_without_a_handler_still_stores_and_reports_the_missing_handler()
    {
        Build(withHandler: false);
        Press(_vibration);
        Assert.Equal(0, _game.Store.GetInt(VibrationHandler.VibrateKey));
        Assert.True(_game.Host.LogSink.Contains("no VibrationHandler", LogLevel.Error));
        // With no " threw " message in the log, the missing handler was reported as a condition
        // and did not surface as an exception.
        Assert.False(_game.Host.LogSink.Contains(" threw ", LogLevel.Error));
        Assert.Equal((false, true, "VIBRATION OFF"), Shown(_vibration));
    }

    [Fact]
    public void A_button_whose_settings_part_is_removed_flips_nothing()
    {
        Build();
        // Only the settings component goes. The Button on the same object stays and can still be
        // clicked, which is what Press does once a frame has let the removal finish.
        _game.Scene.Destroy(_sound);
        _game.Step();
        Press(_sound);
        Assert.False(_game.Store.HasKey(SoundModule.SoundKey));
    }

    [Fact]
    public void A_sound_button_needs_no_vibration_handler()
    {
        Build(withHandler: false);
        Press(_sound);
        Press(_sound);
        Assert.Equal(1, _game.Store.GetInt(SoundModule.SoundKey));
        Assert.Equal((true, false, "SOUND ON"), Shown(_sound));
        // The vibration button beside it reports the missing handler; the sound button says nothing.
        Assert.DoesNotContain(_game.Host.LogSink.Messages(LogLevel.Error), e => e.Contains("SoundButton", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_shown_again_shows_a_choice_the_store_got_while_it_was_hidden()
    {
        Build();
        _sound.Object.SetActive(false);
        // Not through a button: a reset of the settings, say.
        _game.Store.SetInt(SoundModule.SoundKey, 0);
        _game.Step();
        // A hidden button keeps its old state even after a frame. Activating it rereads the store
        // at once, as no frame runs before the next check.
        Assert.True(_sound.isOpen);
        _sound.Object.SetActive(true);
        Assert.Equal((false, true, "SOUND OFF"), Shown(_sound));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void Vibration_handler_switches_haptics_from_the_stored_choice_at_start(int? stored, bool on)
    {
        if (stored is int v) _game.Store.SetInt(VibrationHandler.VibrateKey, v);
        // Haptics start in the opposite state, so the handler has to change them in each case:
        // with a stored 0 they begin on and must end off.
        _game.Haptics.Active = !on;
        VibrationHandler handler = null!;
        _game.Load("Handler", scene => handler = scene.CreateObject("Vibration").AddComponent<VibrationHandler>());
        Assert.Same(handler, VibrationHandler.instance);

        _game.Step();

        Assert.Equal(on, handler.allowedToVibrate);
        Assert.Equal(on, _game.Haptics.Active);
    }
}
