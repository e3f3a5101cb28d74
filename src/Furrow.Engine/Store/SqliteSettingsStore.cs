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
public sealed partial class SqliteSettingsStore : ISettingsStore, IDisposable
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

    private static bool IsFileSystemProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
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
