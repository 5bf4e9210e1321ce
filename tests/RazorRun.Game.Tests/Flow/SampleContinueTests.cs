/*
 * Checks SampleLevels, which works from a list of scene names: NextScene chooses where continue
 * leads from the state of the GameManager, and the current scene's place in the list gives the
 * header text. Each test loads a scene under a chosen name and steps one frame, so that the start
 * hooks have run before anything is checked.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>Where continue leads in a sample game: on after a win, the same scene otherwise, and round after the last.</summary>
public class SampleContinueTests
{
    /// <summary>
    /// S2 is last in the list, so a win there wraps to S1. A scene that is not listed has no
    /// successor and leads back to itself even after a win.
    /// </summary>
    [Theory]
    [InlineData("S1", false, "S1")]
    [InlineData("S1", true, "S2")]
    [InlineData("S2", true, "S1")]
    [InlineData("Elsewhere", true, "Elsewhere")]
    public void Continue_moves_on_only_after_a_win(string scene, bool win, string next)
    {
        using var game = new GameHost();
        game.Load(scene, s =>
        {
            s.CreateObject("Levels").AddComponent<SampleLevels>().scenes = ["S1", "S2"];
            s.CreateObject("GameManager").AddComponent<GameManager>();
        });
        game.Step();
        var gm = GameManager.instance!;
        gm.LevelInGame();
        if (win) gm.Win(); else gm.Fail();
        Assert.Equal(next, SampleLevels.instance!.NextScene());
    }

    [Theory]
    [InlineData("S1", true, "LEVEL 1")]
    [InlineData("S2", true, "LEVEL 2")]
    [InlineData("Elsewhere", true, "kept")]
    [InlineData("S1", false, null)]
    public void A_sample_scene_writes_its_own_level_into_the_header_and_needs_no_canvas(string scene, bool canvas, string? header)
    {
        using var game = new GameHost();
        Label text = null!;
        game.Load(scene, s =>
        {
            s.CreateObject("Levels").AddComponent<SampleLevels>().scenes = ["S1", "S2"];
            // Without a canvas the label is never made and text stays null, which is why that row
            // expects a null header and skips the text check.
            if (!canvas) return;
            var handler = s.CreateObject("Canvas").AddComponent<CanvasHandler>();
            handler.startLevelText = text = s.CreateObject("Header").AddComponent<Label>();
            // A marker text that shows whether the header was written: it must survive in a scene
            // that is not listed.
            text.Text = "kept";
        });
        game.Step();
        if (header != null) Assert.Equal(header, text.Text);
        var errors = game.Host.LogSink.Messages(LogLevel.Error);
        // Errors from SampleLevels are judged below; any other source, such as a complaint about
        // the missing canvas, fails the test.
        Assert.DoesNotContain(errors, m => !m.Contains("[SAMPLE LEVELS]"));
        // A scene missing from the list is named in the error, since continue can only reload it.
        Assert.Equal(scene == "Elsewhere", errors.Any(m => m.Contains("[SAMPLE LEVELS] Elsewhere")));
    }
}
