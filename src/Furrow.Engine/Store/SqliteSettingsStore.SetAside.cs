using System.Globalization;

namespace Furrow.Engine.Store;

// Keeping a damaged file, or a log that does not belong, byte for byte under a new name beside it.
public sealed partial class SqliteSettingsStore
{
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
}
