using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Store;

/// <summary>
/// The saved-settings store kept in one small SQLite table (<c>settings.db</c> in the data folder).
/// Every read is served from memory; every change is committed to disk before the call returns (the
/// changes of a <see cref="Group"/> together, when it ends), so a game that is killed a moment later has kept it.
/// </summary>
/// <remarks>
/// The file is kept in write-ahead-log mode with <c>synchronous=NORMAL</c>: a commit has reached the
/// operating system before the write returns, so it survives the game process crashing or being killed
/// (SIGKILL included). Only a power cut or an operating-system crash can cost the last few commits,
/// and even then the file stays readable. Paying a disk flush per commit (<c>FULL</c>) would stall the
/// main thread while a volume slider is dragged, for a case the game cannot guard against anyway.
/// <para>
/// A key holds either an integer or a float; reading it as the other kind gives that kind's default,
/// and writing it as the other kind replaces it.
/// </para>
/// <para>
/// Beside the settings the file keeps a random name of its own and a count of its commits (the
/// <c>store</c> table); every commit raises the count. A write-ahead log found beside the file at start-up
/// must name the same store and a count no lower than the file's, or it came from another store (or is
/// an old copy) and is set aside instead of being applied.
/// </para>
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    // Marks the file as ours in the SQLite header ("Furo"), so a foreign database is never mistaken for a store.
    private const long ApplicationId = 0x4675726F;
    private const long LayoutVersion = 1;
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const int BusyTimeoutMilliseconds = 250;
    // A key named in a line is cut to this many characters, and at most this many keys are named.
    private const int KeyNameLength = 40;
    private const int KeysNamed = 5;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _countCommit;
    private readonly SqliteParameter _keyParameter;
    private readonly SqliteParameter _kindParameter;
    private readonly SqliteParameter _valueParameter;
    private readonly Dictionary<string, SavedValue> _values;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly FolderLock? _folderLock;
    private string? _writeFailure;
    private string? _unsavedReason;
    private int _groupDepth;
    private bool _disposed;

    private SqliteSettingsStore(
        string filePath, SqliteConnection connection, Dictionary<string, SavedValue> values, Action<string> log, FolderLock? folderLock)
    {
        FilePath = filePath;
        _connection = connection;
        _values = values;
        _log = log;
        _folderLock = folderLock;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _kindParameter = _upsert.Parameters.Add("$kind", SqliteType.Text);
        // No declared type: each value is bound as what it is, an integer or a real.
        _valueParameter = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _countCommit = connection.CreateCommand();
        _countCommit.CommandText = "UPDATE store SET commits = commits + 1";
    }

    /// <summary>The database file this store writes to.</summary>
    public string FilePath { get; }

    /// <summary>
    /// A pause after each row written, inside its commit: lets a test kill a writer in the middle of one, as
    /// a slow disk would give it the time to.
    /// </summary>
    internal TimeSpan RowWriteDelay { get; set; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (created when missing). A damaged file is moved aside to
    /// <c>settings.db.damaged-&lt;UTC time&gt;</c> and a fresh store is started; a file whose values are sound
    /// but for a few keys is copied there and keeps the rest. When no store can be written at all (a
    /// read-only disk, another copy of the game on the same folder, a save file that is a pipe or a device),
    /// the game gets a <see cref="MemorySettingsStore"/> that starts from what could be read. Each of these
    /// is reported by one line to <paramref name="log"/>; a healthy open logs nothing. Never throws for a bad
    /// file or folder. The result is <see cref="IDisposable"/> when it is backed by a file.
    /// </summary>
    public static ISettingsStore Open(string folder, Action<string> log)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception e) when (IsFileSystemProblem(e))
        {
            log($"Saved settings: cannot use the folder '{folder}' ({e.Message}); settings will not be saved this session.");
            return new MemorySettingsStore(NotSaved("the save folder cannot be used"));
        }

        foreach (var candidate in (string[])[path, .. CompanionSuffixes.Select(suffix => path + suffix), path + FolderLock.Suffix])
        {
            if (PlainFile.WhatElse(candidate) is not { } what) continue;
            log($"Saved settings: '{candidate}' is {what}, not a file; it is left alone, and progress and settings " +
                "will not be saved this session.");
            return new MemorySettingsStore(NotSaved($"the save file is {what}"));
        }

        var locking = FolderLock.TryTake(path, out var folderLock);
        if (locking == FolderLock.Outcome.HeldByAnother)
            return OpenBesideAnotherCopy(path, log);

        var store = OpenLocked(path, log, folderLock);
        if (store is not SqliteSettingsStore)
            folderLock?.Dispose();
        return store;
    }

    public int GetInt(string key) =>
        _values.TryGetValue(key, out var saved) && !saved.IsFloat ? saved.IntValue : 0;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var saved) && saved.IsFloat ? saved.FloatValue : defaultValue;

    public void SetInt(string key, int value) => Save(key, SavedValue.OfInt(value));

    public void SetFloat(string key, float value) => Save(key, SavedValue.OfFloat(value));

    public IDisposable Group()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _groupDepth++;
        return new GroupScope(this);
    }

    public string? UnsavedReason => _unsaved.Count > 0 ? _unsavedReason : null;

    /// <summary>
    /// Makes one last attempt to write changes that failed earlier, says which are lost when that fails too,
    /// then closes the file.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _groupDepth = 0;
        if (_unsaved.Count > 0)
            WriteUnsaved();
        if (_unsaved.Count > 0)
        {
            _log(string.Create(CultureInfo.InvariantCulture,
                $"Saved settings: {_unsaved.Count} changed value{(_unsaved.Count == 1 ? "" : "s")} could not be written to " +
                $"'{FilePath}' ({_writeFailure}) and {(_unsaved.Count == 1 ? "is" : "are")} lost: {KeyList(_unsaved)}."));
        }
        _disposed = true;
        _upsert.Dispose();
        _countCommit.Dispose();
        _connection.Dispose();
        _folderLock?.Dispose();
    }

    /// <summary>The open connection, for tests that provoke write failures.</summary>
    internal SqliteConnection Connection => _connection;

    private void Save(string key, SavedValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.TryGetValue(key, out var current) && current.SameAs(value) && !_unsaved.Contains(key))
            return;
        _values[key] = value;
        _unsaved.Add(key);
        if (_groupDepth == 0)
            WriteUnsaved();
    }

    private void EndGroup()
    {
        if (_disposed || _groupDepth == 0)
            return;
        _groupDepth--;
        if (_groupDepth == 0 && _unsaved.Count > 0)
            WriteUnsaved();
    }

    private sealed class GroupScope(SqliteSettingsStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndGroup();
        }
    }

    // Writes every change not yet on disk in one commit: normally those of the one write or group just made,
    // but after a failed write (disk full) the earlier ones go along, so nothing is lost once writing works again.
    private void WriteUnsaved()
    {
        var failure = TryCommitUnsaved();
        if (failure is not null && (failure as SqliteException)?.SqliteErrorCode % 256 == SQLitePCL.raw.SQLITE_FULL)
        {
            // The log may be what fills the disk: folded into the file and cut back, it gives its room to the commit.
            TryCheckpoint();
            failure = TryCommitUnsaved();
        }
        if (failure is null)
        {
            _unsaved.Clear();
            if (_writeFailure is not null)
            {
                _writeFailure = null;
                _unsavedReason = null;
                _log($"Saved settings: writing to '{FilePath}' works again; all settings are saved.");
            }
            return;
        }
        if (_writeFailure is null)
        {
            _log($"Saved settings: could not write to '{FilePath}' ({failure.Message}); the game keeps the new values " +
                 "and tries again with the next change and at exit.");
        }
        _writeFailure = failure.Message;
        _unsavedReason = $"Progress is not being saved: {WhyNotWritten(failure)}. The game keeps trying.";
    }

    /// <summary>Commits every unsaved change at once; null when that worked, else why not (nothing is then changed on disk).</summary>
    private Exception? TryCommitUnsaved()
    {
        SqliteTransaction? transaction = null;
        try
        {
            transaction = _connection.BeginTransaction();
            _upsert.Transaction = transaction;
            _countCommit.Transaction = transaction;
            foreach (var key in _unsaved)
            {
                var value = _values[key];
                _keyParameter.Value = key;
                _kindParameter.Value = value.IsFloat ? FloatKind : IntKind;
                // SQLite keeps NaN as NULL; reading treats a NULL float as NaN.
                _valueParameter.Value = value.IsFloat
                    ? float.IsNaN(value.FloatValue) ? DBNull.Value : (double)value.FloatValue
                    : (long)value.IntValue;
                _upsert.ExecuteNonQuery();
                if (RowWriteDelay > TimeSpan.Zero)
                    Thread.Sleep(RowWriteDelay);
            }
            _countCommit.ExecuteNonQuery();
            transaction.Commit();
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException || IsFileSystemProblem(e))
        {
            TryRollBack(transaction);
            return e;
        }
        finally
        {
            _upsert.Transaction = null;
            _countCommit.Transaction = null;
            transaction?.Dispose();
        }
    }

    private void TryCheckpoint()
    {
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException)
        {
            // Nothing gained; the commit is tried again all the same.
        }
    }

    private static string WhyNotWritten(Exception e) => (e is SqliteException s ? s.SqliteErrorCode & 0xFF : -1) switch
    {
        SQLitePCL.raw.SQLITE_FULL => "the disk is full",
        SQLitePCL.raw.SQLITE_READONLY => "the save file has become read-only",
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => "another program holds the save file",
        SQLitePCL.raw.SQLITE_IOERR => "the disk cannot be written",
        _ => "the save file cannot be written",
    };

    private static string NotSaved(string reason) => $"Progress is not being saved: {reason}.";

    private static void TryRollBack(SqliteTransaction? transaction)
    {
        if (transaction is null)
            return;
        try
        {
            transaction.Rollback();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // SQLite already rolled back on its own (it does so for a full disk).
        }
    }

    private static ISettingsStore OpenLocked(string path, Action<string> log, FolderLock? folderLock)
    {
        var first = TryOpenFile(path, log, folderLock);
        if (first.Store is not null)
            return first.Store;

        if (first.Damage is null)
        {
            // A sound file that cannot be written (read-only, held by another program) still gives the
            // player the settings saved so far; only this session's changes are lost.
            var fallback = new MemorySettingsStore(NotSaved("the save file cannot be written"));
            if (first.Readable is { } readable)
                Preload(fallback, readable.Values);
            var unreadable = first.Readable is { BadRows.Count: > 0 } withBad
                ? $" The values under {KeyList(withBad.BadRows.Select(row => row.Key))} are unreadable and start from their defaults."
                : "";
            log(first.Readable is null
                ? $"Saved settings: cannot open '{path}' ({first.Failure}); settings will not be saved this session."
                : $"Saved settings: cannot write to '{path}' ({first.Failure}); the saved settings are used, " +
                  $"but changes will not be saved this session.{unreadable}");
            return fallback;
        }

        if (!TrySetAside(path, out var movedTo, out var moveFailure))
        {
            log($"Saved settings: '{path}' is damaged ({first.Damage}) and could not be moved aside ({moveFailure}); " +
                "it is left untouched and settings will not be saved this session.");
            return new MemorySettingsStore(NotSaved("the save file is damaged and could not be moved aside"));
        }

        var fresh = TryOpenFile(path, log, folderLock);
        if (fresh.Store is not null)
        {
            log($"Saved settings: '{path}' is damaged ({first.Damage}); moved it to '{movedTo}' and started with default settings.");
            return fresh.Store;
        }

        log($"Saved settings: '{path}' is damaged ({first.Damage}); moved it to '{movedTo}', but a new store could not be " +
            $"created ({fresh.Failure ?? fresh.Damage}); settings will not be saved this session.");
        return new MemorySettingsStore(NotSaved("a new save file could not be created"));
    }

    /// <summary>
    /// Another copy of the game holds the folder: this one reads what is saved and writes nothing, so neither
    /// copy overwrites the other's purchases and levels. Nothing in the folder is moved or changed.
    /// </summary>
    private static ISettingsStore OpenBesideAnotherCopy(string path, Action<string> log)
    {
        var memory = new MemorySettingsStore(NotSaved("another copy of Furrow is using the same save folder"));
        string? unreadable = null;
        try
        {
            if (File.Exists(path))
            {
                var found = InspectWithoutWriting(path);
                if (found.Problem is null)
                    Preload(memory, found.Values);
                else
                    unreadable = found.Problem;
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException || IsFileSystemProblem(e))
        {
            unreadable = e.Message;
        }
        log(unreadable is null
            ? $"Saved settings: another copy of Furrow is already using '{path}'; this one plays with the progress and " +
              "settings saved so far, but saves none of its changes."
            : $"Saved settings: another copy of Furrow is already using '{path}', and this one cannot read it ({unreadable}); " +
              "it starts from the defaults and saves none of its changes.");
        return memory;
    }

    private static void Preload(MemorySettingsStore memory, Dictionary<string, SavedValue> values)
    {
        foreach (var (key, value) in values)
            memory.Preload(key, value.IsFloat ? null : value.IntValue, value.FloatValue);
    }

    private readonly record struct OpenResult(
        SqliteSettingsStore? Store, string? Damage, string? Failure, Inspection? Readable = null);

    private static OpenResult TryOpenFile(string path, Action<string> log, FolderLock? folderLock)
    {
        Inspection? readable = null;
        try
        {
            // A file that may not be ours is first inspected through a read-only connection: closing a
            // writable one could fold a foreign write-ahead log into the file and change its bytes.
            if (File.Exists(path))
            {
                var found = InspectWithoutWriting(path);
                if (LogThatDoesNotBelong(path, found) is { } why)
                {
                    if (!TrySetAsideLog(path, out var logMovedTo, out var logMoveFailure))
                        return new OpenResult(null, null, $"'{path}-wal' {why}, and it could not be moved aside ({logMoveFailure})");
                    log($"Saved settings: '{path}-wal' {why}; moved it to '{logMovedTo}' and opened the store without it.");
                    return TryOpenFile(path, log, folderLock);
                }
                if (found.Problem is not null)
                    return new OpenResult(null, found.Problem, null);
                if (!found.IsNew)
                    readable = found;
            }

            var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
            try
            {
                // SQLite opens a file it may not write read-only without a word; every change would then fail.
                if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                    throw new IOException("the file or its folder is read-only");
                var inspection = Inspect(connection);
                if (inspection.Problem is not null)
                {
                    connection.Dispose();
                    return new OpenResult(null, inspection.Problem, null);
                }
                Execute(connection, "PRAGMA journal_mode = WAL");
                Execute(connection, "PRAGMA synchronous = NORMAL");
                // The settings are a few kilobytes: a log of hundreds of pages would only take room a nearly
                // full disk does not have. Folded in every 64 pages and cut back to 256 KB after.
                Execute(connection, "PRAGMA wal_autocheckpoint = 64");
                Execute(connection, "PRAGMA journal_size_limit = 262144");
                string? setAsideLine = null;
                if (inspection.BadRows.Count > 0)
                {
                    // The file as found is kept whole; only then are the rows that cannot be read let go.
                    var names = KeyList(inspection.BadRows.Select(row => row.Key));
                    if (!TryCopyAside(path, out var copiedTo, out var copyFailure))
                        throw new IOException($"the values under {names} are unreadable, and the file could not be copied aside ({copyFailure})");
                    setAsideLine = $"Saved settings: '{path}' holds unreadable values under {names} " +
                                   $"({inspection.BadRows[0].What}); copied the file to '{copiedTo}', and only " +
                                   $"{(inspection.BadRows.Count == 1 ? "that key starts" : "those keys start")} from the default, every other setting is kept.";
                }
                if (inspection.IsNew)
                    CreateSchema(connection);
                else if (inspection.Identity is null || inspection.BadRows.Count > 0)
                    Mend(connection, inspection);
                if (setAsideLine is not null)
                    log(setAsideLine);
                return new OpenResult(new SqliteSettingsStore(path, connection, inspection.Values, log, folderLock), null, null);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return new OpenResult(null, e.Message, null);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException || IsFileSystemProblem(e))
        {
            return new OpenResult(null, null, e.Message, readable);
        }
    }

    /// <summary>
    /// Null when there is no write-ahead log beside the file, or it is this store's own (or nothing tells);
    /// else why it must not be applied. A log is judged against the file alone: the log must name the same
    /// store, with no fewer commits.
    /// </summary>
    private static string? LogThatDoesNotBelong(string path, Inspection withLog)
    {
        var logPath = path + "-wal";
        if (!File.Exists(logPath) || new FileInfo(logPath).Length == 0)
            return null;
        if (IdentityOfFileAlone(path) is not { } file)
            return null;
        if (withLog.Problem is not null)
            return $"does not fit the file ({withLog.Problem})";
        if (withLog.Identity is not { } logged || logged.Id != file.Id)
            return "was left by another Furrow store";
        if (logged.Commits < file.Commits)
            return "is older than the file itself (an old copy)";
        return null;
    }

    /// <summary>The name and commit count of the file as it stands, any log ignored; null when they cannot be read.</summary>
    private static StoreIdentity? IdentityOfFileAlone(string path)
    {
        try
        {
            using var immutable = Connect(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
            return ReadIdentity(immutable);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>
    /// <see cref="Inspect"/> through a read-only connection. SQLite reads a write-ahead-log file only with its
    /// side files (-shm), which it must create beside the file; where it cannot (a read-only folder, a full
    /// disk) the saved values are read from a copy in the temp folder, and failing that from the file alone.
    /// </summary>
    private static Inspection InspectWithoutWriting(string path)
    {
        try
        {
            using var reading = Connect(path, SqliteOpenMode.ReadOnly);
            return Inspect(reading);
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
        }

        var copy = Path.Combine(Path.GetTempPath(), "furrow-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copy);
            var copied = Path.Combine(copy, FileName);
            File.Copy(path, copied);
            // The log holds the last changes of a game that was killed; the -shm file is rebuilt from it.
            if (File.Exists(path + "-wal"))
                File.Copy(path + "-wal", copied + "-wal");
            using var reading = Connect(copied, SqliteOpenMode.ReadWrite);
            return Inspect(reading);
        }
        catch (Exception e) when (e is SqliteException s ? !IsDamage(s) : IsFileSystemProblem(e))
        {
        }
        finally
        {
            try
            {
                if (Directory.Exists(copy))
                    Directory.Delete(copy, recursive: true);
            }
            catch (Exception e) when (IsFileSystemProblem(e))
            {
                // A copy left in the temp folder harms nothing.
            }
        }

        // Last: the file as it stands, trusted not to change; changes still only in a log are not seen.
        using var immutable = Connect(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
        return Inspect(immutable);
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // One connection for the life of the store; pooling would keep the file open after Dispose
            // and stop a damaged file from being moved aside.
            Pooling = false,
            // The provider retries a locked file for this many seconds on its own; the main thread must not
            // hang for the default half minute when another program holds the file.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private readonly record struct StoreIdentity(string Id, long Commits);

    private readonly record struct BadRow(long RowId, string Key, string What);

    /// <summary>What a look at a file found: what is wrong with it as a whole, or its values and the rows that could not be read.</summary>
    private sealed record Inspection(
        string? Problem, bool IsNew, Dictionary<string, SavedValue> Values, List<BadRow> BadRows, StoreIdentity? Identity);

    /// <summary>
    /// Checks that the file is a sound settings store (or a brand-new empty file) and reads its values; a row
    /// that cannot be read is listed and left out, and does not make the whole file count as damaged. Reads only.
    /// </summary>
    private static Inspection Inspect(SqliteConnection connection)
    {
        var values = new Dictionary<string, SavedValue>(StringComparer.Ordinal);
        var badRows = new List<BadRow>();
        Inspection Damaged(string problem) => new(problem, false, values, badRows, null);

        var check = QuickCheck(connection);
        if (check is not null)
            return Damaged($"its integrity check failed: {check}");

        var applicationId = Scalar(connection, "PRAGMA application_id");
        var layoutVersion = Scalar(connection, "PRAGMA user_version");
        var schemaObjects = Scalar(connection, "SELECT count(*) FROM sqlite_master");

        if (applicationId == 0 && layoutVersion == 0 && schemaObjects == 0)
            return new Inspection(null, true, values, badRows, null);
        if (applicationId != ApplicationId)
            return Damaged("it is not a Furrow settings database");
        if (layoutVersion != LayoutVersion)
            return Damaged($"it has the unknown layout version {layoutVersion}");
        if (!HasExpectedTable(connection))
            return Damaged("its settings table has an unexpected layout");
        LoadValues(connection, values, badRows);
        return new Inspection(null, false, values, badRows, ReadIdentity(connection));
    }

    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    private static bool IsFileSystemProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>Null when the file passes SQLite's quick check, else the first problem it names.</summary>
    private static string? QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1)";
        var result = command.ExecuteScalar() as string;
        return result == "ok" ? null : result ?? "no answer";
    }

    private static bool HasExpectedTable(SqliteConnection connection)
    {
        var expected = new[] { ("key", "TEXT", 1L), ("kind", "TEXT", 0L), ("value", "ANY", 0L) };
        var actual = new List<(string, string, long)>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, upper(type), pk FROM pragma_table_info('settings')";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            actual.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        return actual.SequenceEqual(expected);
    }

    /// <summary>The store's own name and commit count; null when the file has none (made by an older game) or it cannot be read.</summary>
    private static StoreIdentity? ReadIdentity(SqliteConnection connection)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT typeof(id), id, typeof(commits), commits FROM store LIMIT 2";
            using var reader = command.ExecuteReader();
            if (!reader.Read() || reader.GetString(0) != "text" || reader.GetString(2) != "integer")
                return null;
            var identity = new StoreIdentity(reader.GetString(1), reader.GetInt64(3));
            return reader.Read() ? null : identity;
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            return null;
        }
    }

    private const string StoreTable = "CREATE TABLE store (id TEXT NOT NULL, commits INTEGER NOT NULL) STRICT; ";

    private static string NewIdentity() =>
        $"INSERT INTO store (id, commits) VALUES ('{Guid.NewGuid():N}', 0); ";

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            "CREATE TABLE settings (" +
            "key TEXT NOT NULL PRIMARY KEY, " +
            $"kind TEXT NOT NULL CHECK (kind IN ('{IntKind}', '{FloatKind}')), " +
            "value ANY) STRICT; " +
            StoreTable + NewIdentity() +
            $"PRAGMA application_id = {ApplicationId}; " +
            $"PRAGMA user_version = {LayoutVersion};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>
    /// In one commit: lets go of the rows that could not be read (the file was copied aside first), and gives
    /// a file that lacks one (an older game's) or has a broken one a new name and commit count.
    /// </summary>
    private static void Mend(SqliteConnection connection, Inspection inspection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        if (inspection.BadRows.Count > 0)
        {
            command.CommandText = "DELETE FROM settings WHERE rowid = $row";
            var row = command.Parameters.Add("$row", SqliteType.Integer);
            foreach (var bad in inspection.BadRows)
            {
                row.Value = bad.RowId;
                command.ExecuteNonQuery();
            }
            command.Parameters.Clear();
        }
        command.CommandText = inspection.Identity is null
            ? "DROP TABLE IF EXISTS store; " + StoreTable + NewIdentity()
            : "UPDATE store SET commits = commits + 1";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>Fills <paramref name="values"/> with every row that makes sense, and lists the others in <paramref name="badRows"/>.</summary>
    private static void LoadValues(SqliteConnection connection, Dictionary<string, SavedValue> values, List<BadRow> badRows)
    {
        using var command = connection.CreateCommand();
        // A value that is not a number is never fetched: it may be megabytes of text.
        command.CommandText =
            "SELECT rowid, typeof(key), CASE typeof(key) WHEN 'text' THEN key END, " +
            "CASE typeof(kind) WHEN 'text' THEN kind END, typeof(value), " +
            "CASE WHEN typeof(value) IN ('integer', 'real') THEN value END FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var rowId = reader.GetInt64(0);
            if (reader.IsDBNull(2))
            {
                badRows.Add(new BadRow(rowId, $"(a key stored as {reader.GetString(1)})", "a key that is not text"));
                continue;
            }
            var key = reader.GetString(2);
            var kind = reader.IsDBNull(3) ? "?" : reader.GetString(3);
            var type = reader.GetString(4);
            SavedValue? value = (kind, type) switch
            {
                (IntKind, "integer") when reader.GetInt64(5) is >= int.MinValue and <= int.MaxValue
                    => SavedValue.OfInt((int)reader.GetInt64(5)),
                (FloatKind, "real") => SavedValue.OfFloat((float)reader.GetDouble(5)),
                (FloatKind, "null") => SavedValue.OfFloat(float.NaN),
                _ => null,
            };
            if (value is { } readable)
                values[key] = readable;
            else
                badRows.Add(new BadRow(rowId, key, kind == IntKind && type == "integer" ? "a number too large" : $"{kind}, {type}"));
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Up to a few keys, each quoted, cut short and with unprintable characters shown escaped: "'coins', 'levels' and 3 more".</summary>
    private static string KeyList(IEnumerable<string> keys)
    {
        var all = keys.ToList();
        var named = all.Take(KeysNamed).Select(Quote).ToList();
        var more = all.Count - named.Count;
        var text = named.Count > 1 && more == 0
            ? string.Join(", ", named[..^1]) + " and " + named[^1]
            : string.Join(", ", named);
        return more > 0 ? string.Create(CultureInfo.InvariantCulture, $"{text} and {more} more") : text;

        static string Quote(string key)
        {
            var shown = new StringBuilder("'");
            foreach (var c in key.Length > KeyNameLength ? key[..KeyNameLength] : key)
            {
                if (char.IsControl(c) || char.IsSurrogate(c)) shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                else shown.Append(c);
            }
            if (key.Length > KeyNameLength) shown.Append("...");
            return shown.Append('\'').ToString();
        }
    }

    /// <summary>
    /// Renames the damaged file and its journal companions to a new <c>settings.db.damaged-&lt;UTC time&gt;</c>
    /// name that no earlier damaged copy uses; the companions keep their suffix so the copy opens as it was.
    /// </summary>
    private static bool TrySetAside(string path, out string movedTo, out string? failure)
    {
        movedTo = UnusedName($"{path}.damaged-{Stamp()}");
        try
        {
            File.Move(path, movedTo, overwrite: false);
            foreach (var suffix in CompanionSuffixes)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, movedTo + suffix, overwrite: false);
            }
            failure = null;
            return true;
        }
        catch (Exception e) when (IsFileSystemProblem(e))
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>Copies the file and its log, byte for byte, to a new <c>settings.db.damaged-&lt;UTC time&gt;</c> name; the file itself stays.</summary>
    private static bool TryCopyAside(string path, out string copiedTo, out string? failure)
    {
        copiedTo = UnusedName($"{path}.damaged-{Stamp()}");
        try
        {
            File.Copy(path, copiedTo, overwrite: false);
            if (File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0)
                File.Copy(path + "-wal", copiedTo + "-wal", overwrite: false);
            failure = null;
            return true;
        }
        catch (Exception e) when (IsFileSystemProblem(e))
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Moves a write-ahead log that must not be applied to <c>settings.db-wal.set-aside-&lt;UTC time&gt;</c>, byte
    /// for byte, and drops its index (-shm), which only ever describes the log beside it and is rebuilt.
    /// </summary>
    private static bool TrySetAsideLog(string path, out string movedTo, out string? failure)
    {
        movedTo = UnusedName($"{path}-wal.set-aside-{Stamp()}");
        try
        {
            File.Move(path + "-wal", movedTo, overwrite: false);
            if (File.Exists(path + "-shm"))
                File.Delete(path + "-shm");
            failure = null;
            return true;
        }
        catch (Exception e) when (IsFileSystemProblem(e))
        {
            failure = e.Message;
            return false;
        }
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private static string UnusedName(string baseName)
    {
        var name = baseName;
        for (int attempt = 2; Exists(name); attempt++)
            name = string.Create(CultureInfo.InvariantCulture, $"{baseName}-{attempt}");
        return name;

        static bool Exists(string candidate) =>
            File.Exists(candidate) || CompanionSuffixes.Any(suffix => File.Exists(candidate + suffix));
    }

    private readonly record struct SavedValue(bool IsFloat, int IntValue, float FloatValue)
    {
        public static SavedValue OfInt(int value) => new(false, value, 0f);
        public static SavedValue OfFloat(float value) => new(true, 0, value);

        // Bitwise, so that NaN equals NaN and -0 is told apart from 0.
        public bool SameAs(SavedValue other) =>
            IsFloat == other.IsFloat && IntValue == other.IntValue &&
            BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue);
    }
}
