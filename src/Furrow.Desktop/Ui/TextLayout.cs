namespace Furrow.Desktop.Ui;

/// <summary>
/// Breaks text into lines: at every newline, and, when wrapping, at the last space that keeps a line inside
/// the width. A word wider than the width on its own is cut between letters. Fills a reused list.
/// </summary>
public static class TextLayout
{
    public static void Lines(ReadOnlySpan<char> text, float size, float maxWidth, bool wrap, ITextMeasure measure, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(start, i - start, TrimmedWidth(text, start, i, width, size, measure)));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            if (c == '\r') continue;
            var advance = measure.Advance(c, size);
            if (wrap && c != ' ' && width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    lines.Add(new TextLine(start, lastSpace - start, widthAtSpace));
                    start = lastSpace + 1;
                    width = Width(text, start, i, size, measure);
                }
                else
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            if (c == ' ')
            {
                // A space at a line's start after a break is not drawn.
                if (i == start && lines.Count > 0 && wrap && text[i - 1] != '\n') { start = i + 1; continue; }
                lastSpace = i;
                widthAtSpace = TrimmedWidth(text, start, i, width, size, measure);
            }
            width += advance;
        }
        lines.Add(new TextLine(start, text.Length - start, TrimmedWidth(text, start, text.Length, width, size, measure)));
    }

    private static float Width(ReadOnlySpan<char> text, int from, int to, float size, ITextMeasure measure)
    {
        var w = 0f;
        for (var i = from; i < to; i++) if (text[i] != '\r') w += measure.Advance(text[i], size);
        return w;
    }

    private static float TrimmedWidth(ReadOnlySpan<char> text, int from, int to, float width, float size, ITextMeasure measure)
    {
        for (var i = to - 1; i >= from && (text[i] == ' ' || text[i] == '\r'); i--)
            if (text[i] == ' ') width -= measure.Advance(' ', size);
        return width;
    }
}
