/*
 * Checks the event log that JsonLinesAnalytics writes to a folder as one JSON object per line.
 * Record only queues an event, and the writing happens apart from the caller, so the tests dispose
 * the object before reading the file or the final counters. The cases cover appending across two
 * runs, a queue that overflows while the writer is held, and a folder that cannot be written.
 */
using System.Text.Json;
using Furrow.Game.Platform;

namespace Furrow.Game.Tests.Platform;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so each gets its own folder, which Dispose
    /// deletes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("furrow-analytics-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The two-hour offset shows that times are stored in UTC: 12:00:00.250 here is written as
    /// 10:00:00.250Z.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 5, 1, 12, 0, 0, 250, TimeSpan.FromHours(2));

    [Fact]
    public void Events_AreAppendedAsJsonLines_InOrder_AcrossRuns()
    {
        using (var analytics = new JsonLinesAnalytics(_folder, now: () => Noon))
        {
            analytics.Record("main_menu");
            analytics.Record("select_mode_story Mode");
        }
        using (var again = new JsonLinesAnalytics(_folder, now: () => Noon))
            again.Record("say \"hi\"\n");

        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        // The third name contains a line break, so a count of three also proves it was escaped
        // rather than splitting the line.
        Assert.Equal(3, lines.Length);
        Assert.Equal("""{"time":"2026-05-01T10:00:00.250Z","event":"main_menu"}""", lines[0]);
        var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray();
        Assert.Equal(["main_menu", "select_mode_story Mode", "say \"hi\"\n"], names);
    }

    [Fact]
    public void FullQueue_DropsAndCounts_WithoutWaiting()
    {
        using var hold = new ManualResetEventSlim(false);
        // The hook blocks the writer before it writes, so the queue fills; the ten-second limit
        // keeps a broken test from hanging.
        var analytics = new JsonLinesAnalytics(_folder, capacity: 4, beforeWrite: () => hold.Wait(TimeSpan.FromSeconds(10)));
        for (var i = 0; i < 100; i++) analytics.Record("e" + i);
        // At most four events wait in the queue and one may already be with the writer, so at
        // least 95 of 100 are dropped.
        Assert.True(analytics.Dropped >= 95, $"dropped {analytics.Dropped}");

        hold.Set();
        analytics.Dispose();
        Assert.Equal(100, analytics.Dropped + analytics.Written);
        var last = File.ReadAllLines(analytics.Path)[^1];
        // The newest event survives, so a full queue gives up older entries to make room.
        Assert.Contains("\"e99\"", last);
    }

    [Fact]
    public void UnwritableFolder_NeverThrows_AndReportsOnce()
    {
        var notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "");
        var warnings = new List<string>();
        // The warning may arrive from another thread, hence the lock around the list.
        var analytics = new JsonLinesAnalytics(notAFolder, warn: w => { lock (warnings) warnings.Add(w); });
        analytics.Record("a");
        analytics.Dispose();
        // Recording after Dispose must be harmless and must not add to the failure count or the
        // warnings.
        analytics.Record("after the end");

        Assert.Equal(1, analytics.Failed);
        Assert.Single(warnings);
    }
}
