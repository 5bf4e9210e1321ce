using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>The stand-in rider on a track that does not run along x = 0: the sideways limits follow the finish.</summary>
public class OffCentreTrackTests
{
    /// <summary>
    /// The finish at x = 5 with a half width of 2 gives limits of 3 and 7. A drag of 50 px times
    /// 0.01 moves the rider 0.5 to 5.5, while 1000 px would move it 10 and is cut off at a limit.
    /// </summary>
    [Theory]
    [InlineData(-1000f, 3f)]
    [InlineData(50f, 5.5f)]
    [InlineData(1000f, 7f)]
    public void Steering_stays_within_half_a_width_of_the_finish_line(float dragPixels, float expectedX)
    {
        using var game = new GameHost();
        MoveToFinish rider = null!;
        var gm = FlowScenes.Level(game, (s, _) =>
        {
            s.CreateObject("Input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;
            var o = s.CreateObject("Rider");
            o.Transform.Position = new Vector3(5f, 0f, 0f);
            rider = o.AddComponent<MoveToFinish>();
            // Without forward speed the rider cannot reach the finish and end the level during the
            // drag.
            rider.speed = 0f;
            rider.steering = 0.01f;
            rider.halfWidth = 2f;
            FlowScenes.Point(s, "End", new Vector3(5f, 0f, 30f), "Finish");
        });
        gm.LevelInGame();
        game.Host.TouchDown(500, 500);
        game.Step();
        game.Host.TouchDown(500 + dragPixels, 500);
        game.Step();
        Assert.Equal(expectedX, rider.Transform.Position.X, 4);
    }
}
