namespace Furrow.Engine.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of text, in the game's font, within its element's rectangle.</summary>
public sealed class UiText : Component
{
    private string _text = "";
    // Text that changes every frame (a clock, a distance) is written here instead of into a new string each time.
    private char[] _buffer = [];
    private int _bufferLength;
    private bool _inBuffer;

    /// <summary>The text shown. Reading it after <see cref="SetText"/> makes the string once per change.</summary>
    public string Text
    {
        get
        {
            if (_inBuffer)
            {
                _text = new string(_buffer, 0, _bufferLength);
                _inBuffer = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _inBuffer = false;
        }
    }

    /// <summary>The text shown, read without making a string (for drawing).</summary>
    public ReadOnlySpan<char> Chars => _inBuffer ? _buffer.AsSpan(0, _bufferLength) : _text.AsSpan();

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into a buffer this text keeps, so a text formatted every frame
    /// allocates nothing once the buffer is big enough.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_buffer.Length < chars.Length) _buffer = new char[Math.Max(chars.Length, 16)];
        chars.CopyTo(_buffer);
        _bufferLength = chars.Length;
        _inBuffer = true;
    }

    /// <summary>
    /// Makes room, while the level loads, for a text of up to <paramref name="length"/> characters set by
    /// <see cref="SetText"/>, so the first one set in play makes no garbage either.
    /// </summary>
    public void ReserveText(int length)
    {
        if (_buffer.Length < length) _buffer = new char[length];
    }

    /// <summary>Height of the letters in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>The text's colour.</summary>
    public Rendering.Color Color { get; set; } = Rendering.Color.White;

    /// <summary>Where the text sits in its box across: left, centre or right.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Break lines at word ends to stay inside the rectangle.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A dark edge around the letters, for text over the 3D scene.</summary>
    public bool Shadow { get; set; }
}
