/*
 * Loads the shipped content through the real loader and checks the templates the game code relies
 * on: their components, references, names and order. The constructor installs the content into a
 * fresh host and clears the log; each test then fetches templates with Load, which fails on any
 * error logged since. The sound file test differs, reading the files from disk by the path
 * ContentRoot finds. A failure here can mean that content was edited, with no change in code.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

/// <summary>The shipped templates of messages, popups and coins load cleanly and carry what the code expects of them.</summary>
public class UiTemplateTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly TemplateLibrary _templates;

    public UiTemplateTests()
    {
        // The game assembly is passed so that component types named in the content can be found.
        ContentLoader.Install(_game.Runtime, ContentRoot(), typeof(GameAssembly).Assembly);
        _templates = _game.Runtime.Service<TemplateLibrary>();
        // Messages from the installation are dropped, so Load judges only what is logged
        // afterwards.
        _game.Host.LogSink.Clear();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Walks up from the test binaries to the first folder holding the solution file, so the tests
    /// do not depend on the working directory or build configuration.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RazorRun.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("No repository above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The log is not cleared between calls, so an error from an earlier Load in the same test
    /// fails the later one too. IsType also rejects null, so callers get a real object.
    /// </summary>
    private SceneObject Load(string name)
    {
        var t = _templates.Get(name);
        Assert.Empty(_game.Host.LogSink.Messages(LogLevel.Error));
        return Assert.IsType<SceneObject>(t);
    }

    [Fact]
    public void Message_and_popup_templates_have_their_label()
    {
        var message = Load("MessageUI").GetComponent<MessageUI>()!;
        Assert.NotNull(message.messageText);
        Assert.NotNull(message.GetComponent<RectTransform>());
        foreach (var name in new[] { "PraiseWord", "RewardText" })
            Assert.NotNull(Load(name).GetComponent<Label>());
    }

    [Fact]
    public void The_flying_coin_icon_waits_for_the_display_to_start_its_flight_and_removes_itself()
    {
        var icon = Load("CoinIcon");
        // The mover must ship disabled, or the icon would set off as soon as it appears, before
        // its start and end points are set.
        Assert.False(icon.GetComponent<UIMoveFromTo>()!.Enabled);
        // The icon has to outlive its flight, or it would vanish before it arrives.
        Assert.True(icon.GetComponent<UICollectibleBehavior>()!.deathTime > icon.GetComponent<UIMoveFromTo>()!.time);
        Assert.Equal(ParticleStopAction.Destroy, Load("CoinBurst").GetComponent<ParticleSystem>()!.stopAction);
    }

    [Fact]
    public void A_coin_is_a_trigger_worth_one_that_bursts_into_sparkles()
    {
        var coin = Load("Coin");
        Assert.True(coin.GetComponent<Collider>()!.isTrigger);
        Assert.NotNull(coin.GetComponent<Coin>());
        var value = coin.GetComponent<CollectibleBehavior>()!;
        Assert.Equal(1, value.currencyValue);
        Assert.Equal("CoinBurst", value.deathParticle!.Name);
    }

    [Fact]
    public void The_sound_template_plays_the_six_game_clips_in_order_on_its_own_sources()
    {
        var sounds = Load("Sounds");
        var module = sounds.GetComponent<SoundModule>()!;
        // Sounds are picked by index, so this order has to match GameSound; the ButtonClick check
        // below ties the last clip to its enum value.
        Assert.Equal(new[] { "cut", "pop", "coin", "win", "fail", "click" }, module.clips!.Select(c => c.Name));
        Assert.Equal(3, module.sources!.Distinct().Count());
        // Sources within the template's own hierarchy belong to it and do not point at some other
        // object.
        Assert.All(module.sources!, s => Assert.True(s.Object.Transform.IsChildOf(sounds.Transform)));
        Assert.Equal((int)GameSound.ButtonClick, Array.FindIndex(module.clips!, c => c.Name == "click"));
        Assert.NotNull(sounds.GetComponent<LevelSounds>());
    }

    [Fact]
    public void The_game_canvas_wires_the_settings_currency_messages_and_frame_rate()
    {
        var canvas = Load("GameCanvas");
        // Inactive objects are included because panels may be hidden in the template. The checks
        // below depend on the order found: both settings switches first, then both pause switches.
        var prefs = canvas.GetComponentsInChildren<UIPlayerPrefButton>(includeInactive: true);
        // The settings panel and the pause panel each show both switches, on the same stored keys.
        var pair = new[] { ("SoundOn", SettingType.SOUND), ("VibrateOn", SettingType.VIBRATION) };
        Assert.Equal(pair.Concat(pair), prefs.Select(p => (p.playerPref, p.settingType)).ToArray());
        // Each switch sits two levels below its panel, so moving one in the hierarchy breaks this
        // check.
        Assert.Equal(new[] { "SettingsPanel", "SettingsPanel", "PausePanel", "PausePanel" },
            prefs.Select(p => p.Transform.Parent!.Parent!.Object.Name).ToArray());
        Assert.All(prefs, p => Assert.True(p.cross != null && p.settingsText != null && p.GetComponent<Button>() != null));
        Assert.NotNull(canvas.GetComponent<VibrationHandler>());
        Assert.NotNull(canvas.GetComponent<ButtonSounds>());

        var display = canvas.GetComponent<UICollectiblesHandler>()!;
        Assert.True(display.currencyText != null && display.currencyFinalText != null && display.UICollectibleContainer != null
            && display.UICollectible != null && display.collectibleDestinationPoint != null);
        var handler = canvas.GetComponent<CanvasHandler>()!;
        Assert.True(handler.messageUI != null && handler.UIMessagePoint != null);
        Assert.NotNull(canvas.GetComponent<CanvasMessageText>()!.textPrefab);
        Assert.NotNull(canvas.GetComponent<WorldPosCanvasText>()!.textPrefab);
        Assert.NotNull(handler.debugPanel!.GetComponentInChildren<UIShowFPS>(includeInactive: true));
    }

    [Fact]
    public void The_six_game_sounds_are_short_mono_16_bit_files()
    {
        foreach (var name in new[] { "cut", "pop", "coin", "win", "fail", "click" })
        {
            var path = Path.Combine(ContentRoot(), "sounds", name + ".wav");
            var bytes = File.ReadAllBytes(path);
            // At 44100 samples of 2 bytes a second, 100 KiB is about 1.16 s of sound; the lower
            // bound catches empty or cut-off files.
            Assert.InRange(bytes.Length, 1000, 100 * 1024);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // The fixed offsets 22, 24 and 34 hold the channel count, sample rate and bits per
            // sample only when the format chunk comes directly after the RIFF header.
            Assert.Equal((short)1, BitConverter.ToInt16(bytes, 22));   // mono
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal((short)16, BitConverter.ToInt16(bytes, 34));
        }
    }
}
