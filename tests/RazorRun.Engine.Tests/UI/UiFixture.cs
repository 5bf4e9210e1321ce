/*
 * Gives the UI tests a headless runtime holding one canvas, with helpers that add elements and a
 * standard button to it. Disposing the fixture disposes the host, so each test holds it in a using
 * declaration.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.UI;

/// <summary>A runtime with one canvas, and a quick way to hang elements under it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        Canvas canvas = null!;
        // The canvas is created inside the scene's build callback and carried out through the
        // local, which is filled by the time LoadScene returns.
        Host.LoadScene("ui", s => canvas = s.CreateObject("Canvas").AddComponent<Canvas>());
        Canvas = canvas;
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public UiInput Input => Host.Runtime.Service<UiInput>();

    public RectTransform Element(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size,
        Vector2? pivot = null, SceneObject? parent = null)
    {
        // Without a parent the element goes directly under the canvas. Creation order matters to
        // callers, as a later full-size element covers earlier ones.
        var o = Host.Scene.CreateObject(name, (parent ?? Canvas.Object).Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A 200 × 100 button with an image, centred on the canvas (screen pixels 440..640 × 910..1010 at 1080 × 1920).</summary>
    public Button CenterButton(SceneObject? parent = null)
    {
        var rt = Element("Button", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), parent: parent);
        rt.Object.AddComponent<Image>();
        return rt.Object.AddComponent<Button>();
    }

    public void Dispose() => Host.Dispose();
}
