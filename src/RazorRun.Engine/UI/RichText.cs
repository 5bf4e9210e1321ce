/*
 * Turns marked-up label text into plain text plus a list of style runs whose offsets index that
 * plain text. Parse scans once from left to right, asking TryTag about each bracketed stretch; a
 * recognised tag yields an action that changes the open-style state, and a rejected one is copied
 * as text. That state is a bold depth and two stacks, for colour and size, local to each call.
 * Nothing static is kept between calls, but the caller's run list is overwritten.
 */
using System.Globalization;
using System.Text;

namespace RazorRun.Engine;

/// <summary>
/// The rich-text subset of labels: &lt;b&gt;, &lt;color=#RRGGBB(AA)&gt; and &lt;size=N&gt; with their closing tags.
/// Anything else that looks like a tag, and a closing tag with nothing open, stays in the text; an unclosed tag lasts to the end.
/// </summary>
public static class RichText
{
    /// <summary>Strips the tags from <paramref name="source"/>, fills <paramref name="runs"/> with the styled stretches and returns the plain text.</summary>
    public static string Parse(string? source, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source)) return "";
        // Without a '<' no tag is possible, so the source string itself is returned with a single
        // unstyled run covering it.
        if (source.IndexOf('<') < 0)
        {
            runs.Add(new TextRun(0, source.Length, false, false, default, false, 0f));
            return source;
        }

        var plain = new StringBuilder(source.Length);
        var colors = new List<Color>();
        var sizes = new List<float>();
        // A depth rather than a flag, so nested tags balance: in "<b><b>x</b>y</b>" the y is still
        // bold.
        int bold = 0;
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char ch = source[i];
            if (ch == '<')
            {
                int close = source.IndexOf('>', i + 1);
                // On rejection only the '<' is copied and scanning resumes at the next character.
                // In "a < b <b>c" the first candidate " b <b" fails, yet the real tag at index 6
                // is still found.
                if (close > i && TryTag(source.AsSpan(i + 1, close - i - 1), bold, colors, sizes, out var apply))
                {
                    // Must precede apply: the pending text belongs to the style in force before
                    // this tag.
                    Flush(plain.Length);
                    apply(ref bold, colors, sizes);
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(ch);
            i++;
        }
        Flush(plain.Length);
        return plain.ToString();

        void Flush(int end)
        {
            // Adjacent tags leave no text between them, so no empty run is added.
            if (end <= runStart) return;
            var run = new TextRun(runStart, end - runStart, bold > 0,
                colors.Count > 0, colors.Count > 0 ? colors[^1] : default,
                sizes.Count > 0, sizes.Count > 0 ? sizes[^1] : 0f);
            // Joins touching runs of equal style: "<b>a</b><b>b</b>" gives one run (0, 2) instead
            // of (0, 1) and (1, 1).
            if (runs.Count > 0 && runs[^1].SameStyle(run) && runs[^1].Start + runs[^1].Length == run.Start)
                runs[^1] = runs[^1] with { Length = runs[^1].Length + run.Length };
            else
                runs.Add(run);
            runStart = end;
        }
    }

    private delegate void TagAction(ref int bold, List<Color> colors, List<float> sizes);

    /// <summary>
    /// Only inspects the state, to refuse closing tags with nothing open; the change waits in
    /// apply, which is null when this returns false.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, int bold, List<Color> colors, List<float> sizes, out TagAction apply)
    {
        apply = null!;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { apply = static (ref int b, List<Color> _, List<float> _) => b++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            apply = static (ref int b, List<Color> _, List<float> _) => b--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            apply = static (ref int _, List<Color> c, List<float> _) => c.RemoveAt(c.Count - 1);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            apply = static (ref int _, List<Color> _, List<float> s) => s.RemoveAt(s.Count - 1);
            return true;
        }
        if (StartsWithValue(tag, "color", out var colorText))
        {
            if (!TryColor(colorText, out var color)) return false;
            apply = (ref int _, List<Color> c, List<float> _) => c.Add(color);
            return true;
        }
        if (StartsWithValue(tag, "size", out var sizeText))
        {
            // Writing !(size > 0f) rejects NaN along with zero and negatives; the invariant
            // culture keeps "1.5" readable under every locale.
            if (!float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f) || !float.IsFinite(size)) return false;
            apply = (ref int _, List<Color> _, List<float> s) => s.Add(size);
            return true;
        }
        return false;
    }

    private static bool StartsWithValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // Needs at least one character beyond the name and '=', so "size=" fails while "size=5"
        // passes.
        if (tag.Length <= name.Length + 1 || !tag[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..].Trim();
        // Strips one matching pair of quotes; an empty quoted value then fails the length check
        // below.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }

    private static bool TryColor(ReadOnlySpan<char> text, out Color color)
    {
        if (text.Length > 0 && text[0] == '#') return Color.TryParse(text, out color);
        // Names work as well as hex; an unknown one yields red -1, which the final check turns
        // into failure.
        color = text switch
        {
            _ when text.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when text.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when text.Equals("red", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0f, 0f),
            _ when text.Equals("green", StringComparison.OrdinalIgnoreCase) => new Color(0f, 0.5f, 0f),
            _ when text.Equals("blue", StringComparison.OrdinalIgnoreCase) => new Color(0f, 0f, 1f),
            _ when text.Equals("yellow", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.92f, 0.016f),
            _ when text.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.65f, 0f),
            _ => new Color(-1f, 0f, 0f),
        };
        return color.r >= 0f;
    }
}
