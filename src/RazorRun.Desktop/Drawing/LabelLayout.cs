/*
 * Turns a label's text into positioned glyphs and keeps them until an input changes. The caller
 * asks IsCurrent first and calls Build when it returns false. Build records those inputs, measures
 * each character, has BreakLines split the text into lines, then places the glyphs by alignment.
 * The per-character arrays are indexed by position in the text, while Glyphs leaves out spaces and
 * line breaks.
 */
using RazorRun.Engine;

namespace RazorRun.Desktop.Drawing;

/// <summary>A label's glyphs placed in its rectangle (canvas units, y down from the top-left), rebuilt only when something that moves them changes.</summary>
internal sealed class LabelLayout
{
    public struct PlacedGlyph
    {
        /// <summary>
        /// Index into the font's glyph tables, not a character code.
        /// </summary>
        public int Glyph;
        public float X, Y, Size;
        public int Run;
        public bool Bold;
    }

    /// <summary>
    /// Often longer than needed and never shrunk; only the first Count entries belong to the
    /// current text.
    /// </summary>
    public PlacedGlyph[] Glyphs = new PlacedGlyph[32];
    public int Count;

    private int _version = -1;
    private float _fontSize, _width, _height, _lineSpacing;
    private bool _bold, _wrap;
    private TextAlignment _alignment;
    private UiFont? _font;

    /// <summary>
    /// These three grow together in Build, so checking the length of one is enough.
    /// </summary>
    private float[] _advance = new float[32];
    private float[] _size = new float[32];
    private int[] _runOf = new int[32];
    /// <summary>
    /// End is exclusive. Width leaves out trailing spaces, although the range may still contain
    /// them.
    /// </summary>
    private readonly List<(int Start, int End, float Width, float Height)> _lines = new();
    private string _text = "";

    /// <summary>
    /// Floats are compared exactly on purpose: a needless rebuild costs only time, a missed one
    /// would show stale text.
    /// </summary>
    public bool IsCurrent(Label l, float width, float height, UiFont font) =>
        _version == l.Version && _fontSize == l.fontSize && _width == width && _height == height && _bold == l.bold &&
        _wrap == l.wrap && _alignment == l.alignment && _lineSpacing == l.lineSpacing && ReferenceEquals(_font, font);

    public void Build(Label l, float width, float height, UiFont font)
    {
        string text = l.PlainText;
        _text = text;
        _version = l.Version; _fontSize = l.fontSize; _width = width; _height = height; _bold = l.bold;
        _wrap = l.wrap; _alignment = l.alignment; _lineSpacing = l.lineSpacing; _font = font;
        int n = text.Length;
        if (_advance.Length < n) { _advance = new float[n]; _size = new float[n]; _runOf = new int[n]; }
        if (Glyphs.Length < n) Glyphs = new PlacedGlyph[n];

        // The run index only moves forward, so runs must be in text order. Characters beyond the
        // last run still use that run.
        int run = 0;
        for (int i = 0; i < n; i++)
        {
            while (run < l.RunCount - 1 && i >= l.GetRun(run).Start + l.GetRun(run).Length) run++;
            var r = l.RunCount > 0 ? l.GetRun(run) : default;
            float size = r.HasSize ? r.Size : l.fontSize;
            bool bold = l.bold || r.Bold;
            _size[i] = size;
            _runOf[i] = run;
            char ch = text[i];
            // Bold text is drawn twice, slightly shifted, so it gets 3% more room: 1.2 units at
            // size 40. A line break takes none.
            _advance[i] = ch == '\n' ? 0f : font.Advance(font.GlyphIndex(ch), size) + (bold ? size * 0.03f : 0f);
        }

        // Needs the advances and sizes filled in above.
        BreakLines(text, width);

        float total = 0f;
        for (int k = 0; k < _lines.Count; k++) total += _lines[k].Height * (k == _lines.Count - 1 ? 1f : l.lineSpacing);
        // Text taller than the rectangle is not clipped: y goes negative, so bottom-aligned text
        // spills over the top and centred text over both ends.
        float y = l.alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.TopCenter or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.BottomCenter or TextAlignment.BottomRight => height - total,
            _ => (height - total) * 0.5f,
        };
        Count = 0;
        for (int k = 0; k < _lines.Count; k++)
        {
            var line = _lines[k];
            float x = l.alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.MiddleLeft or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.MiddleRight or TextAlignment.BottomRight => width - line.Width,
                _ => (width - line.Width) * 0.5f,
            };
            for (int i = line.Start; i < line.End; i++)
            {
                char ch = text[i];
                if (ch != ' ' && ch != '\n')
                {
                    var r = l.RunCount > 0 ? l.GetRun(_runOf[i]) : default;
                    Glyphs[Count++] = new PlacedGlyph
                    {
                        Glyph = font.GlyphIndex(ch),
                        X = x,
                        // Mixed sizes on a line share a baseline (about four fifths down the tallest glyph box).
                        Y = y + (line.Height - _size[i]) * 0.8f,
                        Size = _size[i],
                        Run = _runOf[i],
                        Bold = l.bold || r.Bold,
                    };
                }
                // Spaces advance x too, though they place no glyph.
                x += _advance[i];
            }
            y += line.Height * l.lineSpacing;
        }
    }

    /// <summary>
    /// Greedy wrapping: a line takes characters until one no longer fits, then breaks at its last
    /// space, or inside the word if it has none.
    /// </summary>
    private void BreakLines(string text, float width)
    {
        _lines.Clear();
        int n = text.Length;
        int start = 0, lastSpace = -1;
        float x = 0f, widthAtSpace = 0f;
        // A rectangle without width would force a break at every character, so wrapping is off
        // there.
        bool wrap = _wrap && width > 0f;
        for (int i = 0; i < n; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Emit(start, i, x);
                start = i + 1; x = 0f; lastSpace = -1;
                continue;
            }
            float adv = _advance[i];
            // A space never starts a new line, it may hang over the edge. The i > start test
            // leaves at least one character on each wrapped line, even if it is too wide.
            if (wrap && ch != ' ' && i > start && x + adv > width)
            {
                if (lastSpace >= start)
                {
                    // With characters 10 wide and width 40, "ab cd" overflows at d: "ab" is
                    // emitted with width 20, the space is dropped, and x restarts at 10 for the c
                    // already passed.
                    Emit(start, lastSpace, widthAtSpace);
                    start = lastSpace + 1;
                    x = 0f;
                    for (int j = start; j < i; j++) x += _advance[j];
                }
                else
                {
                    Emit(start, i, x);
                    start = i; x = 0f;
                }
                lastSpace = -1;
            }
            // The width is taken before the space is added, so a line broken here does not count
            // it.
            if (ch == ' ') { lastSpace = i; widthAtSpace = x; }
            x += adv;
        }
        // Runs even when nothing is left, so empty text yields one line and a final line break
        // adds an empty one.
        Emit(start, n, x);
    }

    private void Emit(int start, int end, float width)
    {
        float h = 0f;
        for (int i = start; i < end; i++) h = MathF.Max(h, _size[i]);
        // An empty line has no character to measure, so it takes the label's own font size and
        // blank lines keep their height.
        if (h == 0f) h = _fontSize;
        // Trailing spaces do not count towards the line's width for alignment.
        int e = end;
        while (e > start && _text[e - 1] == ' ') { width -= _advance[e - 1]; e--; }
        _lines.Add((start, end, MathF.Max(0f, width), h));
    }
}
