/*
 * Draws the watcher's problems as a text box over the frame. Draw runs once per frame and calls
 * Layout only when the failure count, the width or the font size differs from the cached ones.
 * Layout passes each problem through Wrap, then keeps the joined text and its measured size, from
 * which Draw sizes the box.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RazorRun.Engine;

namespace RazorRun.Desktop.Window;

/// <summary>
/// A --watch run's note over the game when an edit did not load: its errors, wrapped to the window, in a box along
/// the top. The text is laid out again only when another edit fails or the window's size changes.
/// </summary>
internal sealed class WatchBanner
{
    private const int Margin = 8, Padding = 10, MaxLines = 14;
    private const string Heading = "The edit did not load; the last good scene keeps running:";

    /// <summary>
    /// The font size is at least 12, so the initial 0 here makes the first Draw lay out.
    /// </summary>
    private int _failures = -1, _width, _fontSize;
    private string _text = "";
    private Vector2 _size;

    public void Draw(SceneWatcher watcher, int width, int height)
    {
        // Integer division: a height of 960 gives 16.
        int fontSize = Math.Clamp(height / 60, 12, 28);
        if (watcher.Failures != _failures || width != _width || fontSize != _fontSize) Layout(watcher, width, fontSize);
        int boxW = Math.Min(width - 2 * Margin, (int)MathF.Ceiling(_size.X) + 2 * Padding);
        int boxH = (int)MathF.Ceiling(_size.Y) + 2 * Padding;
        Raylib.DrawRectangle(Margin, Margin, boxW, boxH, new Raylib_cs.Color(120, 16, 28, 225));
        Raylib.DrawText(_text, Margin + Padding, Margin + Padding, _fontSize, new Raylib_cs.Color(255, 244, 240, 255));
    }

    private void Layout(SceneWatcher watcher, int width, int fontSize)
    {
        (_failures, _width, _fontSize) = (watcher.Failures, width, fontSize);
        // DrawText spaces the default font by a tenth of its size; measuring must match or lines
        // overrun the box.
        int spacing = Math.Max(1, fontSize / 10);
        float room = Math.Max(fontSize * 8, width - 2 * (Margin + Padding));
        var lines = new List<string> { Heading };
        foreach (var problem in watcher.Problems) Wrap(problem, room, fontSize, spacing, lines);
        if (lines.Count > MaxLines)
        {
            // The note takes the last slot: 20 lines, heading included, keep 13 and report 7
            // hidden.
            int hidden = lines.Count - (MaxLines - 1);
            lines.RemoveRange(MaxLines - 1, lines.Count - (MaxLines - 1));
            lines.Add($"... and {hidden} more lines in the log");
        }
        _text = string.Join("\n", lines);
        _size = Raylib.MeasureTextEx(Raylib.GetFontDefault(), _text, fontSize, spacing);
    }

    // Breaks at spaces where it can, else mid-word: a long path still fits.
    private static void Wrap(string text, float room, int fontSize, int spacing, List<string> into)
    {
        var font = Raylib.GetFontDefault();
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureTextEx(font, candidate, fontSize, spacing).X <= room) { line.Clear().Append(candidate); continue; }
            if (line.Length > 0) into.Add(line.ToString());
            line.Clear().Append(word);
            // Stopping at one character ends the loop even when no glyph fits.
            while (line.Length > 1 && Raylib.MeasureTextEx(font, line.ToString(), fontSize, spacing).X > room)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureTextEx(font, line.ToString(0, cut), fontSize, spacing).X > room) cut--;
                // The remainder stays in the builder, so the next word can join it.
                into.Add(line.ToString(0, cut));
                line.Remove(0, cut);
            }
        }
        // An empty problem adds no line.
        if (line.Length > 0) into.Add(line.ToString());
    }
}
