using System.Globalization;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Writes the frame rate, from unscaled frame time so slow motion does not change it, into the label on its object.</summary>
public sealed class UIShowFPS : Component
{
    // The figures a label shows, made once each, so a changing rate builds no strings frame after frame.
    private static readonly string?[] s_figures = new string?[1000];

    private Label? fpsText;
    private int _shown = -1;

    protected override void Start()
    {
        fpsText = GetComponent<Label>();
        if (fpsText == null) Log.Error("[UI SHOW FPS] has no label to write the frame rate into.");
    }

    protected override void Update()
    {
        if (fpsText == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0f)) return;
        float rate = 1f / dt;
        int fps = rate >= int.MaxValue ? int.MaxValue : (int)rate;
        if (fps == _shown) return;
        _shown = fps;
        fpsText.Text = Figure(fps);
    }

    internal static string Figure(int value)
    {
        if ((uint)value >= (uint)s_figures.Length) return value.ToString(CultureInfo.InvariantCulture);
        return s_figures[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
