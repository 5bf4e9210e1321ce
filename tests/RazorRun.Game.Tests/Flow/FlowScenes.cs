using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Flow;

/// <summary>Small scenes for the game-flow tests: a start scene with a level manager and numbered level scenes.</summary>
internal static class FlowScenes
{
    /// <summary>Build list: "Start" (0) with a level manager, then intro and looping levels "L1".."Ln", each with a game manager.</summary>
    public static void AddBuild(GameHost game, int intro, int looping, Action<LevelManager>? setUp = null, Action<Scene>? level = null)
    {
        game.AddScene("Start", s =>
        {
            var lm = s.CreateObject("LevelManager").AddComponent<LevelManager>();
            lm.introLevelCount = intro;
            lm.loopingLevelCount = looping;
            setUp?.Invoke(lm);
        });
        for (int i = 1; i <= intro + looping; i++)
            game.AddScene("L" + i, s =>
            {
                s.CreateObject("GameManager").AddComponent<GameManager>();
                level?.Invoke(s);
            });
    }

    /// <summary>Loads the start scene and runs the frame in which the level manager loads the player's level.</summary>
    public static void Boot(GameHost game)
    {
        game.Host.LoadScene(0);
        game.Step();
    }

    /// <summary>A level scene with a game manager and whatever else <paramref name="build"/> adds.</summary>
    public static GameManager Level(GameHost game, Action<Scene, GameManager>? build = null)
    {
        GameManager gm = null!;
        game.Load("Level", s =>
        {
            gm = s.CreateObject("GameManager").AddComponent<GameManager>();
            build?.Invoke(s, gm);
        });
        game.Step();
        return gm;
    }

    public static Transform Point(Scene s, string name, Vector3 position, string? tag = null)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = position;
        if (tag != null) o.Tag = tag;
        return o.Transform;
    }
}
