using Raylib_cs;
using RColor = Raylib_cs.Color;
using RazorRun.Desktop.Demo;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// What the window does when content does not load: the failure is shown in a panel across the window (the file and
/// its problems, in raylib's own font, which needs no content) and the game goes back to the start scene. When the
/// start scene is what broke, or the same scene fails again on the way back, the demonstration scene opens instead,
/// so the window never loops on a broken file. A click or Enter hides the panel. The text is laid out once per
/// failure and window size, so a shown panel costs no allocation per frame.
/// </summary>
internal sealed class LoadErrorPanel
{
    private const int MaxProblems = 6;

    private readonly List<string> _source = new();
    private readonly List<string> _lines = new();
    private SceneLoadError? _handled;
    private string? _recoveredFrom;
    private string _title = "";
    private bool _visible;
    private int _laidOutWidth, _fontSize;

    public bool Visible => _visible;

    /// <summary>The lines shown, for tests and the log.</summary>
    public IReadOnlyList<string> Lines => _source;

    public LoadErrorPanel(SceneLoadError? buildError)
    {
        if (buildError != null) Show(buildError);
    }

    /// <summary>Call between frames: takes a new failure from the runtime, shows it and leaves for a scene that loads.</summary>
    public void Update(Runtime runtime)
    {
        if (_visible && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsKeyPressed(KeyboardKey.Enter))) _visible = false;
        var failed = runtime.LastLoadError;
        if (failed == null || ReferenceEquals(failed, _handled)) return;
        Show(failed);
        runtime.Log.Warning($"[WINDOW] {failed.Describe()}; shown on screen.");
        Recover(runtime, failed);
    }

    private void Show(SceneLoadError failed)
    {
        _handled = failed;
        _title = "Could not load " + failed.Subject;
        _source.Clear();
        _source.Add(failed.File);
        for (int i = 0; i < failed.Problems.Count && i < MaxProblems; i++) _source.Add(failed.Problems[i]);
        if (failed.Problems.Count > MaxProblems) _source.Add($"... and {failed.Problems.Count - MaxProblems} more (see the log)");
        _laidOutWidth = 0;
        _visible = true;
    }

    private void Recover(Runtime runtime, SceneLoadError failed)
    {
        string? start = runtime.Scenes.NameAt(0);
        bool startBroke = failed.BuildIndex == 0 || failed.Scene == start || start == null;
        if (!startBroke && _recoveredFrom != failed.Scene)
        {
            _recoveredFrom = failed.Scene;
            runtime.LoadScene(0);
            return;
        }
        if (runtime.ActiveScene.Name == DemoScene.Name) return;
        if (!runtime.Scenes.Exists(DemoScene.Name)) DemoScene.Register(runtime, inBuild: false);
        runtime.LoadScene(DemoScene.Name);
    }

    public void Draw(int width, int height)
    {
        if (!_visible) return;
        int fontSize = Math.Clamp(Math.Min(width, height) / 28, 12, 32);
        int margin = Math.Max(8, width / 24), pad = fontSize;
        int textWidth = Math.Max(40, width - 2 * margin - 2 * pad);
        if (textWidth != _laidOutWidth || fontSize != _fontSize) Layout(textWidth, fontSize);

        int lineH = fontSize + fontSize / 3, titleSize = fontSize * 5 / 4;
        int boxH = 2 * pad + titleSize + lineH / 2 + _lines.Count * lineH + lineH / 2 + lineH;
        int y = Math.Max(0, (height - boxH) / 3);
        Raylib.DrawRectangle(margin, y, width - 2 * margin, boxH, new RColor(36, 20, 32, 235));
        Raylib.DrawRectangleLines(margin, y, width - 2 * margin, boxH, new RColor(255, 120, 120, 255));
        int x = margin + pad;
        int ty = y + pad;
        Raylib.DrawText(_title, x, ty, titleSize, new RColor(255, 150, 150, 255));
        ty += titleSize + lineH / 2;
        for (int i = 0; i < _lines.Count; i++, ty += lineH)
            Raylib.DrawText(_lines[i], x, ty, fontSize, new RColor(245, 240, 250, 255));
        ty += lineH / 2;
        Raylib.DrawText("Click or press Enter to hide", x, ty, fontSize, new RColor(190, 180, 200, 255));
    }

    // Breaks each line at spaces (or anywhere, for a long path) to the panel's width in raylib's default font.
    private void Layout(int width, int fontSize)
    {
        _lines.Clear();
        _laidOutWidth = width;
        _fontSize = fontSize;
        foreach (var line in _source)
        {
            var rest = line;
            while (rest.Length > 0)
            {
                int fit = Fit(rest, width, fontSize);
                _lines.Add(rest[..fit].TrimEnd());
                rest = rest[fit..].TrimStart();
            }
        }
    }

    private static int Fit(string text, int width, int fontSize)
    {
        if (Raylib.MeasureText(text, fontSize) <= width) return text.Length;
        int lo = 1, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Raylib.MeasureText(text[..mid], fontSize) <= width) lo = mid; else hi = mid - 1;
        }
        int space = text.LastIndexOf(' ', lo - 1, lo);
        return space > lo / 2 ? space + 1 : lo;
    }
}
