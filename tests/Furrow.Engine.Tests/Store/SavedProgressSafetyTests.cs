using System.Diagnostics;
using Furrow.Engine.Store;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Store;

/// <summary>
/// What the store makes of a save folder someone or something has meddled with: a row that cannot be read,
/// a second copy of the game, a save file that is a pipe or a device, a write-ahead log that is not the
/// store's own. Every case starts from a store that saved 1500 coins, level 3 open and a volume of 0.4.
/// </summary>
public sealed class SavedProgressSafetyTests : IDisposable
{
    private const int SavedCoins = 1500;
    private const int SavedLevels = 3;
    private const float SavedVolume = 0.4f;

    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    public void Dispose() => _folder.Dispose();

    private static string StoreIn(string folder) => Path.Combine(folder, SqliteSettingsStore.FileName);

    /// <param name="Arrange">Spoils the saved folder; what it returns (a copy of the game still running) is disposed at the end.</param>
    /// <param name="Expected">Coins, levels and volume the reopened store reads.</param>
    /// <param name="Writes">Whether the store keeps this session's changes.</param>
    /// <param name="LineSays">What its one line says.</param>
    /// <param name="Afterwards">Checks the folder once the store is closed.</param>
    public sealed record StoreCase(
        Func<string, IDisposable?> Arrange, (int Coins, int Levels, float Volume) Expected, bool Writes, string[] LineSays,
        Action<string, byte[]?>? Afterwards = null);

    private static readonly (int, int, float) Saved = (SavedCoins, SavedLevels, SavedVolume);
    private static readonly (int, int, float) Defaults = (0, 0, 1f);

