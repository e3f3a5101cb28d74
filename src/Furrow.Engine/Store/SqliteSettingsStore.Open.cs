using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Store;

// Opening the store: taking the folder, checking the file and its log, and falling back to a store in memory
// when the file cannot be used.
public sealed partial class SqliteSettingsStore
{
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
}
