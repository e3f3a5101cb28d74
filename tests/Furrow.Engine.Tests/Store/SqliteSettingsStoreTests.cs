/*
 * Runs SqliteSettingsStore against real database files. Most tests write through one store,
 * dispose it, then open a second one on the same folder, so the second round of reads has to come
 * from disk. The crash and group tests copy the files of a store that is still open into another
 * folder and open the copy, which stands for the next start after a kill. xUnit builds a new
 * instance of the class for each test case, so the folder and the log start out empty every time.
 */
using Furrow.Engine.Store;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Store;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Receives the messages of the stores a test opens with _log.Add, the reopened ones included,
    /// so an empty list at the end also covers reopening.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Open's result is checked for its exact type, because a test that carried on with another
    /// kind of store would prove nothing about the database file.
    /// </summary>
    private SqliteSettingsStore OpenFileStore()
    {
        var store = SqliteSettingsStore.Open(_folder.Path, _log.Add);
        return Assert.IsType<SqliteSettingsStore>(store);
    }

    private string StorePath => _folder.File(SqliteSettingsStore.FileName);

    [Fact]
    public void A_fresh_store_reads_defaults_and_logs_nothing()
    {
        using var store = OpenFileStore();

        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(1.0f, store.GetFloat("Vvalue", 1.0f));
        Assert.Equal(0.25f, store.GetFloat("Svalue", 0.25f));
        Assert.Empty(_log);
        // No Set call has been made, so the file must come into being without a write.
        Assert.True(File.Exists(StorePath));
    }

    [Fact]
    public void Open_creates_a_missing_folder()
    {
        var nested = Path.Combine(_folder.Path, "a", "b");

        using var store = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(nested, _log.Add));
        store.SetInt("coins", 3);

        Assert.True(File.Exists(Path.Combine(nested, SqliteSettingsStore.FileName)));
        Assert.Empty(_log);
    }

    /// <summary>
    /// The quoted key would break or alter a statement built by joining strings, and the empty,
    /// non-ASCII and 5000-character keys must be kept exactly as given. The extremes of int check
    /// that no value is narrowed or reserved.
    /// </summary>
    public static TheoryData<string, int> IntCases => new()
    {
        { "coins", 500 },
        { "levels", 0 },
        { "car1", -1 },
        { "max", int.MaxValue },
        { "min", int.MinValue },
        { "", 7 },
        { "it's \"quoted\"; DROP TABLE settings", 9 },
        { "Ünïcødé ключ 鍵", 11 },
        { new string('k', 5000), 13 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void An_int_survives_reopening(string key, int value)
    {
        using (var store = OpenFileStore())
        {
            store.SetInt(key, value);
            // Read from the store that wrote it; the read after reopening checks the file.
            Assert.Equal(value, store.GetInt(key));
        }

        using var reopened = OpenFileStore();
        Assert.Equal(value, reopened.GetInt(key));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Includes values that a plain numeric column or comparison loses: SQLite keeps a NaN REAL as
    /// NULL, and -0f equals 0f.
    /// </summary>
    public static TheoryData<float> FloatCases => new()
    {
        0.5f, 0f, -0f, 1f, 0.1f, float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void A_float_survives_reopening_bit_for_bit(float value)
    {
        using (var store = OpenFileStore())
            store.SetFloat("Vvalue", value);

        using var reopened = OpenFileStore();
        var read = reopened.GetFloat("Vvalue", 1.0f);
        // Compares bits because == cannot tell the signs of zero apart: 0f has the bits 0 and -0f
        // has int.MinValue, yet 0f == -0f is true.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void The_latest_of_several_writes_survives_reopening()
    {
        using (var store = OpenFileStore())
        {
            store.SetInt("coins", 500);
            store.SetInt("coins", 1500);
            store.SetInt("coins", 1500);
            store.SetFloat("Svalue", 0.3f);
            store.SetFloat("Svalue", 0f);
            store.SetFloat("zero", 0f);
            // Equal to the stored 0f by ==, so a store that skips unchanged values must compare
            // bits or this write is dropped. The IsNegative check below would then fail.
            store.SetFloat("zero", -0f);
        }

        using var reopened = OpenFileStore();
        Assert.Equal(1500, reopened.GetInt("coins"));
        // The default passed is 1f, so reading 0f shows that a zero was stored and not that the
        // key is missing.
        Assert.Equal(0f, reopened.GetFloat("Svalue", 1f));
        Assert.True(float.IsNegative(reopened.GetFloat("zero", 1f)));
    }

    /// <summary>
    /// The last write decides a key's kind. "mixed" ends as the float 2.5, so GetInt gives 0;
    /// "volume" ends as the int 3, so GetFloat gives the default 1f. The same reads after reopening
    /// show that no value of the earlier kind stays behind in the file.
    /// </summary>
    [Fact]
    public void A_key_holds_one_kind_and_reads_the_default_of_the_other()
    {
        using (var store = OpenFileStore())
        {
            store.SetInt("mixed", 4);
            store.SetFloat("mixed", 2.5f);
            store.SetFloat("volume", 0.5f);
            store.SetInt("volume", 3);

            Assert.Equal(0, store.GetInt("mixed"));
            Assert.Equal(1f, store.GetFloat("volume", 1f));
        }

        using var reopened = OpenFileStore();
        Assert.Equal(2.5f, reopened.GetFloat("mixed", 1f));
        Assert.Equal(0, reopened.GetInt("mixed"));
        Assert.Equal(3, reopened.GetInt("volume"));
        Assert.Equal(1f, reopened.GetFloat("volume", 1f));
    }

    [Fact]
    public void Writes_committed_before_a_crash_are_read_back()
    {
        // Copying the files while the store is still open leaves what a killed game leaves behind:
        // the changes sit in the write-ahead log, not yet folded into the database file.
        using var crashed = new TempFolder();
        using (var store = OpenFileStore())
        {
            store.SetInt("coins", 2500);
            store.SetFloat("Vvalue", 0.75f);
            // Has to happen before the store is disposed, since SQLite folds the log into the
            // database and removes it when the last connection closes.
            TempFolder.CopyStoreFiles(_folder.Path, crashed.Path);
        }
        // Guards the test itself: with an empty log the values would already be in the main file
        // and nothing would be recovered.
        Assert.True(new FileInfo(Path.Combine(crashed.Path, SqliteSettingsStore.FileName + "-wal")).Length > 0);

        using var recovered = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(crashed.Path, _log.Add));
        Assert.Equal(2500, recovered.GetInt("coins"));
        Assert.Equal(0.75f, recovered.GetFloat("Vvalue", 1f));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_write_that_fails_keeps_the_value_logs_once_and_is_saved_once_writing_works_again()
    {
        using (var store = OpenFileStore())
        {
            store.SetInt("coins", 100);
            // Cap the file at its present size: the next write that needs a new page fails as on a full disk.
            var pages = Convert.ToInt64(new SqliteCommand("PRAGMA page_count", store.Connection).ExecuteScalar());
            new SqliteCommand($"PRAGMA max_page_count = {pages}", store.Connection).ExecuteNonQuery();

            // Too long for the space left in the file, so storing it needs new pages and runs into
            // the cap.
            var bigKey = new string('x', 20_000);
            store.SetInt(bigKey, 1);
            store.SetInt("coins", 600);
            store.SetFloat(bigKey + "2", 0.5f);

            Assert.Equal(1, store.GetInt(bigKey));
            Assert.Equal(600, store.GetInt("coins"));
            Assert.Equal(0.5f, store.GetFloat(bigKey + "2", 1f));
            // Three writes were made under the cap but only one message is allowed: a run of
            // failures is reported once, not per write.
            var failure = Assert.Single(_log);
            Assert.Contains("could not write", failure);
            Assert.Contains(StorePath, failure);

            new SqliteCommand("PRAGMA max_page_count = 1073741823", store.Connection).ExecuteNonQuery();
            // A write to an unrelated key is enough to save everything that was waiting. It adds
            // the second message, and the reopened store finds the long keys although they were
            // not set again.
            store.SetInt("levels", 2);
            Assert.Equal(2, _log.Count);
        }

        using var reopened = OpenFileStore();
        Assert.Equal(1, reopened.GetInt(new string('x', 20_000)));
        Assert.Equal(600, reopened.GetInt("coins"));
        Assert.Equal(0.5f, reopened.GetFloat(new string('x', 20_000) + "2", 1f));
        Assert.Equal(2, reopened.GetInt("levels"));
    }

    [Fact]
    public void The_writes_of_a_group_reach_the_file_together_when_the_outermost_group_ends()
    {
        using var store = OpenFileStore();
        // Committed before the group opens, so 6000 is what a kill inside the group must fall back
        // to.
        store.SetInt("coins", 6000);
        using var midGroup = new TempFolder();
        using var afterInner = new TempFolder();
        using (store.Group())
        {
            store.SetInt("coins", 1000);
            using (store.Group())
                store.SetInt("car1", 1);
            // Reads see a write at once; only the file waits for the group.
            Assert.Equal((1000, 1), (store.GetInt("coins"), store.GetInt("car1")));
            // The inner group has ended here but the outer one has not, so this copy must still
            // hold 6000 coins and no car1.
            TempFolder.CopyStoreFiles(_folder.Path, afterInner.Path);
            store.SetFloat("Vvalue", 0.5f);
            TempFolder.CopyStoreFiles(_folder.Path, midGroup.Path);
        }
        using var afterGroup = new TempFolder();
        // Taken with the store still open, which shows that ending the outermost group commits by
        // itself, without waiting for Dispose.
        TempFolder.CopyStoreFiles(_folder.Path, afterGroup.Path);

        // What a game killed at each of these moments would find at its next start.
        foreach (var (folder, expected) in new[] { (afterInner, (6000, 0, 1f)), (midGroup, (6000, 0, 1f)), (afterGroup, (1000, 1, 0.5f)) })
        {
            using var killed = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(folder.Path, _log.Add));
            Assert.Equal(expected, (killed.GetInt("coins"), killed.GetInt("car1"), killed.GetFloat("Vvalue", 1f)));
        }
        Assert.Empty(_log);
    }

    [Fact]
    public void Writes_after_dispose_are_refused()
    {
        var store = OpenFileStore();
        store.Dispose();
        // A second Dispose must do nothing; only writing afterwards throws.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("coins", 1));
    }
}
