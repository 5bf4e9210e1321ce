/*
 * Plays the game against stores whose level and currency sit at or near the largest int, and
 * checks that the numbers stop there. One test writes a store file by hand, wins twice through the
 * game and LevelManager, then opens the file with a fresh store to see what was saved. The other
 * drives HackChangeLevel past both ends of the range. The test class owns a temporary folder that
 * Dispose removes with its contents.
 */
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>Level numbers and currency stop at the largest number the store keeps instead of wrapping round.</summary>
public sealed class CounterLimitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("razorrun-limits-").FullName;
    private string FilePath => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    // how the level is chosen, the level played, the level stored after the win
    [InlineData("stored", int.MaxValue, int.MaxValue)]
    [InlineData("stored", int.MaxValue - 1, int.MaxValue)]
    [InlineData("command line", int.MaxValue, 2)]
    public void Winning_the_last_level_number_keeps_it_and_the_game_goes_on(string chosenBy, int level, int stored)
    {
        // Currency starts 647 below int.MaxValue, so the first 1000 earned already passes the
        // limit. A command-line run stores level 2, to tell the saved progress apart from the
        // level played.
        File.WriteAllText(FilePath, $$"""{"level": {{(chosenBy == "stored" ? level : 2)}}, "Currency": 2147483000}""");
        using (var game = new GameHost(new RuntimeOptions { Store = new PersistentStore(FilePath) }))
        {
            FlowScenes.AddBuild(game, 2, 3);
            if (chosenBy == "command line") game.Runtime.Service<LaunchOptions>().StartLevel = level;
            FlowScenes.Boot(game);
            // Two wins cover both reaching the limit and staying on it: from int.MaxValue - 1 the
            // first win arrives there and the second must not move on.
            for (int win = 0; win < 2; win++)
            {
                // LevelUp followed by a frame brings in another level, so the manager is fetched
                // again on every pass.
                var gm = GameManager.instance!;
                gm.LevelInGame();
                gm.AddCurrency(1000);
                gm.Win();
                LevelManager.Instance!.LevelUp();
                game.Step();
            }
            Assert.Equal(int.MaxValue, LevelManager.Instance!.currentLevel);
            // With two intro and three looping levels, build indices 3 to 5 are the looping ones.
            Assert.InRange(game.Scene.BuildIndex, 3, 5);
            Assert.Equal(int.MaxValue.ToString(), game.Analytics.Events[^1].Level);
            Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
        }
        // The game is disposed by now, so a new store on the same path shows what reached the
        // disk.
        var back = new PersistentStore(FilePath);
        // For the command-line case this is still 2: wins on a level chosen that way leave the
        // saved progress alone.
        Assert.Equal(stored, back.GetInt(LevelManager.LevelKey));
        Assert.Equal(int.MaxValue, back.GetInt(GameManager.CurrencyKey));
    }

    [Theory]
    [InlineData(5, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(5, int.MinValue, 1)]
    [InlineData(int.MaxValue, int.MinValue, 1)]
    public void A_development_jump_stays_between_one_and_the_last_number(int start, int amount, int expected)
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 2, 3);
        game.Store.SetInt(LevelManager.LevelKey, start);
        FlowScenes.Boot(game);
        // A jump of int.MinValue from 5 must end at 1, and int.MaxValue from 5 would wrap negative
        // in plain int addition.
        LevelManager.Instance!.HackChangeLevel(amount);
        game.Step();
        Assert.Equal(expected, LevelManager.Instance.currentLevel);
        Assert.Equal(expected, game.Store.GetInt(LevelManager.LevelKey));
    }
}
