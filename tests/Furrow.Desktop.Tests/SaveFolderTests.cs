/*
 * Runs the game as a process with chosen arguments and environment, then looks on disk for
 * settings.db to learn which folder it used. Exit code 3 and the scene message show that the run
 * ended at the missing scene and not earlier.
 */
namespace Furrow.Desktop.Tests;

/// <summary>Where the game keeps its saves. A scene name that does not exist stops the game right after the
/// store opens and before any window, so these runs need no screen.</summary>
public class SaveFolderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Saves_go_to_the_folder_given_by_option_or_environment(bool byOption)
    {
        var folder = Path.Combine(FurrowProcess.TempFolder(), "saves");
        var elsewhere = Path.Combine(FurrowProcess.TempFolder(), "xdg");
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = ":0",
            ["XDG_DATA_HOME"] = elsewhere,
            ["FURROW_DATA_DIR"] = byOption ? null : folder,
        };
        string[] args = byOption ? ["--data-dir", folder, "--scene", "NoSuchScene"] : ["--scene", "NoSuchScene"];

        var result = FurrowProcess.Run(args, environment);

        Assert.Equal(3, result.ExitCode);
        Assert.Contains("no scene named 'NoSuchScene'", result.Errors);
        Assert.True(File.Exists(Path.Combine(folder, "settings.db")), $"no settings.db in {folder}: {result.Errors}");
        // The XDG folder is offered in both cases, so this proves that the explicit choice
        // replaces it. The "furrow" subfolder is where the default would put the saves.
        Assert.False(Directory.Exists(Path.Combine(elsewhere, "furrow")), "the XDG data folder was used as well");
    }

    [Fact]
    public void Without_a_choice_saves_go_to_the_xdg_data_folder()
    {
        var xdg = FurrowProcess.TempFolder();
        var result = FurrowProcess.Run(["--scene", "NoSuchScene"],
            new Dictionary<string, string?> { ["DISPLAY"] = ":0", ["XDG_DATA_HOME"] = xdg, ["FURROW_DATA_DIR"] = null });

        Assert.Equal(3, result.ExitCode);
        Assert.True(File.Exists(Path.Combine(xdg, "furrow", "settings.db")), result.Errors);
    }
}
