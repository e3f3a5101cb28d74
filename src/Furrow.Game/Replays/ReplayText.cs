using System.Text;

namespace Furrow.Game.Replays;

/// <summary>
/// The text of a run being recorded, written straight as UTF-8 into one buffer that is kept from run to run. It is
/// made large enough for a long level at the start, so a frame's line costs a few bytes copied and no allocation;
/// only a run far past any level's length makes it grow (once, to twice its size).
/// </summary>
internal sealed class ReplayText(int capacity)
{
    private static readonly byte[] HexDigits = "0123456789abcdef"u8.ToArray();
    private byte[] _bytes = GC.AllocateUninitializedArray<byte>(capacity);
    private int _length;

    public ReadOnlyMemory<byte> Written => _bytes.AsMemory(0, _length);

    public void Clear() => _length = 0;

    public void Ascii(char c) => Room(1)[0] = (byte)c;

    /// <summary>Bytes known at compile time ("f "u8 and the like).</summary>
    public void Ascii(ReadOnlySpan<byte> text) => text.CopyTo(Room(text.Length));

    public void Text(string text)
    {
        var room = RoomFor(Encoding.UTF8.GetMaxByteCount(text.Length));
        _length += Encoding.UTF8.GetBytes(text, room);
    }

    /// <summary>Eight lowercase hexadecimal digits, leading zeros kept, as a float's bits are written.</summary>
    public void Hex(uint value)
    {
        var room = Room(8);
        for (var i = 7; i >= 0; i--, value >>= 4) room[i] = HexDigits[(int)(value & 0xf)];
    }

    /// <summary>Sixteen lowercase hexadecimal digits, as a state's hash is written.</summary>
    public void Hex(ulong value)
    {
        Hex((uint)(value >> 32));
        Hex((uint)value);
    }

    public void Number(int value)
    {
        var room = RoomFor(11);
        value.TryFormat(room, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        _length += written;
    }

    /// <summary>The next <paramref name="count"/> bytes, counted as written.</summary>
    private Span<byte> Room(int count)
    {
        var room = RoomFor(count)[..count];
        _length += count;
        return room;
    }

    /// <summary>At least <paramref name="count"/> free bytes after the text, not yet counted.</summary>
    private Span<byte> RoomFor(int count)
    {
        if (_bytes.Length - _length < count) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _length + count));
        return _bytes.AsSpan(_length);
    }
}
