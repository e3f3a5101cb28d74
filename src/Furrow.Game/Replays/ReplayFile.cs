using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Furrow.Game.Replays;

/// <summary>One second's state as recorded: its hash and the values it was made of.</summary>
public sealed record ReplayCheckpoint(int Second, ulong Hash, IReadOnlyList<StateValue> Values);

/// <summary>One frame: its real time and the input values that changed since the frame before.</summary>
public readonly record struct ReplayFrame(float Delta, bool HasFocus, int Width, int Height, (int Index, float Value)[] Changes);

/// <summary>
/// A recorded run of one level. On disk it is gzipped text: a first line naming the format, the header as one
/// JSON line, then a line a frame ("f" then the frame's real time and the input values that changed, each as the
/// bits of a float in hexadecimal), a "s" line every second of game time with the state's hash and its "v" values,
/// and an "e" line with the number of frames and how the run ended.
/// </summary>
public sealed class ReplayFile
{
    public const int FormatVersion = 1;
    private const string Magic = "furrow-replay";
    /// <summary>Bounds what a damaged or foreign file can make the reader hold.</summary>
    private const long MaxTextBytes = 64L * 1024 * 1024;

    public required ReplayHeader Header { get; init; }
    public List<ReplayFrame> Frames { get; } = new();
    /// <summary>Checkpoints by the frame after which each was taken.</summary>
    public List<(int Frame, ReplayCheckpoint Checkpoint)> Checkpoints { get; } = new();
    public string Ending { get; set; } = "left";

    /// <summary>Game seconds the run lasted, from its last checkpoint.</summary>
    public int Seconds => Checkpoints.Count == 0 ? 0 : Checkpoints[^1].Checkpoint.Second;

    public static string Hex(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    public static float FromHex(string text) =>
        BitConverter.Int32BitsToSingle(unchecked((int)uint.Parse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture)));

    public static string HeaderLine(ReplayHeader header) => JsonSerializer.Serialize(header, ReplayJson.Default.ReplayHeader);

    /// <summary>Writes the recorded text, gzipped, to a new file that replaces <paramref name="path"/> whole.</summary>
    public static void Save(string path, ReadOnlySpan<byte> text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".part";
        using (var file = File.Create(temporary))
        using (var zip = new GZipStream(file, CompressionLevel.Optimal))
            zip.Write(text);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a replay; a file that is not one, or is cut or damaged, throws <see cref="ReplayException"/> with one line.</summary>
    public static ReplayFile Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new ReplayException($"{path}: no such file");
        if ((info.Attributes & FileAttributes.Directory) != 0 || info.LinkTarget != null && !File.Exists(info.FullName))
            throw new ReplayException($"{path}: not a replay file");
        string text;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var bounded = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = zip.Read(buffer)) > 0)
            {
                bounded.Write(buffer, 0, read);
                if (bounded.Length > MaxTextBytes) throw new ReplayException($"{path}: too large to be a replay");
            }
            text = Encoding.UTF8.GetString(bounded.GetBuffer(), 0, (int)bounded.Length);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: not a replay file ({e.Message})");
        }
        return Parse(text, path);
    }

    public static ReplayFile Parse(string text, string name)
    {
        var lines = text.Split('\n');
        if (lines.Length < 3 || lines[0] != $"{Magic} {FormatVersion}")
            throw new ReplayException(lines.Length > 0 && lines[0].StartsWith(Magic, StringComparison.Ordinal)
                ? $"{name}: a replay of another format ({lines[0]})" : $"{name}: not a replay file");
        ReplayHeader header;
        try
        {
            header = JsonSerializer.Deserialize(lines[1], ReplayJson.Default.ReplayHeader) ?? throw new JsonException("empty header");
        }
        catch (JsonException e)
        {
            throw new ReplayException($"{name}: line 2: a damaged header ({e.Message})");
        }
        var replay = new ReplayFile { Header = header };
        var ended = false;
        List<StateValue>? values = null;
        (int Second, ulong Hash) pending = default;
        var changes = new List<(int, float)>();
        for (var n = 2; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0) continue;
            try
            {
                var parts = line.Split(' ');
                switch (parts[0])
                {
                    case "f":
                        FinishCheckpoint();
                        changes.Clear();
                        var before = replay.Frames.Count > 0 ? replay.Frames[^1] : new ReplayFrame(0, header.HasFocus, header.Width, header.Height, []);
                        var (focus, width, height) = (before.HasFocus, before.Width, before.Height);
                        for (var i = 2; i < parts.Length; i++)
                        {
                            if (parts[i] is "h0" or "h1") { focus = parts[i] == "h1"; continue; }
                            if (parts[i][0] is 'W' or 'H')
                            {
                                var size = Math.Clamp(int.Parse(parts[i].AsSpan(1), CultureInfo.InvariantCulture), 1, 16384);
                                if (parts[i][0] == 'W') width = size;
                                else height = size;
                                continue;
                            }
                            var eq = parts[i].IndexOf('=');
                            var index = int.Parse(parts[i].AsSpan(0, eq), CultureInfo.InvariantCulture);
                            if (index < 0 || index >= Engine.Input.InputState.ValueCount) throw new FormatException($"input {index} out of range");
                            changes.Add((index, FromHex(parts[i][(eq + 1)..])));
                        }
                        replay.Frames.Add(new ReplayFrame(FromHex(parts[1]), focus, width, height, changes.ToArray()));
                        break;
                    case "s":
                        FinishCheckpoint();
                        pending = (int.Parse(parts[1], CultureInfo.InvariantCulture), ulong.Parse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                        values = new List<StateValue>();
                        break;
                    case "v" when values != null:
                        values.Add(new StateValue(Unescape(parts[1]), parts[2], FromHex(parts[3])));
                        break;
                    case "e":
                        FinishCheckpoint();
                        if (int.Parse(parts[1], CultureInfo.InvariantCulture) != replay.Frames.Count) throw new FormatException("the frame count does not match");
                        replay.Ending = parts[2];
                        ended = true;
                        break;
                    default:
                        throw new FormatException($"unknown line '{(line.Length > 40 ? line[..40] + "..." : line)}'");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                throw new ReplayException($"{name}: line {n + 1}: damaged ({e.Message})");
            }
        }
        if (!ended) throw new ReplayException($"{name}: cut short after {replay.Frames.Count} frames");
        return replay;

        void FinishCheckpoint()
        {
            if (values == null) return;
            replay.Checkpoints.Add((replay.Frames.Count, new ReplayCheckpoint(pending.Second, pending.Hash, values)));
            values = null;
        }
    }

    /// <summary>Object paths may hold spaces; the file keeps each value on one line of space-separated words.</summary>
    public static string Escape(string path) => path.Replace("%", "%25").Replace(" ", "%20").Replace("\n", "%0a");

    private static string Unescape(string word) => word.Replace("%20", " ").Replace("%0a", "\n").Replace("%25", "%");
}

/// <summary>A replay that cannot be read or played: one line for the player.</summary>
public sealed class ReplayException(string message) : Exception(message);
