using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Raylib_cs;

namespace Furrow.Release;

/// <summary>
/// Proves a Linux archive starts as a player gets it: unpacked into an empty folder, run with no dotnet on PATH, no
/// DOTNET_ROOT and (as root, where mount namespaces are allowed) the machine's own .NET hidden from it, through the
/// welcome card to the title screen, whose screenshot is checked, and out with exit code 0. Needs a display.
/// </summary>
public sealed class SmokeRun(string version, Action<string> say)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);

    public void Check(string archive)
    {
        var folder = Path.Combine(Path.GetTempPath(), "furrow-release-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        say($"smoke: unpacking {Path.GetFileName(archive)} into {folder}");
        using (var file = File.OpenRead(archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, folder, overwriteFiles: false);
        var game = Directory.GetDirectories(folder).Single();
        foreach (var needed in new[] { "furrow", "libraylib.so", "content/scenes", "furrow.desktop", "furrow.png", "LICENSE.txt", "README.txt" })
            if (!File.Exists(Path.Combine(game, needed)) && !Directory.Exists(Path.Combine(game, needed)))
                throw new ReleaseException($"the archive has no {needed}");

        var home = Path.Combine(folder, "home");
        var shot = Path.Combine(folder, "title.png");
        var script = Path.Combine(folder, "title.txt");
        File.WriteAllLines(script,
        [
            "0 wait scene MainMenu",
            "0.5 click @Menu/StartPanel/Card/Go",
            "0 wait panel @Menu/MenuPanel",
            $"0.5 screenshot {shot}",
            "0.6 quit",
        ]);

        say(CanHideDotnet() ? "smoke: the machine's .NET is hidden from the game" : "smoke: the machine's .NET cannot be hidden here; PATH and DOTNET_ROOT are empty");
        var versionRun = Run(game, home, ["--version"]);
        if (versionRun.Code != 0 || versionRun.Output.Trim() != $"furrow {version}")
            throw new ReleaseException($"furrow --version said '{versionRun.Output.Trim()}' (exit {versionRun.Code}), not 'furrow {version}': {versionRun.Errors}");

        var run = Run(game, home, ["--fixed-step", "--input-script", script]);
        if (run.Code != 0) throw new ReleaseException($"the unpacked game exited {run.Code}: {run.Errors}");
        if (!File.Exists(shot)) throw new ReleaseException($"the unpacked game left no screenshot: {run.Errors}");
        CheckTitleScreen(shot);
        if (!File.Exists(Path.Combine(home, ".local", "share", "furrow", "furrow.log")))
            throw new ReleaseException("the unpacked game wrote no log file to its data folder");
        say($"smoke: {Path.GetFileName(archive)} started without .NET, showed the title screen and exited 0");
        Directory.Delete(folder, recursive: true);
    }

    private sealed record Result(int Code, string Output, string Errors);

    private Result Run(string game, string home, IReadOnlyList<string> arguments)
    {
        var executable = Path.Combine(game, "furrow");
        // Hiding the machine's .NET needs a mount namespace; without one the empty PATH and environment still hold.
        var hide = CanHideDotnet();
        var start = hide ? new ProcessStartInfo("/usr/bin/unshare") : new ProcessStartInfo(executable);
        if (hide)
        {
            var empty = Path.Combine(home, "..", "empty");
            Directory.CreateDirectory(empty);
            foreach (var a in new[] { "--mount", "--", "/bin/sh", "-c", "/bin/mount --bind \"$0\" /usr/share/dotnet && exec \"$@\"", Path.GetFullPath(empty), executable })
                start.ArgumentList.Add(a);
        }
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = game;
        foreach (var key in start.Environment.Keys.ToList())
            if (key.StartsWith("DOTNET", StringComparison.OrdinalIgnoreCase) || key.StartsWith("FURROW", StringComparison.Ordinal) || key == "PATH")
                start.Environment.Remove(key);
        // A PATH with nothing on it: no dotnet (nor anything else) can be found through it.
        var nothing = Path.Combine(home, "..", "bin");
        Directory.CreateDirectory(nothing);
        start.Environment["PATH"] = Path.GetFullPath(nothing);
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new ReleaseException($"the unpacked game did not finish in {Patience.TotalSeconds:F0} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>True where a mount namespace can lay an empty folder over the machine's .NET (root, and a sandbox that allows it).</summary>
    private static bool CanHideDotnet()
    {
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/unshare") || !Directory.Exists("/usr/share/dotnet")) return false;
        try
        {
            var probe = new ProcessStartInfo("/usr/bin/unshare") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "--mount", "--", "/bin/mount", "--bind", "/tmp", "/usr/share/dotnet" }) probe.ArgumentList.Add(a);
            using var process = Process.Start(probe)!;
            process.WaitForExit(10_000);
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The title screen: the whole window drawn in many shades, and the gold Play button where the menu puts it.</summary>
    private static void CheckTitleScreen(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            if (image.Width != 1280 || image.Height != 720)
                throw new ReleaseException($"the screenshot is {image.Width} x {image.Height}, not the 1280 x 720 window");
            var shades = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 3)
                for (var x = 0; x < image.Width; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    shades.Add(c.R << 16 | c.G << 8 | c.B);
                }
            if (shades.Count < 40) throw new ReleaseException($"the title screen has only {shades.Count} colours: it was not drawn");
            // The middle of the Play button, clear of its label and icon.
            long r = 0, g = 0, b = 0, n = 0;
            for (var y = 272; y < 290; y++)
                for (var x = 360; x < 440; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    r += c.R;
                    g += c.G;
                    b += c.B;
                    n++;
                }
            (r, g, b) = (r / n, g / n, b / n);
            if (!(r > 200 && g is > 140 and < 220 && b < 110))
                throw new ReleaseException($"no gold Play button on the title screen (its place is {r}, {g}, {b})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
