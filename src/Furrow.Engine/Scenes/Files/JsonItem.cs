using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Furrow.Engine.Scenes.Files;

internal enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>
/// One value of a scene file with where it came from (file, line, JSON path), so that every error can
/// point at the exact spot. Objects keep their keys in file order.
/// </summary>
internal sealed class JsonItem
{
    private readonly JsonItem? _parent;
    private readonly string? _key;
    private readonly int _index;
    private string? _path;
    /// <summary>
    /// Set for strings while parsing; for a number it stays null until Text is first read.
    /// </summary>
    private string? _text;

    private JsonItem(JsonKind kind, string file, JsonItem? parent, string? key, int index, int line)
    {
        Kind = kind;
        File = file;
        _parent = parent;
        _key = key;
        _index = index;
        Line = line;
        // Only objects and lists hold others; the many plain values share one empty list.
        Properties = kind == JsonKind.Object ? new() : NoProperties;
        Items = kind == JsonKind.Array ? new() : NoItems;
    }

    /// <summary>
    /// Shared by every item that is not an object, so adding to the Properties of such an item
    /// would make the entry appear in all of them. NoItems below follows the same rule for items
    /// that are not lists.
    /// </summary>
    private static readonly List<KeyValuePair<string, JsonItem>> NoProperties = new();
    private static readonly List<JsonItem> NoItems = new();

    public JsonKind Kind { get; }

    /// <summary>The file, as "content/scenes/Name.scene.json".</summary>
    public string File { get; }

    /// <summary>The JSON path, e.g. "$.objects[3].components[0].MenuPanel"; made only when an error needs it.</summary>
    public string Path => _path ??= PathOf(_parent, _key, _index);

    public int Line { get; }

    /// <summary>The text of a string, the raw text of a number.</summary>
    public string Text
    {
        // A number's text is rebuilt from the parsed double, so 1.50 in the file reads as "1.5"
        // here. Objects, lists, true, false and null give an empty text.
        get => _text ??= Kind == JsonKind.Number ? Number.ToString("R", CultureInfo.InvariantCulture) : "";
        private set => _text = value;
    }

    public double Number { get; private set; }

    public List<KeyValuePair<string, JsonItem>> Properties { get; }

    public List<JsonItem> Items { get; }

    /// <summary>
    /// Searches in file order, matching case exactly. Null means the key is absent or this is not
    /// an object; a key whose value is JSON null still returns an item, of kind Null.
    /// </summary>
    public JsonItem? this[string key]
    {
        get
        {
            foreach (var p in Properties)
                if (p.Key == key) return p.Value;
            return null;
        }
    }

    public bool Has(string key) => this[key] != null;

