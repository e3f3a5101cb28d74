using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Furrow.Engine.Scenes.Files;

internal enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>
/// One value of a scene file with where it came from (file, line, JSON path), so that every error can
/// point at the exact spot. Objects keep their keys in file order.
/// </summary>
internal sealed class JsonItem
{
    private JsonItem(JsonKind kind, string file, string path, int line)
    {
        Kind = kind;
        File = file;
        Path = path;
        Line = line;
    }

    public JsonKind Kind { get; }

    /// <summary>The file, as "content/scenes/Name.scene.json".</summary>
    public string File { get; }

    public string Path { get; }

    public int Line { get; }

    /// <summary>The text of a string, the raw text of a number.</summary>
    public string Text { get; private set; } = "";

    public double Number { get; private set; }

    public List<KeyValuePair<string, JsonItem>> Properties { get; } = new();

    public List<JsonItem> Items { get; } = new();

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
        JsonKind.String => $"the text \"{Text}\"",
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

    public static JsonItem Parse(byte[] bytes, string file)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var data = new ReadOnlySpan<byte>(bytes, start, bytes.Length - start);
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < data.Length; i++)
            if (data[i] == (byte)'\n') lineStarts.Add(i + 1);
        var reader = new Utf8JsonReader(data, Options);
        var at = new Position();
        try
        {
            if (!reader.Read()) throw new SceneFileException(file, "$", 1, "malformed JSON: the file is empty");
            var root = ReadValue(ref reader, file, "$", lineStarts, at);
            if (reader.Read()) throw new SceneFileException(file, "$", LineOf(lineStarts, (int)reader.TokenStartIndex), "malformed JSON: more after the end of the top value");
            return root;
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0) + 1;
            throw new SceneFileException(file, at.Path, line, "malformed JSON: " + FirstSentence(e.Message), e);
        }
    }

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
        public string Path = "$";
    }

    private static JsonItem ReadValue(ref Utf8JsonReader reader, string file, string path, List<int> lineStarts, Position at)
    {
        at.Path = path;
        var line = LineOf(lineStarts, (int)reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var obj = new JsonItem(JsonKind.Object, file, path, line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyLine = LineOf(lineStarts, (int)reader.TokenStartIndex);
                    var key = reader.GetString()!;
                    var keyPath = PropertyPath(path, key);
                    if (obj.Has(key)) throw new SceneFileException(file, keyPath, keyLine, $"the key '{key}' appears twice");
                    reader.Read();
                    obj.Properties.Add(new(key, ReadValue(ref reader, file, keyPath, lineStarts, at)));
                }
                return obj;
            }
            case JsonTokenType.StartArray:
            {
                var array = new JsonItem(JsonKind.Array, file, path, line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    array.Items.Add(ReadValue(ref reader, file, $"{path}[{array.Items.Count}]", lineStarts, at));
                return array;
            }
            case JsonTokenType.String:
                return new JsonItem(JsonKind.String, file, path, line) { Text = reader.GetString()! };
            case JsonTokenType.Number:
            {
                var text = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
                return new JsonItem(JsonKind.Number, file, path, line)
                    { Text = text, Number = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) };
            }
            case JsonTokenType.True:
                return new JsonItem(JsonKind.True, file, path, line);
            case JsonTokenType.False:
                return new JsonItem(JsonKind.False, file, path, line);
            default:
                return new JsonItem(JsonKind.Null, file, path, line);
        }
    }

    private static string PropertyPath(string parent, string key)
    {
        foreach (var ch in key)
            if (!(char.IsLetterOrDigit(ch) || ch == '_' || ch == '-'))
                return $"{parent}['{key.Replace("'", "\\'")}']";
        return $"{parent}.{key}";
    }
}
