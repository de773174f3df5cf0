using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Platform.Tests.Ui;

public class RichTextTests
{
    /// <summary>Runs written as text:colour:bold, colour "-" for the label's own.</summary>
    private static string Describe(IReadOnlyList<TextRun> runs) =>
        string.Join("|", runs.Select(r => $"{r.Text}:{(r.Color is { } c ? c.ToHex() : "-")}:{(r.Bold ? 1 : 0)}"));

    [Theory]
    [InlineData("plain", "plain:-:0")]
    [InlineData("a<color=#FF0000>b</color>c", "a:-:0|b:#FF0000FF:0|c:-:0")]
    [InlineData("<color=red>x<color=#00FF00>y</color>z</color>", "x:#FF0000FF:0|y:#00FF00FF:0|z:#FF0000FF:0")]
    [InlineData("<COLOR=#00ff0080>x</COLOR>", "x:#00FF0080:0")]
    [InlineData("<b>bold</b> <color=blue><b>both</b></color>", "bold:-:1| :-:0|both:#0000FFFF:1")]
    [InlineData("<color=red>unclosed", "<color=red>unclosed:-:0")]
    [InlineData("a</color>b", "a</color>b:-:0")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x</color>:-:0")]
    [InlineData("<color=red>a<b>b</color>c", "a<b>b:#FF0000FF:0|c:-:0")]
    [InlineData("1 < 2 <b>yes</b>", "1 < 2 :-:0|yes:-:1")]
    [InlineData("<size=10>x</size>", "<size=10>x</size>:-:0")]
    public void ParsesTagsIntoRunsAndKeepsWhatIsNotMarkup(string markup, string expected)
    {
        var runs = RichText.Parse(markup);

        Assert.Equal(expected, Describe(runs));

        // Runs tile the plain text.
        var offset = 0;
        foreach (var run in runs)
        {
            Assert.Equal(offset, run.Start);
            offset = run.End;
        }
    }

    [Fact]
    public void LabelCachesItsRunsUntilTheContentChanges()
    {
        using var ui = new UiScene();
        var text = new SceneObject("Label", ui.Canvas).AddComponent<Text>();
        text.Content = "<b>Hi</b> there";

        var runs = text.Runs;
        Assert.Same(runs, text.Runs);
        Assert.Equal("Hi there", text.PlainText);

        text.text = "<color=red>Bye</color>";
        Assert.NotSame(runs, text.Runs);
        Assert.Equal("Bye", text.PlainText);

        text.RichText = false;
        Assert.Equal("<color=red>Bye</color>", text.PlainText);
    }

    [Theory]
    [InlineData("hello world", 150f, "hello|world")]
    [InlineData("hello world", 0f, "hello world")]
    [InlineData("one two three", 200f, "one two|three")]
    [InlineData("abcdefghij", 100f, "abcd|efgh|ij")]
    [InlineData("line\nbreak  here", 1000f, "line|break  here")]
    [InlineData("trailing   ", 83.3f, "trai|ling")]
    public void BreaksLinesAtSpacesThenBetweenGlyphs(string content, float width, string expected)
    {
        // 40 px font: every glyph is 20.8 px wide with the approximate measurer.
        var lines = new List<TextLine>();
        TextLayout.BreakLines(content, 40f, false, width, ApproximateTextMeasurer.Instance, lines);

        Assert.Equal(expected, string.Join("|", lines.Select(l => content.Substring(l.Start, l.Length))));
        Assert.All(lines, l => Assert.True(width <= 0f || l.Width <= width + 0.01f));
    }
}
