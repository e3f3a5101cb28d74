/*
 * Checks that a label's two ways of being written, the Text string and SetText with a span of
 * chars, share one value, so that the later write wins whichever way it came. The last test
 * measures that rewriting the label through SetText takes no managed memory. Each test makes its
 * own world and label, so nothing passes between them.
 */
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public class UiTextTests
{
    [Theory]
    [InlineData("", "01:59", "01:59")]
    [InlineData("10:00", "9 m", "9 m")]
    [InlineData("a long text from the scene", "", "")]
    public void UiText_SetText_ShowsTheCharsAndReadsBackAsText(string before, string after, string expected)
    {
        var text = new World().CreateObject("Label").AddComponent<UiText>();
        text.Text = before;

        text.SetText(after.AsSpan());

        Assert.Equal(expected, text.Chars.ToString());
        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void UiText_SetTextThenText_TheLaterWins()
    {
        var text = new World().CreateObject("Label").AddComponent<UiText>();
        text.SetText("03:04".AsSpan());
        text.Text = "Loading";
        Assert.Equal("Loading", text.Chars.ToString());

        text.SetText("03:03".AsSpan());
        Assert.Equal("03:03", text.Text);
    }

    [Fact]
    public void UiText_SetTextEveryFrame_AllocatesNothingOnceItsBufferIsBig()
    {
        var text = new World().CreateObject("Label").AddComponent<UiText>();
        Span<char> clock = stackalloc char[5];
        // Five chars are as long as each later clock text, so any growth of the label's buffer
        // happens before measuring starts.
        text.SetText("00:00".AsSpan());
        // The first number formatted on a thread may build that thread's culture data; that is not the label's.
        59.TryFormat(clock, out _, "00");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var second = 0; second < 600; second++)
        {
            (second / 60).TryFormat(clock, out _, "00");
            // Minutes fill chars 0 and 1, seconds 3 and 4: second 75 gives 01:15.
            clock[2] = ':';
            (second % 60).TryFormat(clock[3..], out _, "00");
            text.SetText(clock);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
