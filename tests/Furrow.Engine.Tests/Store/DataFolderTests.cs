/*
 * Checks which folder DataFolder.Resolve returns for a given command line value, environment and
 * platform. The theory feeds the rows of Cases through a dictionary and a stubbed folder lookup,
 * so its outcome does not depend on variables set on the machine. The fact passes only a relative
 * path and measures the result against the current directory.
 */
using Furrow.Engine.Store;

namespace Furrow.Engine.Tests.Store;

public sealed class DataFolderTests
{
    private const string Home = "/home/ann";
    private const string AppData = "/appdata/local";

    public static TheoryData<string, string?, string?, string?, bool, string> Cases => new()
    {
        // case, --data-dir, FURROW_DATA_DIR, XDG_DATA_HOME, Linux?, expected folder
        { "command line wins over everything", "/games/saves", "/env/saves", "/xdg", true, "/games/saves" },
        { "environment when no command line", null, "/env/saves", "/xdg", true, "/env/saves" },
        { "blank command line is not given", "  ", "/env/saves", null, true, "/env/saves" },
        { "XDG_DATA_HOME on Linux", null, null, "/xdg", true, "/xdg/furrow" },
        { "blank environment is not given", null, "", "/xdg", true, "/xdg/furrow" },
        { "relative XDG_DATA_HOME is ignored", null, null, "relative/data", true, Home + "/.local/share/furrow" },
        { "home fallback on Linux", null, null, null, true, Home + "/.local/share/furrow" },
        { "app data elsewhere", null, null, "/xdg", false, AppData + "/Furrow" },
        { "command line elsewhere", "/games/saves", null, null, false, "/games/saves" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_picks_the_folder_in_order_of_precedence(
        string @case, string? commandLine, string? furrowDataDir, string? xdgDataHome, bool isLinux, string expected)
    {
        // A null entry reads the same as an unset variable, because GetValueOrDefault returns null
        // for both.
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = furrowDataDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["HOME"] = Home,
        };

        // A folder built from any special folder but LocalApplicationData starts with /wrong and
        // fails the comparison below.
        var folder = DataFolder.Resolve(commandLine, name => environment.GetValueOrDefault(name), isLinux,
            special => special == Environment.SpecialFolder.LocalApplicationData ? AppData : "/wrong");

        // GetFullPath puts the expected path in the platform's own form; on Windows "/games/saves"
        // gains a drive letter.
        Assert.True(Path.GetFullPath(expected) == folder, $"{@case}: got {folder}");
    }

    [Fact]
    public void A_relative_command_line_folder_becomes_absolute()
    {
        var folder = DataFolder.Resolve("saves");

        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), folder);
    }
}
