/*
 * Plays a level with the MoveToFinish rider: waiting, riding, winning and steering, and checks
 * that level buttons inside a level scene reach the manager kept from the boot. The rider tests
 * build their scene through FlowScenes.Level and start it with LevelInGame, before which the rider
 * must ignore both time and touch.
 */
using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

public class StandInLevelTests
{
    [Fact]
    public void The_rider_waits_for_the_start_then_rides_to_the_finish_and_wins()
    {
        using var game = new GameHost();
        MoveToFinish rider = null!;
        var gm = FlowScenes.Level(game, (s, _) =>
        {
            var o = s.CreateObject("Rider");
            rider = o.AddComponent<MoveToFinish>();
            rider.speed = 6f;
            FlowScenes.Point(s, "End", new Vector3(0, 0, 3), "Finish");
        });
        game.Step(30);
        Assert.Equal(Vector3.Zero, rider.Transform.Position);

        gm.LevelInGame();
        // At speed 6, a quarter of a second covers 1.5 units. The comparison is loose because time
        // advances in whole frames.
        game.Host.StepSeconds(0.25f);
        Assert.Equal(1.5f, rider.Transform.Position.Z, 1);
        Assert.Equal(GameState.INGAME, gm.gameState);
        // Another 0.3 s would carry the rider to about 3.3, beyond the finish at 3, so the exact 3
        // below shows that it stops on the line.
        game.Host.StepSeconds(0.3f);
        Assert.Equal(GameState.WIN, gm.gameState);
        Assert.Equal(3f, rider.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_steers_sideways_within_the_track_while_the_level_runs(bool withSteeredPart)
    {
        using var game = new GameHost();
        MoveToFinish rider = null!;
        Transform ball = null!;
        var gm = FlowScenes.Level(game, (s, _) =>
        {
            s.CreateObject("Input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;
            var o = s.CreateObject("Rider");
            // The ball is a child of the rider, so its world position shows the steering whether
            // the ball or the whole rider is moved.
            ball = s.CreateObject("Ball", o.Transform).Transform;
            rider = o.AddComponent<MoveToFinish>();
            rider.speed = 0f;
            rider.steering = 0.01f;
            rider.halfWidth = 2f;
            if (withSteeredPart) rider.steered = ball;
            FlowScenes.Point(s, "End", new Vector3(0, 0, 30), "Finish");
        });
        game.Host.TouchDown(500, 500);
        game.Step();
        // A 100 px drag before the start, which must neither move the ball nor be made up for once
        // the level runs.
        game.Host.TouchDown(600, 500);
        game.Step();
        Assert.Equal(0f, ball.Position.X);

        gm.LevelInGame();
        // Only the 50 px since the last touch at 600 count: times 0.01 that is 0.5.
        game.Host.TouchDown(650, 500);
        game.Step();
        Assert.Equal(0.5f, ball.Position.X, 4);
        // A further 1000 px would add 10 units, so the ball stops at the half width of 2.
        game.Host.TouchDown(1650, 500);
        game.Step();
        Assert.Equal(2f, ball.Position.X, 4);
        // With a steered part set, the rider itself stays on the centre line and only the part
        // moves.
        Assert.Equal(withSteeredPart ? 0f : 2f, rider.Transform.Position.X, 4);
    }

    [Fact]
    public void Level_buttons_reach_the_kept_level_manager()
    {
        using var game = new GameHost();
        FlowScenes.AddBuild(game, 3, 0, level: s => s.CreateObject("Debug").AddComponent<LevelManagerLink>());
        FlowScenes.Boot(game);
        // The boot starts at level 1, so a change of 2 leads to level 3 and its scene.
        game.Scene.FindObjectOfType<LevelManagerLink>()!.HackChangeLevel(2);
        game.Step();
        Assert.Equal(3, game.Scene.BuildIndex);
        Assert.Equal(3, game.Store.GetInt(LevelManager.LevelKey));
    }
}
