namespace Furrow.Engine.Store;

/// <summary>
/// A lock on the store's folder held for as long as a game has the store open, so that a second copy of
/// the game on the same folder finds out instead of overwriting the first one's progress. The operating
/// system lets go of it when the process ends, however it ends; the lock file itself stays, empty.
/// </summary>
internal sealed class FolderLock : IDisposable
{
    public const string Suffix = ".lock";

    // What a lock held by another process reports: EWOULDBLOCK on Linux, EAGAIN on macOS, a sharing or
    // lock violation on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream _file;

    private FolderLock(FileStream file) => _file = file;

    public enum Outcome { Taken, HeldByAnother, CannotLock }

    /// <summary>
    /// Takes the lock beside <paramref name="storePath"/>. <see cref="Outcome.CannotLock"/> when no lock can be
    /// made at all (a read-only folder): the store then takes no writes anyway.
    /// </summary>
    public static Outcome TryTake(string storePath, out FolderLock? taken)
    {
        taken = null;
        var path = storePath + Suffix;
        foreach (var (mode, access) in new[] { (FileMode.OpenOrCreate, FileAccess.ReadWrite), (FileMode.Open, FileAccess.Read) })
        {
            try
            {
                taken = new FolderLock(new FileStream(path, mode, access, FileShare.None));
                return Outcome.Taken;
            }
            catch (IOException e) when (Array.IndexOf(HeldElsewhere, e.HResult) >= 0)
            {
                return Outcome.HeldByAnother;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only folder cannot make the file; one already there may still be locked for reading.
            }
        }
        return Outcome.CannotLock;
    }

    public void Dispose() => _file.Dispose();
}
