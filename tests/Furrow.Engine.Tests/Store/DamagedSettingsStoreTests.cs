/*
 * Checks how SqliteSettingsStore.Open copes with a store it cannot use as it stands. Damaged or
 * foreign files are moved aside and a fresh store takes their place; a folder that cannot be made,
 * a path taken by a folder or a file locked by another writer ends in a MemorySettingsStore
 * instead. The theory runs once per entry of Damages, whose delegates spoil the folder through the
 * helpers at the end of the class. Each test prepares files, opens the store with _log.Add as its
 * listener, then compares values, file bytes and logged lines.
 */
using Furrow.Engine.Store;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Tests.Store;

public sealed class DamagedSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files or log
    /// lines.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File(SqliteSettingsStore.FileName);

    /// <summary>Ways a settings file can be found broken; each leaves files in the folder for the store to meet.</summary>
    private static readonly Dictionary<string, Action<string>> Damages = new()
    {
        ["garbage bytes"] = folder =>
            File.WriteAllBytes(Path.Combine(folder, SqliteSettingsStore.FileName), RandomBytes(5000, seed: 1)),

        ["garbage with a stray write-ahead log"] = folder =>
        {
            File.WriteAllBytes(Path.Combine(folder, SqliteSettingsStore.FileName), RandomBytes(4096, seed: 2));
            // The log has to be set aside along with its database, which the suffix check in the
            // theory verifies.
            File.WriteAllBytes(Path.Combine(folder, SqliteSettingsStore.FileName + "-wal"), RandomBytes(700, seed: 3));
        },

        ["text file"] = folder =>
            File.WriteAllText(Path.Combine(folder, SqliteSettingsStore.FileName), "coins=500\nlevels=3\n"),

        ["foreign database"] = folder => WithDatabase(folder, connection => Run(connection,
            "CREATE TABLE scores (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO scores (name) VALUES ('x');")),

        ["foreign database with a table named settings"] = folder => WithDatabase(folder, connection => Run(connection,
            "CREATE TABLE settings (key TEXT PRIMARY KEY, kind TEXT, value); INSERT INTO settings VALUES ('coins', 'int', 5);")),

        ["foreign database left mid-write"] = folder => WithDatabaseSnapshot(folder, connection => Run(connection,
            "PRAGMA journal_mode = WAL; CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('kept in the log');")),

        ["our file with a different table layout"] = folder => WithDatabase(folder, connection => Run(connection,
            $"CREATE TABLE settings (key TEXT PRIMARY KEY, value INTEGER); PRAGMA application_id = {0x4675726F}; PRAGMA user_version = 1;")),

        ["our file with an unknown layout version"] = folder => WithStore(folder, connection => Run(connection,
            "PRAGMA user_version = 9;")),

        ["our file with a page overwritten"] = folder =>
        {
            WithStore(folder, connection =>
            {
                // 400 rows spread the table over several pages, so there is a page to spoil beyond
                // the first.
                for (int i = 0; i < 400; i++)
                    Run(connection, $"INSERT INTO settings VALUES ('key{i}', 'int', {i});");
            });
            // WithStore has closed its connection by now, so the rows are in the main file and not
            // in a write-ahead log.
            var path = Path.Combine(folder, SqliteSettingsStore.FileName);
            var bytes = File.ReadAllBytes(path);
            Assert.True(bytes.Length > 3 * 4096);
            // Overwrites bytes 4096 to 8191 only. The SQLite header at the start of the file
            // survives, so the damage does not show there.
            RandomBytes(4096, seed: 4).CopyTo(bytes, 4096);
            File.WriteAllBytes(path, bytes);
        },

        ["our file cut short"] = folder =>
        {
            WithStore(folder, connection =>
            {
                for (int i = 0; i < 400; i++)
                    Run(connection, $"INSERT INTO settings VALUES ('key{i}', 'int', {i});");
            });
            var path = Path.Combine(folder, SqliteSettingsStore.FileName);
            var bytes = File.ReadAllBytes(path);
            // The half that stays begins with the intact header, which still describes the longer
            // file.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        },
    };

    /// <summary>
    /// Passes names instead of delegates, so each damage shows up as a test case of its own and is
    /// looked up again in the test.
    /// </summary>
    public static TheoryData<string> DamageNames => new(Damages.Keys);

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_damaged_store_is_set_aside_intact_and_a_fresh_one_started(string damage)
    {
        Damages[damage](_folder.Path);
        // Taken before the open, because opening moves these files away.
        var before = Snapshot(_folder.Path);

        using (var store = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(_folder.Path, _log.Add)))
        {
            // Defaults prove that nothing was taken over from the old file: the text file says
            // coins=500 and one foreign database holds coins as 5, yet the answer here must be 0.
            Assert.Equal(0, store.GetInt("coins"));
            Assert.Equal(1f, store.GetFloat("Vvalue", 1f));
            store.SetInt("coins", 500);
        }

        // The log and index set aside with a database match the same pattern, so they are filtered
        // out to leave just the database itself.
        var movedTo = Assert.Single(Directory.GetFiles(_folder.Path, SqliteSettingsStore.FileName + ".damaged-*"),
            file => !file.EndsWith("-wal") && !file.EndsWith("-shm"));
        foreach (var (name, bytes) in before)
        {
            // For the database the suffix is empty, for its log it is "-wal". The suffix must
            // follow the new name, since SQLite finds a log by the database's name.
            var suffix = name[SqliteSettingsStore.FileName.Length..];
            Assert.Equal(bytes, File.ReadAllBytes(movedTo + suffix));
        }

        var line = Assert.Single(_log);
        Assert.Contains(StorePath, line);
        Assert.Contains(movedTo, line);
        Assert.Contains("damaged", line);

        // The fresh store must have kept the value and be sound: a second log line would mean it
        // was judged damaged too.
        using var reopened = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(_folder.Path, _log.Add));
        Assert.Equal(500, reopened.GetInt("coins"));
        Assert.Single(_log);
    }

    [Fact]
    public void A_second_damaged_store_does_not_overwrite_the_first_set_aside()
    {
        // Different seeds give different contents, so the two files can be told apart later.
        var first = RandomBytes(3000, seed: 10);
        var second = RandomBytes(3000, seed: 11);

        File.WriteAllBytes(StorePath, first);
        (SqliteSettingsStore.Open(_folder.Path, _log.Add) as IDisposable)?.Dispose();
        // Removes the fresh store the first open left, so the second damage lands on the same
        // path.
        File.Delete(StorePath);
        File.WriteAllBytes(StorePath, second);
        (SqliteSettingsStore.Open(_folder.Path, _log.Add) as IDisposable)?.Dispose();

        var setAside = Directory.GetFiles(_folder.Path, SqliteSettingsStore.FileName + ".damaged-*")
            .Where(file => !file.EndsWith("-wal") && !file.EndsWith("-shm"))
            .Select(File.ReadAllBytes)
            .ToList();
        Assert.Equal(2, setAside.Count);
        // Compared by content, as the order in which GetFiles returns the two is not fixed.
        Assert.Contains(setAside, bytes => bytes.SequenceEqual(first));
        Assert.Contains(setAside, bytes => bytes.SequenceEqual(second));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_falls_back_to_memory()
    {
        // A path beneath a plain file can never become a folder, whoever runs the test.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "furrow");

        var store = SqliteSettingsStore.Open(folder, _log.Add);

        var memory = Assert.IsType<MemorySettingsStore>(store);
        Assert.Equal(0, memory.GetInt("coins"));
        // The fallback must still work within the session, even though nothing reaches the disk.
        memory.SetInt("coins", 500);
        Assert.Equal(500, memory.GetInt("coins"));
        var line = Assert.Single(_log);
        Assert.Contains(folder, line);
        Assert.Contains("not be saved", line);
    }

    [Fact]
    public void A_store_path_taken_by_a_folder_falls_back_to_memory_and_leaves_it_alone()
    {
        Directory.CreateDirectory(StorePath);
        File.WriteAllText(Path.Combine(StorePath, "keep.txt"), "mine");

        var store = SqliteSettingsStore.Open(_folder.Path, _log.Add);

        Assert.IsType<MemorySettingsStore>(store);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(StorePath, "keep.txt")));
        Assert.Contains(StorePath, Assert.Single(_log));
    }

    [Fact]
    public void A_sound_store_that_cannot_be_written_is_read_into_memory_and_left_alone()
    {
        using (var store = Assert.IsType<SqliteSettingsStore>(SqliteSettingsStore.Open(_folder.Path, _log.Add)))
        {
            store.SetInt("coins", 700);
            store.SetFloat("Vvalue", 0.4f);
        }
        // Another program in the middle of a write keeps the store from switching the file to its journal mode.
        using var holder = Connect(_folder.Path);
        holder.Open();
        // BEGIN IMMEDIATE takes the write lock but still lets others read. The insert is never
        // committed, so 'pending' must read as 0 below.
        Run(holder, "PRAGMA journal_mode = DELETE; BEGIN IMMEDIATE; INSERT INTO settings VALUES ('pending', 'int', 1);");
        var before = File.ReadAllBytes(StorePath);

        var memory = Assert.IsType<MemorySettingsStore>(SqliteSettingsStore.Open(_folder.Path, _log.Add));

        Assert.Equal(700, memory.GetInt("coins"));
        Assert.Equal(0.4f, memory.GetFloat("Vvalue", 1f));
        Assert.Equal(0, memory.GetInt("pending"));
        var line = Assert.Single(_log);
        Assert.Contains(StorePath, line);
        Assert.Contains("not be saved", line);
        // A locked store is not a damaged one: its bytes stay the same and no copy is set aside.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
    }

    // The -shm file is only SQLite's index into the log, rebuilt by whoever opens it, so its bytes are not
    // compared; the empty lock file belongs to the folder, not to the store set aside.
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder)
            .Where(file => !file.EndsWith("-shm") && !file.EndsWith(".lock"))
            .ToDictionary(file => Path.GetFileName(file)!, File.ReadAllBytes);

    /// <summary>
    /// The same seed yields the same bytes on each run, so a failing case can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Without Pooling=False a disposed connection could stay open in the pool and hold the file
    /// while a test moves or rewrites it.
    /// </summary>
    private static SqliteConnection Connect(string folder) =>
        new($"Data Source={Path.Combine(folder, SqliteSettingsStore.FileName)};Pooling=False");

    /// <summary>
    /// One call may carry several statements separated by semicolons; they run in order.
    /// </summary>
    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void WithDatabase(string folder, Action<SqliteConnection> build)
    {
        using var connection = Connect(folder);
        connection.Open();
        build(connection);
    }

    /// <summary>Builds a database and keeps only the files as they were before it was closed, as a kill leaves them.</summary>
    private static void WithDatabaseSnapshot(string folder, Action<SqliteConnection> build)
    {
        // Disposal runs in reverse order: the connection closes before its folder is deleted.
        using var scratch = new TempFolder();
        using var connection = Connect(scratch.Path);
        connection.Open();
        build(connection);
        foreach (var file in Directory.GetFiles(scratch.Path))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // Closing the last connection would normally fold the log into the database and delete it,
        // so the copy is made while it is open. This check makes sure the log was caught.
        Assert.True(File.Exists(Path.Combine(folder, SqliteSettingsStore.FileName + "-wal")));
    }

    /// <summary>Starts from a real store, then changes it behind the store's back.</summary>
    private static void WithStore(string folder, Action<SqliteConnection> spoil)
    {
        // Opening once creates the real layout, and disposing releases the file before the second
        // connection changes it.
        var store = SqliteSettingsStore.Open(folder, _ => { });
        (store as IDisposable)?.Dispose();
        WithDatabase(folder, spoil);
    }
}
