namespace Furrow.Desktop.Ui;

/// <summary>One laid-out line: a slice of the text and its width without trailing spaces.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
