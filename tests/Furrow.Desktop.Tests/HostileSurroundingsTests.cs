/*
 * Starts the real game as a child process in surroundings broken on purpose, then checks its exit
 * code and what it wrote to standard error. Each test prepares the obstacle (a socket, a file
 * where a folder belongs, a FIFO, a read-only mount), passes it by argument or environment
 * variable to FurrowProcess.Run, and splits the errors with Lines so that Assert.Single can demand
 * one message. The read-only folder and damaged font tests expect the game to play on with exit
 * code 0, so they need a working display. The others expect a refusal with a code from 1 to 4.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Furrow.Engine.Tests.Store;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The game among things that do not work: a display that does not answer, a screenshot that cannot be
/// written, a data folder that is a file. Each stops or warns with one line and its own exit code, before any
/// window is opened, so these runs need no screen.
/// </summary>
public class HostileSurroundingsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_display_that_does_not_answer_ends_the_game_with_exit_code_2(bool somethingListens)
    {
        // A number from 4000 to 53999, picked at random to keep clear of real displays and of
        // other tests running at the same time. With no listener the connection fails at once;
        // with one it succeeds but no answer comes, so the game has to give up by itself.
        var number = 4000 + Random.Shared.Next(50000);
        var socketPath = $"/tmp/.X11-unix/X{number}";
        Assert.False(File.Exists(socketPath), $"{socketPath} is taken");
        // Linux's X library tries the abstract socket of that name first, so no file is left behind.
        using var silent = somethingListens ? Listen("\0" + socketPath) : null;

        var result = FurrowProcess.Run(["--quit-after", "1", "--data-dir", FurrowProcess.TempFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["FURROW_NO_ADS"] = "1" });

        Assert.Equal(2, result.ExitCode);
        // Only the part before the first semicolon is compared, which leaves the rest of the
        // message free to change.
        Assert.Equal($"furrow: the display ':{number}' does not answer", Assert.Single(Lines(result.Errors)).Split(';')[0]);
    }

    [Theory]
    [InlineData("{file}/shot.png", "is a file, not a folder")]
    [InlineData("{folder}", "it is a folder")]
    [InlineData("/proc/furrow-shot.png", "/proc/furrow-shot.png")]
    public void A_screenshot_that_cannot_be_written_ends_the_game_with_exit_code_1(string target, string reason)
    {
        var folder = FurrowProcess.TempFolder();
        var file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "");
        // Attributes take constants only, so the temporary paths are filled in here.
        // "{file}/shot.png" becomes a path whose parent is the file "taken", "{folder}" names the
        // folder itself, and the /proc path has nothing to replace.
        var path = target.Replace("{file}", file).Replace("{folder}", folder);

        var result = FurrowProcess.Run(["--quit-after", "1", "--screenshot", path, "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = ":0" });

        // Code 1, not the 2 of a display that does not answer: the bad path has to be what ends
        // the run.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(reason, Assert.Single(Lines(result.Errors)));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_said_once()
    {
        var file = Path.Combine(FurrowProcess.TempFolder(), "saves");
        File.WriteAllText(file, "not a folder");

        // The unknown scene ends the run with code 3, after the data folder has been looked at.
        var result = FurrowProcess.Run(["--data-dir", file, "--scene", "NoSuchScene"], new Dictionary<string, string?> { ["DISPLAY"] = ":0" });

        Assert.Equal(3, result.ExitCode);
        // Filtered by the path, because the missing scene may have a line of its own.
        var line = Assert.Single(Lines(result.Errors), l => l.Contains(file));
        Assert.Contains("it is a file, not a folder", line);
        // The player's file must come through with its content untouched.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [MountFact]
    public void A_read_only_data_folder_is_said_once()
    {
        FurrowProcess.RequireDisplay();
        using var mount = ScratchMount.Create(kilobytes: 4096);
        var data = Path.Combine(mount.Path, "saves");
        var noAds = new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" };
        // The first run, while the mount still takes writes, lets the game set up its data folder.
        // The second run then meets existing data that it cannot change, not a folder it cannot
        // create.
        Assert.Equal(0, FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--quit-after", "2", "--data-dir", data], noAds).ExitCode);
        mount.MakeReadOnly();

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--quit-after", "3", "--data-dir", data], noAds);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        // The store says the folder takes no writes; the analytics file beside it must not say it again.
        var line = Assert.Single(Lines(result.Errors), l => l.Contains(data));
        Assert.Contains("changes will not be saved", line);
    }

    /// <summary>Displays the window library once crashed on without a word: each is told in one line before it is touched.</summary>
    [Theory]
    [InlineData("-extension GLX -screen 0 1280x720x24", "has no OpenGL")]
    [InlineData("-screen 0 1280x720x8", "has no OpenGL")]
    public void A_display_that_cannot_hold_the_window_ends_the_game_with_exit_code_4(string screen, string reason)
    {
        // Without Xvfb the test returns early and counts as passed.
        if (!File.Exists("/usr/bin/Xvfb")) return;
        var number = 4000 + Random.Shared.Next(50000);
        using var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{number} -nolisten tcp {screen}")
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
        try
        {
            // Waits for the server's socket to appear, at most 200 times 50 ms, or 10 seconds.
            // Starting the game sooner would give exit code 2 for a display that does not answer,
            // in place of 4.
            for (var i = 0; i < 200 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(50);

            var result = FurrowProcess.Run(["--quit-after", "1", "--data-dir", FurrowProcess.TempFolder()],
                new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["FURROW_NO_ADS"] = "1" });

            Assert.Equal(4, result.ExitCode);
            Assert.Contains(reason, Assert.Single(Lines(result.Errors)));
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the server running.
            server.Kill();
        }
    }

    [Fact]
    public void A_wayland_display_alone_is_told_in_one_line_with_exit_code_2()
    {
        var result = FurrowProcess.Run(["--quit-after", "1", "--data-dir", FurrowProcess.TempFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" });

        Assert.Equal(2, result.ExitCode);
        // The expected text is taken from DisplayCheck itself, so rewording the message needs no
        // change here.
        Assert.Equal(Cli.DisplayCheck.WaylandOnlyMessage, Assert.Single(Lines(result.Errors)));
    }

    [Fact]
    public void A_long_display_name_is_cut_in_its_line()
    {
        var result = FurrowProcess.Run(["--quit-after", "1", "--data-dir", FurrowProcess.TempFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = ":" + new string('9', 10_000) });

        Assert.Equal(2, result.ExitCode);
        // The name alone is 10,001 characters long, so a line under 300 shows that it was cut.
        Assert.True(Assert.Single(Lines(result.Errors)).Length < 300, result.Errors);
    }

    /// <summary>Things that are not plain files, where the game reads a file: each refused in one line, none read.</summary>
    [Theory]
    [InlineData("scene fifo", 3, "a FIFO, not a plain file")]
    [InlineData("scene link to /dev/zero", 3, "leads outside the folder")]
    [InlineData("script fifo", 1, "a FIFO, not a plain file")]
    [InlineData("script /dev/zero", 1, "a character device, not a plain file")]
    [InlineData("quit-after without a value", 1, "--quit-after")]
    [InlineData("empty content", 1, "--content needs a folder")]
    public void What_is_not_a_plain_file_or_a_value_is_refused_in_one_line(string kind, int exitCode, string reason)
    {
        // mkfifo and /dev/zero are needed below, so on other systems the test passes without
        // checking.
        if (!OperatingSystem.IsLinux()) return;
        var dir = FurrowProcess.TempFolder();
        string[] arguments = ["--quit-after", "1", "--data-dir", dir];
        switch (kind)
        {
            case "scene fifo":
            case "scene link to /dev/zero":
                var content = FurrowProcess.CopyOfContent(dir);
                // No --scene argument is given, so these two cases rely on the game reading the
                // Splash scene by itself. The damage is done to a copy of the content, never to
                // the repository's own.
                var scene = Path.Combine(content, "scenes", "Splash.scene.json");
                File.Delete(scene);
                // Opening a FIFO that has no writer blocks, and /dev/zero has no end, so a game
                // that simply read either one would hang.
                if (kind == "scene fifo") Process.Start("mkfifo", scene)!.WaitForExit();
                else File.CreateSymbolicLink(scene, "/dev/zero");
                arguments = [.. arguments, "--content", content];
                break;
            case "script fifo":
                var fifo = Path.Combine(dir, "script");
                Process.Start("mkfifo", fifo)!.WaitForExit();
                arguments = [.. arguments, "--input-script", fifo];
                break;
            case "script /dev/zero": arguments = [.. arguments, "--input-script", "/dev/zero"]; break;
            // Replaces the arguments instead of adding to them: --quit-after must come last to be
            // left without a value.
            case "quit-after without a value": arguments = ["--data-dir", dir, "--quit-after"]; break;
            case "empty content": arguments = [.. arguments, "--content", ""]; break;
        }

        // The shorter timeout bounds a run that hangs on one of these inputs.
        var result = FurrowProcess.Run(arguments, new Dictionary<string, string?> { ["DISPLAY"] = ":0" }, timeoutSeconds: 60);

        Assert.Equal(exitCode, result.ExitCode);
        Assert.Contains(reason, Assert.Single(Lines(result.Errors)));
    }

    /// <summary>A font the window library would crash on (empty, cut, a FIFO) is named in one line; the text uses the built-in font.</summary>
    [Theory]
    [InlineData("empty", "it is empty")]
    [InlineData("cut", "past the end")]
    [InlineData("fifo", "a FIFO, not a plain file")]
    public void A_font_that_cannot_be_used_is_named_and_the_game_plays_on(string damage, string reason)
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var content = FurrowProcess.CopyOfContent(dir);
        var font = Path.Combine(content, "fonts", "DejaVuSans.ttf");
        var bytes = File.ReadAllBytes(font);
        // The file has to go first, because mkfifo fails on a path that exists.
        File.Delete(font);
        switch (damage)
        {
            case "empty": File.WriteAllBytes(font, []); break;
            // Keeps the first third of the bytes, so the start of the font is intact while data it
            // refers to lies beyond the end of the file.
            case "cut": File.WriteAllBytes(font, bytes[..(bytes.Length / 3)]); break;
            default: Process.Start("mkfifo", font)!.WaitForExit(); break;
        }

        var result = FurrowProcess.Run(["--fixed-step", "--quit-after", "1", "--content", content, "--data-dir", dir],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" });

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var line = Assert.Single(Lines(result.Errors), l => l.Contains("DejaVuSans.ttf"));
        Assert.Contains(reason, line);
        Assert.Contains("built-in font", line);
    }

    /// <summary>
    /// Drops blank lines and trims the rest, so a closing newline does not count as a message:
    /// "a\n\n" gives the one entry "a".
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>An X socket that takes connections and never says a word, as a hung X server does.</summary>
    private static Socket Listen(string path)
    {
        // Accept is not called: the system completes up to the backlog of connections on its own,
        // and the client then waits for a reply that does not come. A path starting with a NUL
        // character is an abstract socket name, with no file on disk. The caller owns the socket
        // and must keep it open during the run.
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        socket.Listen(8);
        return socket;
    }
}
