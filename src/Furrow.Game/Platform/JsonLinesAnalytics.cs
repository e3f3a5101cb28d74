using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace Furrow.Game.Platform;

/// <summary>
/// Appends each event as one JSON line, {"time":"...","event":"..."}, to <c>analytics.jsonl</c> in the data
/// folder. <see cref="Record"/> only puts the event in a bounded queue; a background writer empties it. When
/// the writer falls behind, the oldest waiting events are dropped and counted, so a frame never waits, and
/// nothing here ever throws into the game: failures are written to the log.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const int DefaultCapacity = 1024;

    private readonly Channel<Entry> _queue;
    private readonly Task _writer;
    private readonly Action<string>? _warn;
    private readonly Func<DateTimeOffset> _now;
    private long _dropped;
    private long _written;
    private long _failed;
    private int _failureReported;
    private int _disposed;

    private readonly record struct Entry(DateTimeOffset Time, string Name);

    /// <param name="folder">The data folder; the file is created on the first event.</param>
    /// <param name="warn">Where failures are reported (the game's log).</param>
    /// <param name="now">The clock; tests pass a fixed one.</param>
    /// <param name="beforeWrite">Runs in the writer before each line (tests hold the writer with it).</param>
    public JsonLinesAnalytics(string folder, Action<string>? warn = null, int capacity = DefaultCapacity,
        Func<DateTimeOffset>? now = null, Action? beforeWrite = null)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        _warn = warn;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _queue = Channel.CreateBounded<Entry>(
            new BoundedChannelOptions(Math.Max(1, capacity))
            {
                FullMode = BoundedChannelFullMode.DropOldest,
                SingleReader = true,
                SingleWriter = false,
            },
            _ => Interlocked.Increment(ref _dropped));
        _writer = Task.Run(() => WriteLoop(beforeWrite));
    }

    /// <summary>The file the events go to.</summary>
    public string Path { get; }

    /// <summary>Events dropped because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Events lost because the file could not be written.</summary>
    public long Failed => Interlocked.Read(ref _failed);

    /// <summary>Events written to the file so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    public void Record(string eventName)
    {
        try
        {
            if (Volatile.Read(ref _disposed) != 0 || string.IsNullOrEmpty(eventName)) return;
            _queue.Writer.TryWrite(new Entry(_now(), eventName));
        }
        catch (Exception e)
        {
            ReportOnce($"analytics: event '{eventName}' not recorded: {e.Message}");
        }
    }

    private async Task WriteLoop(Action? beforeWrite)
    {
        var reader = _queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                var batch = new StringBuilder();
                var count = 0;
                while (reader.TryRead(out var entry))
                {
                    beforeWrite?.Invoke();
                    batch.Append(Line(entry)).Append('\n');
                    count++;
                }
                if (count == 0) continue;
                try
                {
                    await File.AppendAllTextAsync(Path, batch.ToString()).ConfigureAwait(false);
                    Interlocked.Add(ref _written, count);
                }
                catch (Exception e)
                {
                    // The events of this batch are lost; the game goes on and later batches try again.
                    Interlocked.Add(ref _failed, count);
                    ReportOnce($"analytics: could not write {Path}: {e.Message}");
                }
            }
        }
        catch (Exception e)
        {
            ReportOnce($"analytics writer stopped: {e.Message}");
        }
    }

    /// <summary>One JSON line for an event, with the time in UTC to the millisecond.</summary>
    public static string Line(DateTimeOffset time, string eventName) => Line(new Entry(time, eventName));

    private static string Line(Entry entry)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", entry.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", entry.Name);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void ReportOnce(string message)
    {
        if (Interlocked.Exchange(ref _failureReported, 1) != 0) return;
        try { _warn?.Invoke(message); } catch { /* the log itself failed; nothing more to do */ }
    }

    /// <summary>Stops taking events and waits briefly for the writer to finish the queue.</summary>
    public void Flush(TimeSpan wait)
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0) _queue.Writer.TryComplete();
        try { _writer.Wait(wait); } catch { /* reported by the writer */ }
    }

    public void Dispose() => Flush(TimeSpan.FromSeconds(2));
}
