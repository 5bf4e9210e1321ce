using System.Numerics;

namespace RazorRun.Engine;

/// <summary>
/// A text label with the rich-text subset of <see cref="RichText"/>. The tags are parsed once per text change;
/// the backend lays the runs out with its font and caches the result per <see cref="Version"/>.
/// </summary>
public sealed class Label : Graphic
{
    public string text = "";
    /// <summary>Glyph height in canvas units.</summary>
    public float fontSize = 64f;
    public bool bold;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>Reads &lt;b&gt;, &lt;color&gt; and &lt;size&gt; tags; off shows them as written.</summary>
    public bool richText = true;
    public float lineSpacing = 1f;

    public Color outlineColor = Color.Clear;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public Color shadowColor = Color.Clear;
    /// <summary>Shadow offset in canvas units (y up).</summary>
    public Vector2 shadowOffset = new(0f, -6f);

    private string? _parsedSource;
    private bool _parsedRich;
    private string _plain = "";
    private readonly List<TextRun> _runs = new();

    public Label() { raycastTarget = false; }

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Bumped whenever the text is parsed again.</summary>
    public int Version { get; private set; }

    /// <summary>The text without its tags.</summary>
    public string PlainText { get { EnsureParsed(); return _plain; } }

    public int RunCount { get { EnsureParsed(); return _runs.Count; } }

    public TextRun GetRun(int index) { EnsureParsed(); return _runs[index]; }

    /// <summary>Slot the backend may use for its laid-out glyphs.</summary>
    public object? BackendData { get; set; }

    private void EnsureParsed()
    {
        // Reference comparison: a new string means new text; the same string object cannot have changed.
        if (ReferenceEquals(text, _parsedSource) && _parsedRich == richText) return;
        _parsedSource = text;
        _parsedRich = richText;
        if (richText) _plain = RichText.Parse(text, _runs);
        else
        {
            _runs.Clear();
            _plain = text ?? "";
            if (_plain.Length > 0) _runs.Add(new TextRun(0, _plain.Length, false, false, default, false, 0f));
        }
        Version++;
    }
}
