using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>Where continue leads in a sample game: on after a win, the same scene otherwise, and round after the last.</summary>
public class SampleContinueTests
{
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
}
