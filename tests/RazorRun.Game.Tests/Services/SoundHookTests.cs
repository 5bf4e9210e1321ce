/*
 * Checks which sounds the game plays at level ends, on button clicks and when the razor hits
 * something, by reading what the headless host's audio recorded. Build loads a level with a
 * manager, a sound module and the level-end listener, steps one frame and puts the level in play;
 * Heard then lists the clip names in the order they played. The razor test uses its own rig
 * instead and borrows only Sounds.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;
using RazorRun.Game.Tests.Razor;
using RazorRun.Game.Tests.Ui;

namespace RazorRun.Game.Tests.Services;

public class SoundHookTests : IDisposable
{
    private readonly GameHost _game = new();
    /// <summary>
    /// Assigned inside Build's scene callback, so it is null until a test has called Build.
    /// </summary>
    private GameManager _manager = null!;

    public void Dispose() => _game.Dispose();

    private string[] Heard() => _game.Host.Audio!.Played.Select(p => p.Clip.Name).ToArray();

    // A sound module with the game's clips in their order, named by what they sound like.
    private static SceneObject Sounds(Scene scene)
    {
        var sounds = scene.CreateObject("Sounds");
        var module = sounds.AddComponent<SoundModule>();
        module.sources = [sounds.AddComponent<AudioSource>(), sounds.AddComponent<AudioSource>()];
        // The module picks clips by index, so moving an entry changes which name the tests hear.
        module.clips = [new("cut"), new("pop"), new("coin"), new("win"), new("fail"), new("click")];
        return sounds;
    }

    private void Build(Action<Scene>? more = null)
    {
        // The extra content is added last, when the manager and the sound module already exist in
        // the scene.
        _game.Load("Level", scene =>
        {
            _manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
            Sounds(scene).AddComponent<LevelSounds>();
            more?.Invoke(scene);
        });
        _game.Step();
        _manager.LevelInGame();
    }

    [Theory]
    [InlineData(true, "win")]
    [InlineData(false, "fail")]
    public void The_level_end_plays_its_jingle_once(bool win, string clip)
    {
        Build();
        if (win) _manager.Win(); else _manager.Fail();
        // The repeated call is the point: a second end of the same level must not add a second
        // jingle.
        if (win) _manager.Win(); else _manager.Fail();
        Assert.Equal(new[] { clip }, Heard());
    }

    [Fact]
    public void A_level_unloaded_no_longer_listens_to_the_level_end()
    {
        Build();
        // This scene has a manager but no sound module or listener, so a sound heard after the win
        // could only come from the old level.
        _game.Load("Next", scene => scene.CreateObject("GameManager").AddComponent<GameManager>());
        _game.Step();
        GameManager.instance!.LevelInGame();
        GameManager.instance.Win();
        Assert.Empty(_game.Host.Audio!.Played);
        Assert.Empty(_game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Buttons_click_once_each_and_settings_buttons_only_through_their_own_sound()
    {
        Button plain = null!, hidden = null!, setting = null!;
        Build(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            canvas.AddComponent<ButtonSounds>();
            plain = UiFixture.Element(scene, "Continue", canvas.Transform).AddComponent<Button>();
            var panel = UiFixture.Element(scene, "Settings", canvas.Transform);
            // The panel is inactive during the first frame, so the canvas-wide click sound has to
            // reach buttons that are hidden when it hooks up.
            panel.SetActive(false);
            hidden = UiFixture.Element(scene, "Retry", panel.Transform).AddComponent<Button>();
            var o = UiFixture.Element(scene, "Sound", panel.Transform);
            setting = o.AddComponent<Button>();
            var pref = o.AddComponent<UIPlayerPrefButton>();
            pref.playerPref = SoundModule.SoundKey;
        });
        setting.Object.Transform.Parent!.Object.SetActive(true);
        _game.Step();

        plain.Click();
        hidden.Click();
        setting.Click(); // sound off: silent
        setting.Click(); // sound on: one click

        // Plain, hidden and the second settings click give one each; a settings button also wired
        // by the canvas would add a fourth.
        Assert.Equal(new[] { "click", "click", "click" }, Heard());
    }

    [Fact]
    public void The_razor_snips_once_for_strands_cut_together_again_for_a_later_strand_and_a_burst_pimple_pops()
    {
        using var rig = new RazorRig(speed: 1f, extra: (s, _) =>
        {
            Sounds(s);
            RazorRig.Strand(s, new Vector3(-0.1f, 0f, 0.6f));
            RazorRig.Strand(s, new Vector3(0.1f, 0f, 0.6f));
            RazorRig.Strand(s, new Vector3(0f, 0f, 1.6f));
            PimpleTests.Pimple(s, new Vector3(0f, 0f, 3f));
        });
        var audio = rig.Game.Host.Audio!;
        audio.Clear();
        rig.Start();
        // The step count only stops a runaway loop; the assertion after it proves that the run
        // ended in a death.
        for (int i = 0; i < 300 && rig.Health.alive; i++) rig.Game.Step();
        Assert.False(rig.Health.alive);
        // Three strands give two cuts because the two at z 0.6 are reached together, while the one
        // at z 1.6 comes later.
        Assert.Equal(new[] { "cut", "cut", "pop" }, audio.Played.Select(p => p.Clip.Name).ToArray());
        // Snips are played softer than the module's full volume, so a run of them does not drown the level.
        Assert.Equal(0.7f, audio.Played[0].Volume, 3);
    }
}
