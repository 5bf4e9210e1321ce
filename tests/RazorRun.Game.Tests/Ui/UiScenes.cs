using System.Numerics;
using RazorRun.Engine;
using RazorRun.Game;

namespace RazorRun.Game.Tests.Ui;

/// <summary>Canvases built in code for the screen tests. The default screen is the 1080 × 1920 reference, so canvas units are pixels.</summary>
internal static class UiScenes
{
    public static SceneObject Canvas(Scene s)
    {
        var o = s.CreateObject("Canvas");
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o;
    }

    public static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size, bool active = true)
    {
        var o = parent.Scene!.CreateObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        if (!active) o.SetActive(false);
        return o;
    }

    public static SceneObject Panel(SceneObject parent, string name, bool active)
    {
        var o = Element(parent, name, Vector2.Zero, Vector2.Zero, active);
        var rt = o.GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        return o;
    }

    /// <summary>A 200 × 200 button whose centre is <paramref name="position"/> canvas units from the screen centre.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 position)
    {
        var o = Element(parent, name, position, new Vector2(200, 200));
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    public static Label Label(SceneObject parent, string name) =>
        Element(parent, name, Vector2.Zero, new Vector2(400, 100)).AddComponent<Label>();

    /// <summary>A canvas handler with all six panels (only the start panel shown), both bars and the five labels.</summary>
    public static CanvasHandler Handler(Scene s, bool withNextLabel = true)
    {
        var canvas = Canvas(s);
        var h = canvas.AddComponent<CanvasHandler>();
        h.startPanel = Panel(canvas, "Start", true);
        h.gamePanel = Panel(canvas, "Game", false);
        h.winPanel = Panel(canvas, "Win", false);
        h.failPanel = Panel(canvas, "Fail", false);
        h.settingsPanel = Panel(canvas, "Settings", false);
        h.debugPanel = Panel(canvas, "Debug", false);
        h.progressBar = Element(h.gamePanel, "Slider", Vector2.Zero, new Vector2(500, 20)).AddComponent<Slider>();
        var custom = Element(h.gamePanel, "Custom", Vector2.Zero, new Vector2(500, 20)).AddComponent<Image>();
        custom.type = ImageType.Filled;
        custom.fillAmount = 0f;
        h.customProgressBar = custom;
        h.startLevelText = Label(h.startPanel, "StartLevel");
        h.gameLevelText = Label(h.gamePanel, "GameLevel");
        h.gameLevelNumberText = Label(h.gamePanel, "Number");
        h.gameLevelNumberTextCustomProgressBar = Label(h.gamePanel, "Current");
        if (withNextLabel) h.gameNextLevelNumberTextCustomProgressBar = Label(h.gamePanel, "Next");
        return h;
    }

    /// <summary>Screen pixel of a point given in canvas units from the centre (the reference screen: scale 1).</summary>
    public static Vector2 Screen(Vector2 fromCentre) => new Vector2(540, 960) + fromCentre;
}
