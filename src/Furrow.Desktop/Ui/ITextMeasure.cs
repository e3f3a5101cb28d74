namespace Furrow.Desktop.Ui;

/// <summary>How wide a letter is, for laying out lines of text.</summary>
public interface ITextMeasure
{
    /// <summary>Advance of <paramref name="c"/> at a letter height of <paramref name="size"/>, in the same units.</summary>
    float Advance(char c, float size);
}
