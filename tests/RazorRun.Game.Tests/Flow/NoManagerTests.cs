using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>Flow pieces in a scene that lacks the manager or canvas they talk to: an error at most, never a fault.</summary>
public class NoManagerTests
{
    [Fact]
    public void The_stand_in_rider_without_a_game_manager_stays_put_without_faults()
    {
        using var game = new GameHost();
        game.Load("Bare", s =>
        {
            s.CreateObject("Input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;
            s.CreateObject("Rider").AddComponent<MoveToFinish>();
            FlowScenes.Point(s, "End", new Vector3(0, 0, 3), "Finish");
        });
        // This touch and the 400 px drag after it would steer a running rider, so a position still
        // at zero shows that neither riding nor steering began.
        game.Host.TouchDown(500, 500);
        game.Step(3);
        game.Host.TouchDown(900, 500);
        game.Step(3);
        Assert.Equal(Vector3.Zero, game.Scene.FindObjectOfType<MoveToFinish>()!.Transform.Position);
        Assert.Empty(game.Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_screen_message_without_a_canvas_is_an_error_naming_the_message()
    {
        using var game = new GameHost();
        game.Load("Bare", _ => { });
        Essentials.DisplayUIMessage("Hello");
        Assert.Contains(game.Host.LogSink.Messages(LogLevel.Error), m => m.Contains("[ESSENTIALS]") && m.Contains("Hello"));
    }
}
