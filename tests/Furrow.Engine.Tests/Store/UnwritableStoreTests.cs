using System.Security.Cryptography;
using Furrow.Engine.Store;

namespace Furrow.Engine.Tests.Store;

/// <summary>
/// A store on a disk that cannot be written (mounted read-only, or full) still gives the player what was
/// saved, says once that changes will not be saved, and leaves the file as it was.
/// </summary>
public sealed class UnwritableStoreTests
{
    private readonly List<string> _log = new();

    public enum Disk { ReadOnly, Full }

    public enum LeftBy { CleanClose, Kill }

    private const string NotSaved = "changes will not be saved";
    // A store that opened before the disk filled keeps its file and saves again once there is room.
    private const string SavedLater = "tries again with the next change";

    [MountTheory]
    [InlineData(Disk.ReadOnly, LeftBy.CleanClose, NotSaved)]
    [InlineData(Disk.ReadOnly, LeftBy.Kill, NotSaved)]
    [InlineData(Disk.Full, LeftBy.CleanClose, NotSaved)]
    [InlineData(Disk.Full, LeftBy.Kill, SavedLater)]
    public void Saved_settings_are_read_from_a_disk_that_cannot_be_written(Disk disk, LeftBy leftBy, string says)
    {
        using var mount = ScratchMount.Create(kilobytes: 512);
        var folder = Path.Combine(mount.Path, "furrow");
        SaveProgress(folder, leftBy);
        var before = Fingerprint(folder);
        if (disk == Disk.ReadOnly) mount.MakeReadOnly();
        else mount.Fill();

        var store = SqliteSettingsStore.Open(folder, _log.Add);
        store.SetInt("Coins", 99);
        (store as IDisposable)?.Dispose();

        Assert.Equal(99, store.GetInt("Coins"));
        Assert.Equal((3, 0.25f), (store.GetInt("LevelsOpen"), store.GetFloat("Volume", 1f)));
        Assert.Contains(says, _log[0]);
        if (says == SavedLater)
        {
            // Still full at exit: the last attempt fails too, and the game says what it could not keep.
            Assert.Equal(2, _log.Count);
            Assert.Contains("'Coins'", _log[1]);
            Assert.Contains("lost", _log[1]);
        }
        else
        {
            Assert.Single(_log);
        }
        if (disk == Disk.ReadOnly)
        {
            Assert.Equal(before, Fingerprint(folder));
        }
        else
        {
            // Nothing saved is lost once there is room again, whatever SQLite did with its log meanwhile.
            mount.Free();
            using var again = (SqliteSettingsStore)SqliteSettingsStore.Open(folder, _log.Add);
            Assert.Equal((1500, 3, 0.25f), (again.GetInt("Coins"), again.GetInt("LevelsOpen"), again.GetFloat("Volume", 1f)));
        }
    }

    [MountFact]
    public void A_disk_that_fills_during_play_keeps_every_change_and_writes_it_once_there_is_room()
    {
        using var mount = ScratchMount.Create(kilobytes: 512);
        var folder = Path.Combine(mount.Path, "furrow");
        var store = (SqliteSettingsStore)SqliteSettingsStore.Open(folder, _log.Add);
        store.SetInt("Coins", 6000);
        mount.Fill();

        // A purchase, then a level, while the disk is full: both wait, and the player is told why.
        using (store.Group())
        {
            store.SetInt("Coins", 1000);
            store.SetInt("Car", 1);
        }
        Assert.Contains("the disk is full", store.UnsavedReason);
        store.SetInt("LevelsOpen", 4);
        Assert.Contains("the disk is full", store.UnsavedReason);
        Assert.Contains("could not write", Assert.Single(_log));

        // Room again, and no further change: the last attempt at exit writes everything that waited.
        mount.Free();
        store.Dispose();
        Assert.Null(store.UnsavedReason);
        Assert.Contains("works again", _log[^1]);

        using var again = (SqliteSettingsStore)SqliteSettingsStore.Open(folder, _log.Add);
        Assert.Equal((1000, 1, 4), (again.GetInt("Coins"), again.GetInt("Car"), again.GetInt("LevelsOpen")));
        Assert.Equal(2, _log.Count);
    }

    [MountFact]
    public void A_disk_filled_by_the_store_s_own_log_is_given_back_by_folding_the_log_in()
    {
        using var mount = ScratchMount.Create(kilobytes: 1024);
        var folder = Path.Combine(mount.Path, "furrow");
        using var store = (SqliteSettingsStore)SqliteSettingsStore.Open(folder, _log.Add);
        var value = new string('v', 3000);
        store.SetInt("Coins", 1);
        store.SetFloat(value, 1);
        Run(store, "PRAGMA wal_checkpoint(TRUNCATE)");
        // Left to grow, the log of a few keys written again and again takes the whole disk; the file itself
        // already has the pages those keys need.
        Run(store, "PRAGMA wal_autocheckpoint = 0");
        Run(store, "PRAGMA journal_size_limit = -1");
        for (int i = 0; i < 2000; i++)
        {
            using (store.Group())
            {
                store.SetInt("Coins", i);
                store.SetFloat(value, i);
            }
            Assert.Null(store.UnsavedReason);
        }

        Assert.Empty(_log);
        Assert.True(new FileInfo(store.FilePath + "-wal").Length < 1024 * 1024);
    }

    private static void Run(SqliteSettingsStore store, string sql) =>
        new Microsoft.Data.Sqlite.SqliteCommand(sql, store.Connection).ExecuteNonQuery();

    private static void SaveProgress(string folder, LeftBy leftBy)
    {
        var store = (SqliteSettingsStore)SqliteSettingsStore.Open(folder, _ => { });
        store.SetInt("Coins", 1500);
        store.SetInt("LevelsOpen", 3);
        store.SetFloat("Volume", 0.25f);
        if (leftBy == LeftBy.Kill)
        {
            // What a killed game leaves: the last writes still in the write-ahead log beside the file.
            var copy = folder + "-killed";
            TempFolder.CopyStoreFiles(folder, copy);
            store.Dispose();
            Directory.Delete(folder, recursive: true);
            Directory.Move(copy, folder);
            Assert.True(new FileInfo(store.FilePath + "-wal").Length > 0);
        }
        else
        {
            store.Dispose();
        }
    }

    private static string Fingerprint(string folder)
    {
        var path = Path.Combine(folder, SqliteSettingsStore.FileName);
        // An empty log is the same as none.
        var log = File.Exists(path + "-wal") ? File.ReadAllBytes(path + "-wal") : [];
        return Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) + (log.Length > 0 ? Convert.ToHexString(SHA256.HashData(log)) : "");
    }
}
