using RazorRun.Engine;

namespace RazorRun.Game.Tests.Input;

public class InputSampleTests
{
    private static (GameHost Game, T Sample) Build<T>(Action<T>? setup = null, int screenWidth = 1080) where T : Component, new()
    {
        var game = new GameHost(new RuntimeOptions { ScreenWidth = screenWidth, ScreenHeight = 1920 });
        T sample = null!;
        game.Load("samples", s =>
        {
            s.CreateObject("Input").AddComponent<InputHandler>().sensitivityHorizontal = 1f;
            sample = s.CreateObject("Sample").AddComponent<T>();
            setup?.Invoke(sample);
        });
        return (game, sample);
    }

    /// <summary>Plays frames: a number is a finger at that x, '_' no finger; returns each frame's log lines.</summary>
    private static string Play(GameHost game, string frames)
    {
        var sink = game.Host.LogSink;
        var perFrame = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            if (f == "_") game.Host.TouchUp(); else game.Host.TouchDown(float.Parse(f), 500);
            sink.Clear();
            game.Step();
            perFrame.Add(string.Join("+", sink.Messages(LogLevel.Info)));
        }
        return string.Join(" | ", perFrame);
    }

    [Fact]
    public void The_input_sample_logs_each_phase_and_every_movement()
    {
        var (game, _) = Build<InputExample>();
        using var __ = game;
        game.Step();
        Assert.Equal(
            "Started Touch | Holding Touch | Holding Touch | <10, 0>+Holding Touch | Released Touch | No Touch | No Touch | Started Touch",
            Play(game, "100 100 100 110 _ _ _ 300"));
    }

    [Fact]
    public void A_destroyed_input_sample_logs_nothing_more()
    {
        var (game, sample) = Build<InputExample>();
        using var __ = game;
        game.Step();
        game.Scene.Destroy(sample.Object);
        game.Step();
        Assert.Equal(" |  | ", Play(game, "100 120 _"));
    }

    [Theory]
    [InlineData(true, 1080, -2f)]   // against the drag: 100 px right lowers the value
    [InlineData(true, 540, -4f)]
    [InlineData(false, 1080, 0f)]   // dropped at the end of the frame, not saved for later
    public void The_control_sample_gathers_the_drag_only_while_active(bool active, int screenWidth, float expected)
    {
        var (game, sample) = Build<ControlHandlingExample>(c => c.isActive = active, screenWidth);
        using var __ = game;
        game.Step();
        Play(game, "0 100 _");
        sample.isActive = true;
        game.Step(3);
        Assert.Equal(expected, sample.XAmount, 4);
    }
}