    public string Describe() => Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "a list",
        JsonKind.String => $"the text \"{SceneFileException.OneLine(Text, 60)}\"",
        JsonKind.Number => $"the number {Text}",
        JsonKind.True => "true",
        JsonKind.False => "false",
        _ => "null",
    };

    public SceneFileException Error(string problem) => new(File, Path, Line, problem);

    // ---- parsing ----

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The most keys one object may hold; the game's largest (the materials table) has a few dozen.</summary>
    public const int MaxKeys = 10_000;

    public static JsonItem Parse(byte[] bytes, string file)
    {
        // A UTF-8 byte order mark is skipped because the JSON reader does not accept one. All
        // offsets below, the reader's included, count from after it, so they agree with
        // lineStarts.
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var data = new ReadOnlySpan<byte>(bytes, start, bytes.Length - start);
        // The offset of each line's first byte, ascending: "a\nb" gives 0 and 2. LineOf depends on
        // this order and on the leading 0.
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < data.Length; i++)
            if (data[i] == (byte)'\n') lineStarts.Add(i + 1);
        // Checked up front: the reader only finds a bad byte when a string is taken out, and then throws
        // an exception that says nothing of where.
        if (!Utf8.IsValid(data))
        {
            var bad = FirstInvalidUtf8(data);
            throw new SceneFileException(file, "$", LineOf(lineStarts, bad),
                $"the file is not UTF-8 text (byte 0x{data[bad]:x2} at line {LineOf(lineStarts, bad)}, column {bad - lineStarts[LineOf(lineStarts, bad) - 1] + 1})");
        }
        var reader = new Utf8JsonReader(data, Options);
        // Kept outside the recursion so that the catch blocks can still tell which value was being
        // read when the reader threw.
        var at = new Position();
        try
        {
            if (!reader.Read()) throw new SceneFileException(file, "$", 1, "malformed JSON: the file is empty");
            var root = ReadValue(ref reader, file, null, null, 0, lineStarts, at);
            if (reader.Read()) throw new SceneFileException(file, "$", LineOf(lineStarts, (int)reader.TokenStartIndex), "malformed JSON: more after the end of the top value");
            return root;
        }
        catch (InvalidOperationException e)
        {
            // A text the reader cannot turn into a string, such as an escaped half of a surrogate pair ("\ud800").
            throw new SceneFileException(file, PathOf(at.Parent, at.Key, at.Index), LineOf(lineStarts, (int)reader.TokenStartIndex),
                "malformed JSON: " + FirstSentence(e.Message), e);
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            throw new SceneFileException(file, PathOf(at.Parent, at.Key, at.Index), line, "malformed JSON: " + FirstSentence(e.Message), e);
        }
    }

    /// <summary>
    /// Decodes one character at a time and returns the offset where the first undecodable sequence
    /// begins, including one cut short by the end of the data. The final return is reached only for
    /// valid data, which Parse has already ruled out.
    /// </summary>
    private static int FirstInvalidUtf8(ReadOnlySpan<byte> data)
    {
        var at = 0;
        while (at < data.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(data[at..], out _, out var used);
            if (status != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return 0;
    }

    /// <summary>
    /// Cuts the position that the JSON library appends to its message, since the exception built
    /// here carries its own line, and keeps the rest on one line.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = (cut > 0 ? message[..cut] : message).Trim();
        return text.Replace('\n', ' ').Replace('\r', ' ');
    }

    private static int LineOf(List<int> lineStarts, int offset)
    {
        var i = lineStarts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>The last place the reader reached, to say where a file stops being JSON.</summary>
    private sealed class Position
    {
        public JsonItem? Parent;
        public string? Key;
        public int Index;
    }

    private static string PathOf(JsonItem? parent, string? key, int index)
    {
        if (parent == null) return "$";
        // A null key marks a list element. An empty key is still a property, so the test is for
        // null and not for length.
        return key != null ? PropertyPath(parent.Path, key) : $"{parent.Path}[{index}]";
    }

    private static JsonItem ReadValue(ref Utf8JsonReader reader, string file, JsonItem? parent, string? key, int index,
        List<int> lineStarts, Position at)
    {
        (at.Parent, at.Key, at.Index) = (parent, key, index);
        var line = LineOf(lineStarts, (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var obj = new JsonItem(JsonKind.Object, file, parent, key, index, line);
                // Most objects have a handful of keys and are checked by a glance along them; a long one gets a set,
                // so a file of a hundred thousand keys is read in linear time.
                HashSet<string>? seen = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyLine = LineOf(lineStarts, (int)reader.TokenStartIndex);
                    var name = reader.GetString()!;
                    if (obj.Properties.Count >= MaxKeys)
                        throw new SceneFileException(file, obj.Path, obj.Line, $"an object holds more than {MaxKeys} keys, the most one may hold");
                    if (seen == null && obj.Properties.Count >= 16) seen = new HashSet<string>(obj.Properties.Select(p => p.Key), StringComparer.Ordinal);
                    if (seen != null ? !seen.Add(name) : obj.Has(name))
                        throw new SceneFileException(file, PathOf(obj, name, 0), keyLine, $"the key '{SceneFileException.OneLine(name, 60)}' appears twice");
                    (at.Parent, at.Key) = (obj, name);
                    reader.Read();
                    obj.Properties.Add(new(name, ReadValue(ref reader, file, obj, name, 0, lineStarts, at)));
                }
                return obj;
            }
            case JsonTokenType.StartArray:
            {
                var array = new JsonItem(JsonKind.Array, file, parent, key, index, line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    array.Items.Add(ReadValue(ref reader, file, array, null, array.Items.Count, lineStarts, at));
                return array;
            }
            case JsonTokenType.String:
                return new JsonItem(JsonKind.String, file, parent, key, index, line) { Text = reader.GetString()! };
            case JsonTokenType.Number:
            {
                var number = new JsonItem(JsonKind.Number, file, parent, key, index, line);
                if (!reader.TryGetDouble(out var value) || !double.IsFinite(value)) throw number.Error("the number is too large");
                number.Number = value;
                return number;
            }
            case JsonTokenType.True:
                return new JsonItem(JsonKind.True, file, parent, key, index, line);
            case JsonTokenType.False:
                return new JsonItem(JsonKind.False, file, parent, key, index, line);
            default:
                return new JsonItem(JsonKind.Null, file, parent, key, index, line);
        }
    }

    /// <summary>
    /// Letters, digits, '_' and '-' follow a dot; any other key is quoted in brackets so that its
    /// dots or spaces cannot be mistaken for path steps: "a.b" under "$" gives $['a.b'].
    /// </summary>
    private static string PropertyPath(string parent, string key)
    {
        if (key.Length == 0) return $"{parent}['']";
        foreach (var ch in key)
            if (!(char.IsLetterOrDigit(ch) || ch == '_' || ch == '-'))
                return $"{parent}['{key.Replace("'", "\\'")}']";
        return $"{parent}.{key}";
    }
}
