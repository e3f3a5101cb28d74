using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Store;

/// <summary>
/// The saved-settings store kept in one small SQLite table (<c>settings.db</c> in the data folder).
/// Every read is served from memory; every change is committed to disk before the call returns,
/// so a game that is killed a moment later has kept it.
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

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _keyParameter;
    private readonly SqliteParameter _kindParameter;
    private readonly SqliteParameter _valueParameter;
    private readonly Dictionary<string, SavedValue> _values;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private bool _writeFailureReported;
    private bool _disposed;

    private SqliteSettingsStore(string filePath, SqliteConnection connection, Dictionary<string, SavedValue> values, Action<string> log)
    {
        FilePath = filePath;
        _connection = connection;
        _values = values;
        _log = log;
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _kindParameter = _upsert.Parameters.Add("$kind", SqliteType.Text);
        // No declared type: each value is bound as what it is, an integer or a real.
        _valueParameter = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
    }

    /// <summary>The database file this store writes to.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (created when missing). A damaged file is moved aside to
    /// <c>settings.db.damaged-&lt;UTC time&gt;</c> and a fresh store is started; when no store can be written at
    /// all, the game gets a <see cref="MemorySettingsStore"/>. Either case is reported by one line to
    /// <paramref name="log"/>; a healthy open logs nothing. Never throws for a bad file or folder.
    /// The result is <see cref="IDisposable"/> when it is backed by a file.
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
            return new MemorySettingsStore();
        }

        var first = TryOpenFile(path, log);
        if (first.Store is not null)
            return first.Store;

        if (first.Damage is null)
        {
            // A sound file that cannot be written (read-only, held by another program) still gives the
            // player the settings saved so far; only this session's changes are lost.
            var fallback = new MemorySettingsStore();
            foreach (var (key, value) in first.ReadableValues ?? [])
            {
                if (value.IsFloat)
                    fallback.SetFloat(key, value.FloatValue);
                else
                    fallback.SetInt(key, value.IntValue);
            }
            log(first.ReadableValues is null
                ? $"Saved settings: cannot open '{path}' ({first.Failure}); settings will not be saved this session."
                : $"Saved settings: cannot write to '{path}' ({first.Failure}); the saved settings are used, " +
                  "but changes will not be saved this session.");
            return fallback;
        }

        if (!TrySetAside(path, out var movedTo, out var moveFailure))
        {
            log($"Saved settings: '{path}' is damaged ({first.Damage}) and could not be moved aside ({moveFailure}); " +
                "it is left untouched and settings will not be saved this session.");
            return new MemorySettingsStore();
        }

        var fresh = TryOpenFile(path, log);
        if (fresh.Store is not null)
        {
            log($"Saved settings: '{path}' is damaged ({first.Damage}); moved it to '{movedTo}' and started with default settings.");
            return fresh.Store;
        }

        log($"Saved settings: '{path}' is damaged ({first.Damage}); moved it to '{movedTo}', but a new store could not be " +
            $"created ({fresh.Failure ?? fresh.Damage}); settings will not be saved this session.");
        return new MemorySettingsStore();
    }

    public int GetInt(string key) =>
        _values.TryGetValue(key, out var saved) && !saved.IsFloat ? saved.IntValue : 0;

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var saved) && saved.IsFloat ? saved.FloatValue : defaultValue;

    public void SetInt(string key, int value) => Save(key, SavedValue.OfInt(value));

    public void SetFloat(string key, float value) => Save(key, SavedValue.OfFloat(value));

    /// <summary>Makes one last attempt to write changes that failed earlier, then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (_unsaved.Count > 0)
            WriteUnsaved();
        _disposed = true;
        _upsert.Dispose();
        _connection.Dispose();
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
        WriteUnsaved();
    }

    // Writes every change not yet on disk: normally just the one just made, but after a failed write
    // (disk full) the earlier ones go along, so nothing is lost once writing works again.
    private void WriteUnsaved()
    {
        SqliteTransaction? transaction = null;
        try
        {
            if (_unsaved.Count > 1)
                transaction = _connection.BeginTransaction();
            _upsert.Transaction = transaction;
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
            }
            transaction?.Commit();
            _unsaved.Clear();
            if (_writeFailureReported)
            {
                _writeFailureReported = false;
                _log($"Saved settings: writing to '{FilePath}' works again; all settings are saved.");
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException || IsFileSystemProblem(e))
        {
            TryRollBack(transaction);
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _log($"Saved settings: could not write to '{FilePath}' ({e.Message}); the game keeps the new values " +
                     "and tries again with the next change.");
            }
        }
        finally
        {
            _upsert.Transaction = null;
            transaction?.Dispose();
        }
    }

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

    private readonly record struct OpenResult(
        SqliteSettingsStore? Store, string? Damage, string? Failure, Dictionary<string, SavedValue>? ReadableValues = null);

    private static OpenResult TryOpenFile(string path, Action<string> log)
    {
        Dictionary<string, SavedValue>? readable = null;
        try
        {
            // A file that may not be ours is first inspected through a read-only connection: closing a
            // writable one could fold a foreign write-ahead log into the file and change its bytes.
            if (File.Exists(path))
            {
                var problem = InspectWithoutWriting(path, out var isEmpty, out var values);
                if (problem is not null)
                    return new OpenResult(null, problem, null);
                if (!isEmpty)
                    readable = values;
            }

            var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
            try
            {
                // SQLite opens a file it may not write read-only without a word; every change would then fail.
                if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                    throw new IOException("the file or its folder is read-only");
                var problem = Inspect(connection, out var isNew, out var values);
                if (problem is not null)
                {
                    connection.Dispose();
                    return new OpenResult(null, problem, null);
                }
                Execute(connection, "PRAGMA journal_mode = WAL");
                Execute(connection, "PRAGMA synchronous = NORMAL");
                if (isNew)
                    CreateSchema(connection);
                return new OpenResult(new SqliteSettingsStore(path, connection, values, log), null, null);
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
    /// <see cref="Inspect"/> through a read-only connection. SQLite reads a write-ahead-log file only with its
    /// side files (-shm), which it must create beside the file; where it cannot (a read-only folder, a full
    /// disk) the saved values are read from a copy in the temp folder, and failing that from the file alone.
    /// </summary>
    private static string? InspectWithoutWriting(string path, out bool isEmpty, out Dictionary<string, SavedValue> values)
    {
        try
        {
            using var reading = Connect(path, SqliteOpenMode.ReadOnly);
            return Inspect(reading, out isEmpty, out values);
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
            return Inspect(reading, out isEmpty, out values);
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
        return Inspect(immutable, out isEmpty, out values);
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

    /// <summary>
    /// Checks that the file is a sound settings store (or a brand-new empty file) and reads its values.
    /// Returns null when it is, else what is wrong with it. Reads only.
    /// </summary>
    private static string? Inspect(SqliteConnection connection, out bool isNew, out Dictionary<string, SavedValue> values)
    {
        isNew = false;
        values = new Dictionary<string, SavedValue>(StringComparer.Ordinal);

        var check = QuickCheck(connection);
        if (check is not null)
            return $"its integrity check failed: {check}";

        var applicationId = Scalar(connection, "PRAGMA application_id");
        var layoutVersion = Scalar(connection, "PRAGMA user_version");
        var schemaObjects = Scalar(connection, "SELECT count(*) FROM sqlite_master");

        isNew = applicationId == 0 && layoutVersion == 0 && schemaObjects == 0;
        if (isNew)
            return null;
        if (applicationId != ApplicationId)
            return "it is not a Furrow settings database";
        if (layoutVersion != LayoutVersion)
            return $"it has the unknown layout version {layoutVersion}";
        if (!HasExpectedTable(connection))
            return "its settings table has an unexpected layout";
        return LoadValues(connection, values);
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
            $"PRAGMA application_id = {ApplicationId}; " +
            $"PRAGMA user_version = {LayoutVersion};";
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>Fills <paramref name="values"/>; null when every row made sense, else what was wrong.</summary>
    private static string? LoadValues(SqliteConnection connection, Dictionary<string, SavedValue> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, typeof(value), value FROM settings";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var kind = reader.GetString(1);
            var type = reader.GetString(2);
            SavedValue? value = (kind, type) switch
            {
                (IntKind, "integer") when reader.GetInt64(3) is >= int.MinValue and <= int.MaxValue
                    => SavedValue.OfInt((int)reader.GetInt64(3)),
                (FloatKind, "real") => SavedValue.OfFloat((float)reader.GetDouble(3)),
                (FloatKind, "null") => SavedValue.OfFloat(float.NaN),
                _ => null,
            };
            if (value is null)
                return string.Create(CultureInfo.InvariantCulture, $"the value under '{key}' is unreadable ({kind}, {type})");
            values[key] = value.Value;
        }
        return null;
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

    /// <summary>
    /// Renames the damaged file and its journal companions to a new <c>settings.db.damaged-&lt;UTC time&gt;</c>
    /// name that no earlier damaged copy uses; the companions keep their suffix so the copy opens as it was.
    /// </summary>
    private static bool TrySetAside(string path, out string movedTo, out string? failure)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var baseName = $"{path}.damaged-{stamp}";
        movedTo = baseName;
        for (int attempt = 2; Exists(movedTo); attempt++)
            movedTo = $"{baseName}-{attempt}";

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
