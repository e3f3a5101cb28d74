using System.Diagnostics;

namespace Furrow.Engine.Tests.Store;

/// <summary>
/// A small file system of its own (tmpfs) mounted on a temp folder, so a test can make it read-only or fill
/// it up for real: permissions alone do not stop a test that runs as root. Needs Linux and the right to mount.
/// </summary>
internal sealed class ScratchMount : IDisposable
{
    private ScratchMount(string path) => Path = path;

    public string Path { get; }

    /// <summary>Why a scratch file system cannot be made on this machine, or null when it can.</summary>
    public static readonly string? Unavailable = Probe();

    public static ScratchMount Create(int kilobytes)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "furrow-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        return new ScratchMount(path);
    }

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    /// <summary>Fills every free byte with a file of its own, as a disk that has run full.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.CreateNew);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // No space left: that was the point.
        }
    }

    /// <summary>Takes the filler away again.</summary>
    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        Run("umount", Path);
        Directory.Delete(Path);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "a scratch file system is mounted with Linux's mount";
        try
        {
            using var trial = Create(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"this machine does not let the tests mount a scratch file system ({e.Message})";
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {error.Trim()}");
    }
}

/// <summary>A theory that runs only where a scratch file system can be mounted, and says why it was skipped elsewhere.</summary>
internal sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute()
    {
        if (ScratchMount.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>A fact that runs only where a scratch file system can be mounted, and says why it was skipped elsewhere.</summary>
internal sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (ScratchMount.Unavailable is { } reason) Skip = reason;
    }
}
