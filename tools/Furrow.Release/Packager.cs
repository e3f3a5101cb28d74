using System.Formats.Tar;
using System.IO.Compression;

namespace Furrow.Release;

/// <summary>
/// Lays out one target's folder the way its players expect and packs it: a folder with the game, a .desktop entry
/// and the icon on Linux; a folder with the game (its icon inside the executable) on Windows; an app bundle on macOS.
/// Each holds the licence and a short read-me.
/// </summary>
public sealed class Packager(string repository, string workFolder, string version, string icons)
{
    private string Templates => Path.Combine(repository, "tools", "Furrow.Release", "package");

    /// <summary>The archive's top folder, named for the game, its version and its target.</summary>
    public string FolderName(Target target) => $"furrow-{version}-{target.Rid}";

    /// <summary>Lays out <paramref name="published"/> for <paramref name="target"/> and writes the archive into <paramref name="outFolder"/>.</summary>
    public string Pack(Target target, string published, string outFolder)
    {
        var stage = Path.Combine(workFolder, "stage", target.Rid);
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        var root = Path.Combine(stage, FolderName(target));
        switch (target.Platform)
        {
            case Platform.Linux:
                CopyFolder(published, root);
                File.Copy(Path.Combine(icons, "furrow.png"), Path.Combine(root, "furrow.png"));
                WriteTemplate(Path.Combine("linux", "furrow.desktop"), Path.Combine(root, "furrow.desktop"));
                WriteTemplate(Path.Combine("linux", "README.txt"), Path.Combine(root, "README.txt"));
                break;
            case Platform.Windows:
                CopyFolder(published, root);
                WriteTemplate(Path.Combine("windows", "README.txt"), Path.Combine(root, "README.txt"), windowsLines: true);
                break;
            case Platform.MacOS:
                var contents = Path.Combine(root, "Furrow.app", "Contents");
                var macos = Path.Combine(contents, "MacOS");
                var resources = Path.Combine(contents, "Resources");
                CopyFolder(published, macos, except: "content");
                CopyFolder(Path.Combine(published, "content"), Path.Combine(resources, "content"));
                File.Copy(Path.Combine(icons, "furrow.icns"), Path.Combine(resources, "furrow.icns"));
                WriteTemplate(Path.Combine("macos", "Info.plist"), Path.Combine(contents, "Info.plist"));
                WriteTemplate(Path.Combine("macos", "README.txt"), Path.Combine(root, "README.txt"));
                break;
        }
        WriteTemplate("LICENSE.txt", Path.Combine(root, "LICENSE.txt"), windowsLines: target.Platform == Platform.Windows);

        Directory.CreateDirectory(outFolder);
        var archive = Path.Combine(outFolder, FolderName(target) + target.ArchiveExtension);
        File.Delete(archive);
        if (target.Platform == Platform.Windows) ZipFile.CreateFromDirectory(root, archive, CompressionLevel.SmallestSize, includeBaseDirectory: true);
        else WriteTarball(stage, archive, target);
        return archive;
    }

    /// <summary>A gzipped tarball in which the game and its native libraries keep their executable bit.</summary>
    private static void WriteTarball(string stage, string archive, Target target)
    {
        using var file = File.Create(archive);
        using var gzip = new GZipStream(file, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var path in Directory.EnumerateFileSystemEntries(stage, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(stage, path).Replace('\\', '/');
            if (Directory.Exists(path))
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, name + "/") { Mode = Executable });
                continue;
            }
            var isProgram = Path.GetFileName(path) == target.Executable || path.EndsWith(".so", StringComparison.Ordinal) ||
                            path.EndsWith(".dylib", StringComparison.Ordinal) || path.EndsWith(".desktop", StringComparison.Ordinal);
            using var data = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name)
            {
                Mode = isProgram ? Executable : Readable,
                ModificationTime = File.GetLastWriteTimeUtc(path),
                DataStream = data,
            });
        }
    }

    private const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Executable = Readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>A hand-written file of the package folder with its {version} filled in.</summary>
    private void WriteTemplate(string template, string to, bool windowsLines = false)
    {
        var text = File.ReadAllText(Path.Combine(Templates, template)).Replace("{version}", version, StringComparison.Ordinal);
        text = text.Replace("\r\n", "\n");
        if (windowsLines) text = text.Replace("\n", "\r\n");
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.WriteAllText(to, text);
    }

    /// <summary>
    /// Files of the runtime that a player never needs: the debugger's and crash-dump helpers, symbol reading, the
    /// stand-alone garbage collectors (the built-in one runs) and QUIC networking. The game runs, and reports its
    /// own crashes, without them.
    /// </summary>
    private static bool NeverUsed(string name) =>
        name.StartsWith("createdump", StringComparison.Ordinal)
        || name.Contains("mscordaccore", StringComparison.Ordinal)
        || name.Contains("mscordbi", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.DiaSymReader.Native", StringComparison.Ordinal)
        || name.StartsWith("clrgc", StringComparison.Ordinal) || name.StartsWith("libclrgc", StringComparison.Ordinal)
        || name.Contains("msquic", StringComparison.Ordinal);

    private static void CopyFolder(string from, string to, string? except = null)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (NeverUsed(Path.GetFileName(file))) continue;
            if (except != null && relative.StartsWith(except + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
