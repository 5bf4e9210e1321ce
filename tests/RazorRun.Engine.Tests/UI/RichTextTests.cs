/*
 * Checks how rich text markup is split into plain text and styled runs, and when a label repeats
 * that work. RichText.Parse returns the plain text and fills a list of runs, which Describe writes
 * out as one compact string to compare with the expected one.
 */
using RazorRun.Engine;

namespace RazorRun.Engine.Tests.UI;

public class RichTextTests
{
    // Runs are written "text{flags}" joined by '|': b = bold, c=#RRGGBBAA, s=size.
    [Theory]
    [InlineData("LEVEL 7", "LEVEL 7", "LEVEL 7{}")]
    [InlineData("a<b>bold</b>c", "aboldc", "a{}|bold{b}|c{}")]
    [InlineData("<b>x<color=#FF0000>y</color></b>z", "xyz", "x{b}|y{b,c=#FF0000FF}|z{}")]
    [InlineData("<size=80>big</size> small", "big small", "big{s=80}| small{}")]
    [InlineData("<color=#00FF0080>half", "half", "half{c=#00FF0080}")]
    [InlineData("<b>open", "open", "open{b}")]
    [InlineData("<i>it</i>", "<i>it</i>", "<i>it</i>{}")]
    [InlineData("a</b>", "a</b>", "a</b>{}")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>", "<color=nope>x</color>{}")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0", "1 < 2 > 0{}")]
    [InlineData("x<b></b>y", "xy", "xy{}")]
    [InlineData("<size=40><size=90>a</size>b</size>", "ab", "a{s=90}|b{s=40}")]
    [InlineData("", "", "")]
    public void Tags_become_runs_and_everything_else_stays_text(string source, string plain, string runs)
    {
        var list = new List<TextRun>();
        // Closing a tag brings back the enclosing style, so after the inner size 90 ends, "b"
        // returns to 40. An empty bold pair leaves no trace: "x" and "y" on either side come out
        // as a single run.
        string text = RichText.Parse(source, list);
        Assert.Equal(plain, text);
        Assert.Equal(runs, string.Join("|", list.Select(r => Describe(text, r))));
    }

    [Fact]
    public void A_label_parses_again_only_when_its_text_changes()
    {
        var label = new Label { text = "<b>7</b>" };
        Assert.Equal("7", label.PlainText);
        // Reading PlainText has already parsed the text, so reading RunCount afterwards must leave
        // the version alone. The new text then raises it by exactly one.
        int v = label.Version;
        Assert.Equal(1, label.RunCount);
        Assert.Equal(v, label.Version);
        label.text = "LEVEL <color=#FFFFFF>8</color>";
        Assert.Equal("LEVEL 8", label.PlainText);
        Assert.Equal(v + 1, label.Version);
    }

    private static string Describe(string text, TextRun r)
    {
        var flags = new List<string>();
        if (r.Bold) flags.Add("b");
        if (r.HasColor) flags.Add("c=" + r.Color);
        if (r.HasSize) flags.Add("s=" + r.Size.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Start and Length index the plain text, not the tagged source.
        return text.Substring(r.Start, r.Length) + "{" + string.Join(",", flags) + "}";
    }
}
