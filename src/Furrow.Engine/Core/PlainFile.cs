using System.Runtime.InteropServices;

namespace Furrow.Engine;

/// <summary>
/// Reads a file that a person or a test put in the game's folders only when it is an ordinary file of a
/// bounded size, and, when a folder is given, only when the file (after every link is followed) lies inside
/// it. A FIFO would hold the game at its first read, a device like /dev/zero would fill the memory, and a link
/// could lead the game to read any file on the machine; each is refused before it is opened.
/// </summary>
public static class PlainFile
{
    /// <summary>
    /// Null when <paramref name="path"/> may be read, else why not, as a phrase ("it is a FIFO, not a plain
    /// file"). A missing file is left to the reader, which says so in its own words.
    /// </summary>
    public static string? Problem(string path, long maxBytes, string? within = null)
    {
        var real = RealPath(path);
        if (real == null) return null;
        if (within != null && RealPath(within) is { } root && !IsInside(real, root))
            return $"it leads outside the folder {Path.GetFileName(root.TrimEnd('/'))} (to {Shorten(real)})";
        var (kind, size) = Kind(real);
        if (kind != FileKind.Regular && kind != FileKind.Unknown)
            return $"it is {Describe(kind)}, not a plain file";
        if (size > maxBytes) return $"it is {size} bytes, more than the {maxBytes} a file of this kind may hold";
        return null;
    }

    /// <summary>
    /// Null when <paramref name="path"/> is a plain file (links followed), is missing, or its kind cannot be
    /// told on this system; else what it is instead, in words ("a named pipe").
    /// </summary>
    public static string? WhatElse(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        return Kind(path).Kind switch
        {
            FileKind.Regular or FileKind.Unknown => null,
            FileKind.Fifo => "a named pipe",
            FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
            FileKind.Socket => "a socket",
            FileKind.Directory => "a folder",
            _ => "not a plain file",
        };
    }

    /// <summary>
    /// The bytes of a file checked by <see cref="Problem"/>. The size is checked again while reading, so a file
    /// that grows after the check cannot take more than <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="IOException">The file is not plain, leads out, is too large, or cannot be read.</exception>
    public static byte[] Read(string path, long maxBytes, string? within = null)
    {
        if (Problem(path, maxBytes, within) is { } problem) throw new PlainFileException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new PlainFileException($"it holds more than the {maxBytes} bytes a file of this kind may hold");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static bool IsInside(string real, string root)
    {
        var prefix = root.EndsWith('/') || root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return real.StartsWith(prefix, comparison) || string.Equals(real, root, comparison);
    }

    private static string Shorten(string path) => path.Length <= 80 ? path : "…" + path[^79..];

    private enum FileKind { Unknown, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Link }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "a link",
    };

    /// <summary>The path with every link followed, or null when it does not exist.</summary>
    private static string? RealPath(string path)
    {
        if (OperatingSystem.IsWindows()) return ManagedRealPath(path);
        IntPtr resolved;
        try
        {
            resolved = realpath(path, IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ManagedRealPath(path);
        }
        if (resolved == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    /// <summary>Only the last step's link is followed here: good enough where no C library can be asked.</summary>
    private static string? ManagedRealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full) && !Directory.Exists(full)) return null;
        var info = new FileInfo(full);
        return info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? full : full;
    }

    /// <summary>What the file is and its size. statx's record has the same layout on every Linux machine.</summary>
    private static (FileKind Kind, long Size) Kind(string real)
    {
        if (OperatingSystem.IsLinux())
        {
            var record = new byte[256];
            var buffer = Marshal.AllocHGlobal(record.Length);
            try
            {
                if (statx(AtCurrentFolder, real, 0, StatxType | StatxSize, buffer) != 0) return (FileKind.Unknown, 0);
                Marshal.Copy(buffer, record, 0, record.Length);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return (FileKind.Unknown, File.Exists(real) ? new FileInfo(real).Length : 0);
            }
            finally
            {
                Marshal.FreeHGlobal(buffer);
            }
            var mode = BitConverter.ToUInt16(record, 28);
            var size = BitConverter.ToInt64(record, 40);
            var kind = (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0x1000 => FileKind.Fifo,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                0xA000 => FileKind.Link,
                _ => FileKind.Unknown,
            };
            return (kind, size);
        }
        if (Directory.Exists(real)) return (FileKind.Directory, 0);
        return (FileKind.Unknown, File.Exists(real) ? new FileInfo(real).Length : 0);
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1, StatxSize = 0x200;

    // Plain imports (strings go as UTF-8 on these systems), so the engine needs no unsafe code.
    [DllImport("libc")]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);

    [DllImport("libc")]
    private static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, IntPtr record);
}

/// <summary>A file refused by <see cref="PlainFile"/>; the message is a phrase about the file ("it is a FIFO, not a plain file").</summary>
public sealed class PlainFileException(string message) : IOException(message);
