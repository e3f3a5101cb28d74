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
        var number = 4000 + Random.Shared.Next(50000);
        var socketPath = $"/tmp/.X11-unix/X{number}";
        Assert.False(File.Exists(socketPath), $"{socketPath} is taken");
        // Linux's X library tries the abstract socket of that name first, so no file is left behind.
        using var silent = somethingListens ? Listen("\0" + socketPath) : null;

        var result = FurrowProcess.Run(["--quit-after", "1", "--data-dir", FurrowProcess.TempFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["FURROW_NO_ADS"] = "1" });

        Assert.Equal(2, result.ExitCode);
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
        var path = target.Replace("{file}", file).Replace("{folder}", folder);

        var result = FurrowProcess.Run(["--quit-after", "1", "--screenshot", path, "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = ":0" });

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(reason, Assert.Single(Lines(result.Errors)));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_said_once()
    {
        var file = Path.Combine(FurrowProcess.TempFolder(), "saves");
        File.WriteAllText(file, "not a folder");

        var result = FurrowProcess.Run(["--data-dir", file, "--scene", "NoSuchScene"], new Dictionary<string, string?> { ["DISPLAY"] = ":0" });

        Assert.Equal(3, result.ExitCode);
        var line = Assert.Single(Lines(result.Errors), l => l.Contains(file));
        Assert.Contains("it is a file, not a folder", line);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [MountFact]
    public void A_read_only_data_folder_is_said_once()
    {
        FurrowProcess.RequireDisplay();
        using var mount = ScratchMount.Create(kilobytes: 4096);
        var data = Path.Combine(mount.Path, "saves");
        var noAds = new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" };
        Assert.Equal(0, FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--quit-after", "2", "--data-dir", data], noAds).ExitCode);
        mount.MakeReadOnly();

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--quit-after", "3", "--data-dir", data], noAds);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        // The store says the folder takes no writes; the analytics file beside it must not say it again.
        var line = Assert.Single(Lines(result.Errors), l => l.Contains(data));
        Assert.Contains("changes will not be saved", line);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>An X socket that takes connections and never says a word, as a hung X server does.</summary>
    private static Socket Listen(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        socket.Listen(8);
        return socket;
    }
}
