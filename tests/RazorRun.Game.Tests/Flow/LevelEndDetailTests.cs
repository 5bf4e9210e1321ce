/*
 * Looks closely at what Win and Fail leave behind in a level without a LevelManager, by varying
 * one setting of the GameManager at a time. Confetti is judged by the objects found in the scene,
 * earnings by the stored total, and the end itself by isGameFinished. The last test leaves a level
 * half configured and lets it run, to see that measuring its length copes with a missing end.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>What a level's end leaves behind: confetti, the stored total under a multiplier, the finished flag.</summary>
public class LevelEndDetailTests
{
    /// <summary>
    /// Two points give two pieces and the camera gives one more, so a full setup makes 3. Without
    /// the prefab only the camera's piece is left, and a prefab without points spawns nothing.
    /// </summary>
    [Theory]
    // confetti prefab set, confetti points set, camera confetti set: pieces expected at the points and the camera point
    [InlineData(true, true, true, 3)]
    [InlineData(false, true, true, 1)]
    [InlineData(true, false, false, 0)]
    [InlineData(false, false, true, 1)]
    public void A_win_spawns_confetti_only_where_both_a_prefab_and_a_point_are_set(bool prefab, bool points, bool camera, int expected)
    {
        using var game = new GameHost();
        SceneObject piece = null!;
        var gm = FlowScenes.Level(game, (s, g) =>
        {
            // The template lives in the scene here, so it turns up in the object list and has to
            // be left out of the count.
            piece = s.CreateObject("Confetti");
            if (prefab) g.confetti = piece;
            if (points) g.confettiPointList = [FlowScenes.Point(s, "A", new Vector3(1, 0, 0)), FlowScenes.Point(s, "B", new Vector3(2, 0, 0))];
            if (camera) g.cameraConfetti = piece;
            // The camera point is set in every case, so the camera piece depends on its prefab
            // alone.
            g.cameraConfettiPoint = FlowScenes.Point(s, "CameraPoint", new Vector3(0, 5, 0));
        });
        gm.LevelInGame();
        gm.Win();
        Assert.Equal(GameState.WIN, gm.gameState);
        var spawned = new List<Vector3>();
        var all = new List<SceneObject>();
        game.Scene.GetObjects(all);
        // Positions are collected rather than a bare count, so the camera piece can be told from
        // those at the points.
        foreach (var o in all)
            if (o != piece && o.Name.StartsWith("Confetti", StringComparison.Ordinal)) spawned.Add(o.Transform.Position);
        Assert.Equal(expected, spawned.Count);
        if (camera) Assert.Contains(new Vector3(0, 5, 0), spawned);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Earnings of 7 with a multiplier of 3 add 21, so 100 becomes 121. The multiplier applies to
    /// the earnings, not to the total already stored.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(3, 21)]
    public void The_stored_total_grows_by_the_level_earnings_times_the_multiplier(int multiplier, int added)
    {
        using var game = new GameHost();
        game.Store.SetInt(GameManager.CurrencyKey, 100);
        var gm = FlowScenes.Level(game);
        gm.LevelInGame();
        // Set after the level has loaded, because loading leaves the multiplier at 1.
        gm.currencyMultiplier = multiplier;
        gm.AddCurrency(7);
        gm.Win();
        Assert.Equal(100 + added, game.Store.GetInt(GameManager.CurrencyKey));
    }

    [Theory]
    [InlineData("Win")]
    [InlineData("Fail")]
    public void Either_end_marks_the_level_finished(string end)
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game);
        gm.LevelInGame();
        // Checked before the end too, so the flag is known to be changed by Win or Fail and not by
        // starting the level.
        Assert.False(gm.isGameFinished);
        if (end == "Win") gm.Win(); else gm.Fail();
        Assert.True(gm.isGameFinished);
    }

    /// <summary>
    /// Exactly one end is set in each case, so there is no pair to measure between and the length
    /// must stay 0.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_simple_runner_level_with_one_end_missing_measures_nothing_and_does_not_fault(bool character, bool end)
    {
        using var game = new GameHost();
        var gm = FlowScenes.Level(game, (s, g) =>
        {
            g.progressType = ProgressType.SIMPLERUNNER;
            if (character) g.characterTransform = FlowScenes.Point(s, "Razor", new Vector3(0, 0, 0));
            if (end) g.endPointTransform = FlowScenes.Point(s, "End", new Vector3(0, 0, 10));
        });
        // Extra frames give per-frame work a chance to stumble over the missing end, which would
        // show as an error in the log.
        game.Step(3);
        Assert.Equal(0f, gm.MaxLevelDistance);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }
}
