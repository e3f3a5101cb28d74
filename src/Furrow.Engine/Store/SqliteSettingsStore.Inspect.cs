using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Furrow.Engine.Store;

// Looking at a file: whether it is a sound store, its values and the rows that cannot be read; and the schema and
// the mends written when it is opened.
public sealed partial class SqliteSettingsStore
{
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

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