    private static readonly Dictionary<string, StoreCase> Cases = new()
    {
        // One damaged row: every other key is kept, the file is first copied aside as it was.
        ["coins stored as text"] = Unreadable("UPDATE settings SET value = 'abc' WHERE key = 'coins'", "coins", (0, SavedLevels, SavedVolume)),
        ["coins stored as a 10 MB string"] = Unreadable(
            "UPDATE settings SET value = replace(hex(zeroblob(5000000)), '00', 'ab') WHERE key = 'coins'", "coins", (0, SavedLevels, SavedVolume)),
        ["an integer in a float row"] = Unreadable("UPDATE settings SET value = 1 WHERE key = 'Vvalue'", "Vvalue", (SavedCoins, SavedLevels, 1f)),
        ["an integer too large for its key"] = Unreadable("UPDATE settings SET value = 9999999999 WHERE key = 'levels'", "levels", (SavedCoins, 0, SavedVolume)),

        // A second copy of the game reads what is saved and writes nothing; the first goes on saving.
        ["a second copy on the same folder"] = new(
            folder => SqliteSettingsStore.Open(folder, _ => { }) as IDisposable,
            Saved, Writes: false, ["another copy of Furrow", StoreIn("")]),

        // Not plain files: refused before anything reads them, and left where they are.
        ["a store file that is a named pipe"] = new(
            folder =>
            {
                DeleteStore(folder);
                RunTool("mkfifo", StoreIn(folder));
                return null;
            },
            Defaults, Writes: false, ["named pipe", "left alone"],
            (folder, _) => Assert.Equal("a named pipe", PlainFile.WhatElse(StoreIn(folder)))),
        ["a store file that leads to a device"] = new(
            folder =>
            {
                DeleteStore(folder);
                File.CreateSymbolicLink(StoreIn(folder), "/dev/zero");
                return null;
            },
            Defaults, Writes: false, ["a device", "left alone"]),

        // A log that is not the store's own is set aside byte for byte, and the store opens as its file stands.
        ["a log left by another Furrow store"] = new(
            folder =>
            {
                using var other = new TempFolder();
                using var foreign = (SqliteSettingsStore)SqliteSettingsStore.Open(other.Path, _ => { });
                foreign.SetInt("coins", 99_999);
                foreign.SetInt("levels", 12);
                File.Copy(StoreIn(other.Path) + "-wal", StoreIn(folder) + "-wal");
                return null;
            },
            Saved, Writes: true, ["-wal' was left by another Furrow store", "set-aside"], LogWasSetAside),
        ["an old copy of the store's own log"] = new(
            folder =>
            {
                var store = (SqliteSettingsStore)SqliteSettingsStore.Open(folder, _ => { });
                store.SetInt("coins", 10);
                var old = File.ReadAllBytes(StoreIn(folder) + "-wal");
                store.SetInt("coins", SavedCoins);
                store.Dispose();
                File.WriteAllBytes(StoreIn(folder) + "-wal", old);
                return null;
            },
            Saved, Writes: true, ["older than the file", "set-aside"], LogWasSetAside),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task A_meddled_save_folder_keeps_what_can_be_kept_and_says_so_in_one_line(string name)
    {
        var @case = Cases[name];
        SaveProgress(_folder.Path);
        using var runningCopy = @case.Arrange(_folder.Path);
        var spoilt = File.Exists(StoreIn(_folder.Path)) && PlainFile.WhatElse(StoreIn(_folder.Path)) is null
            ? File.ReadAllBytes(StoreIn(_folder.Path)) : null;

        // A store that waited on a pipe would never come back: the test says so instead of hanging.
        var store = await Task.Run(() => SqliteSettingsStore.Open(_folder.Path, _log.Add)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(@case.Expected, (store.GetInt("coins"), store.GetInt("levels"), store.GetFloat("Vvalue", 1f)));
        var line = Assert.Single(_log);
        foreach (var part in @case.LineSays)
            Assert.Contains(part, line);
        Assert.Equal(@case.Writes, store is SqliteSettingsStore);

        Assert.Null(store.UnsavedReason);
        store.SetInt("car1", 1);
        if (@case.Writes) Assert.Null(store.UnsavedReason);
        else Assert.StartsWith("Progress is not being saved", store.UnsavedReason);
        (store as IDisposable)?.Dispose();
        (runningCopy as SqliteSettingsStore)?.SetInt("levels", 4);
        runningCopy?.Dispose();
        @case.Afterwards?.Invoke(_folder.Path, spoilt);

        // The next start meets a sound store, or the same refusal, and never a second line for a mended one.
        if (PlainFile.WhatElse(StoreIn(_folder.Path)) is not null) return;
        _log.Clear();
        using var reopened = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(_folder.Path, _log.Add));
        Assert.Empty(_log);
        Assert.Equal(@case.Writes ? 1 : 0, reopened.GetInt("car1"));
        if (runningCopy != null) Assert.Equal(4, reopened.GetInt("levels"));
        else Assert.Equal(@case.Expected, (reopened.GetInt("coins"), reopened.GetInt("levels"), reopened.GetFloat("Vvalue", 1f)));
    }

    private static StoreCase Unreadable(string spoil, string key, (int, int, float) expected) => new(
        folder =>
        {
            using var connection = new SqliteConnection($"Data Source={StoreIn(folder)};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = spoil;
            Assert.Equal(1, command.ExecuteNonQuery());
            return null;
        },
        expected, Writes: true, [$"'{key}'", "unreadable", "copied the file to", "every other setting is kept"],
        (folder, spoilt) =>
        {
            var copy = Assert.Single(Directory.GetFiles(folder, SqliteSettingsStore.FileName + ".damaged-*"),
                file => !file.EndsWith("-wal", StringComparison.Ordinal));
            Assert.Equal(spoilt, File.ReadAllBytes(copy));
        });

    private static void LogWasSetAside(string folder, byte[]? _)
    {
        var setAside = Assert.Single(Directory.GetFiles(folder, SqliteSettingsStore.FileName + "-wal.set-aside-*"));
        Assert.True(new FileInfo(setAside).Length > 0);
    }

    private static void SaveProgress(string folder)
    {
        using var store = (SqliteSettingsStore)SqliteSettingsStore.Open(folder, _ => { });
        store.SetInt("coins", SavedCoins);
        store.SetInt("levels", SavedLevels);
        store.SetFloat("Vvalue", SavedVolume);
    }

    private static void DeleteStore(string folder)
    {
        foreach (var file in Directory.GetFiles(folder, SqliteSettingsStore.FileName + "*"))
            if (!file.EndsWith(".lock", StringComparison.Ordinal)) File.Delete(file);
    }

    private static void RunTool(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
