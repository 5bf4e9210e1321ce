using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game.Tests.Ui;

/// <summary>Small canvases and templates for the UI tests, on a 1080 × 1920 screen so canvas units are pixels.</summary>
internal static class UiFixture
{
    /// <summary>A sixteenth of a second is exact in binary, so frame counts land on the quoted times.</summary>
    public const float Frame = 1f / 16f;

    public static GameHost Host(int screenWidth = 1080, int screenHeight = 1920)
    {
        var game = new GameHost(new RuntimeOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        game.Host.FrameTime = Frame;
        return game;
    }

    public static SceneObject Canvas(Scene scene, string name = "Canvas")
    {
        var o = scene.CreateObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o;
    }

    public static SceneObject Element(Scene scene, string name, Transform parent, Vector2 anchoredPosition = default, Vector2? size = null)
    {
        var o = scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size ?? new Vector2(100f, 100f);
        return o;
    }

    public static Label LabelTemplate(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<RectTransform>();
        return t.AddComponent<Label>();
    }

    /// <summary>Counts time from now in whole frames.</summary>
    public static Stepper Clock(GameHost game) => new(game);
}

/// <summary>Steps a host in whole frames and keeps the time since it was made.</summary>
internal sealed class Stepper(GameHost game)
{
    public float Elapsed { get; private set; }

    /// <summary>Steps while a further frame does not pass <paramref name="seconds"/>: the time is at most that.</summary>
    public void To(float seconds)
    {
        while (Elapsed + UiFixture.Frame <= seconds + 1e-6f) Step();
    }

    /// <summary>Steps until the time has reached <paramref name="seconds"/> or gone past it.</summary>
    public void Past(float seconds)
    {
        while (Elapsed < seconds - 1e-6f) Step();
    }

    public void Step()
    {
        game.Step();
        Elapsed += UiFixture.Frame;
    }
}
