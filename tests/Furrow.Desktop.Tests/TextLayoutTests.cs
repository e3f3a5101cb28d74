/*
 * Checks how text is cut into lines, using a letter measure simple enough to work out widths by
 * hand. The tests go through Lay, which runs the layout, checks each line's reported width and
 * returns the lines as strings.
 */
using Furrow.Desktop.Ui;

namespace Furrow.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every letter one unit wide at size 1, so widths are letter counts.</summary>
    private sealed class Monospace : ITextMeasure
    {
        public float Advance(char c, float size) => size;
    }

    private static string[] Lay(string text, float width, bool wrap = true, float size = 1f)
    {
        var lines = new List<TextLine>();
        TextLayout.Lines(text, size, width, wrap, new Monospace(), lines);
        // Lines are ranges into the text. Trailing spaces and a carriage return stay outside the
        // width: "Line\r" counts as 4, not 5.
        foreach (var line in lines)
            Assert.Equal(text.Substring(line.Start, line.Length).TrimEnd(' ', '\r').Length * size, line.Width);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// A line may fill the width exactly: "Plough the" is 10 wide and fits in 10, and the space at
    /// the break belongs to neither line. A word longer than the width is cut between letters.
    /// Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Plough the field", 100f, new[] { "Plough the field" })]
    [InlineData("Plough the field", 10f, new[] { "Plough the", "field" })]
    [InlineData("Plough the field", 6f, new[] { "Plough", "the", "field" })]
    [InlineData("Harvester", 4f, new[] { "Harv", "este", "r" })]
    [InlineData("Go to farm", 5f, new[] { "Go to", "farm" })]
    [InlineData("Level 1\nDone", 100f, new[] { "Level 1", "Done" })]
    [InlineData("Line\r\nNext", 100f, new[] { "Line\r", "Next" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("", 10f, new[] { "" })]
    public void Lines_break_at_newlines_and_at_spaces_that_keep_them_inside(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lay(text, width));
    }

    [Fact]
    public void Without_wrap_only_newlines_break()
    {
        // Width 3 would cut every word if it were not ignored here.
        Assert.Equal(["Plough the field", "now"], Lay("Plough the field\nnow", 3f, wrap: false));
    }

    [Fact]
    public void Widths_follow_the_letter_size()
    {
        // At size 10 a width of 100 holds ten letters.
        Assert.Equal(["Sow seeds", "today"], Lay("Sow seeds today", 100f, size: 10f));
    }
}
