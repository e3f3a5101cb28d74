using System.Globalization;
using System.Text;

namespace Furrow.Desktop.Logging;

/// <summary>
/// The game's log, one per run. <see cref="Info"/> lines go only to <c>furrow.log</c> in the data folder;
/// <see cref="Warn"/> lines go there and, as "furrow: ..." lines, to the console, which is what a player who
/// started the game from a terminal reads. The last <see cref="TailLines"/> lines are kept in memory for a crash
/// report, whether or not the file could be written.
/// <para>
/// Each start moves the previous logs one place down (<c>furrow.log</c> becomes <c>furrow.1.log</c> and so on),
/// keeping the last <see cref="KeptRuns"/> runs; one run writes at most <see cref="MaxFileBytes"/> to its file,
/// so a loop that logs every frame cannot fill the player's disk. Safe to call from any thread.
/// </para>
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "furrow.log";
    public const int KeptRuns = 5;
    public const long MaxFileBytes = 1024 * 1024;
    public const int TailLines = 200;

    private const string FullNotice = "(the log is full for this run; later lines go to the console only)";

    private readonly object _gate = new();
    private readonly Queue<string> _tail = new(TailLines);
    private readonly TextWriter _console;
    private StreamWriter? _file;
    private long _fileBytes;

    private GameLog(TextWriter console, StreamWriter? file, string? filePath)
    {
        _console = console;
        _file = file;
        FilePath = filePath;
    }

    /// <summary>The log file of this run; null when the data folder takes no file and the log is the console only.</summary>
    public string? FilePath { get; }

    /// <summary>A log that writes only to <paramref name="console"/> (no data folder, or a test).</summary>
    public static GameLog ConsoleOnly(TextWriter console) => new(console, null, null);

    /// <summary>
    /// Rotates the logs of earlier runs in <paramref name="folder"/> and opens this run's. A folder that takes no
    /// file leaves a console-only log; the caller has already told the player about such a folder, so nothing more is said.
    /// </summary>
    public static GameLog Open(string folder, TextWriter console)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Rotate(folder);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            var file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return new GameLog(console, file, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new GameLog(console, null, null);
        }
    }

    /// <summary>A line for the log file only: what happened, for whoever reads a report later.</summary>
    public void Info(string line) => Add(line, toConsole: false);

    /// <summary>A line the player should see now as well: it goes to the console too, as "furrow: line".</summary>
    public void Warn(string line) => Add(line, toConsole: true);

    /// <summary>The last <see cref="TailLines"/> lines, oldest first, each as written to the file.</summary>
    public IReadOnlyList<string> Tail()
    {
        lock (_gate) return _tail.ToArray();
    }

    private void Add(string line, bool toConsole)
    {
        var stamped = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + (toConsole ? " ! " : "   ") + line;
        lock (_gate)
        {
            if (_tail.Count == TailLines) _tail.Dequeue();
            _tail.Enqueue(stamped);
            if (toConsole)
            {
                try
                {
                    _console.WriteLine($"furrow: {line}");
                }
                catch (IOException)
                {
                    // A closed terminal must not stop the game or its log file.
                }
            }
            WriteToFile(stamped);
        }
    }

    private void WriteToFile(string stamped)
    {
        if (_file == null) return;
        var bytes = Encoding.UTF8.GetByteCount(stamped) + 1;
        try
        {
            if (_fileBytes + bytes > MaxFileBytes - FullNotice.Length - 1)
            {
                _file.WriteLine(FullNotice);
                _file.Dispose();
                _file = null;
                return;
            }
            _file.WriteLine(stamped);
            _fileBytes += bytes;
        }
        catch (IOException)
        {
            // A disk that filled up mid-run: the console and the in-memory tail go on.
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>furrow.log becomes furrow.1.log, furrow.1.log furrow.2.log, and the oldest kept run is dropped.</summary>
    private static void Rotate(string folder)
    {
        string Numbered(int run) => Path.Combine(folder, run == 0 ? FileName : $"furrow.{run}.log");
        File.Delete(Numbered(KeptRuns - 1));
        for (var run = KeptRuns - 2; run >= 0; run--)
            if (File.Exists(Numbered(run))) File.Move(Numbered(run), Numbered(run + 1));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
