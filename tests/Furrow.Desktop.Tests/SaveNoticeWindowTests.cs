using Furrow.Engine.Store;
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>A game whose progress is not being kept says so on the screen, not only on the console.</summary>
public class SaveNoticeWindowTests
{
    [Fact]
    public void A_second_copy_on_the_same_save_folder_plays_on_and_shows_that_it_saves_nothing()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var shot = Path.Combine(dir, "menu.png");
        var script = Path.Combine(dir, "menu.txt");
        File.WriteAllLines(script,
        [
            "0 wait scene MainMenu",
            "0.5 click @Menu/StartPanel/Card/Go",   // the welcome's coins: a change this copy cannot keep
            "0 wait panel @Menu/MenuPanel",
            $"0.5 screenshot {shot}",
            "0.6 quit",
        ]);

        FurrowProcess.Result result;
        // This test plays the first copy: it holds the save folder while the game starts on it.
        using (var first = (SqliteSettingsStore)SqliteSettingsStore.Open(dir, _ => { }))
        {
            first.SetInt("levels", 5);
            result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", dir],
                new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" });
        }

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        Assert.Contains("another copy of Furrow is already using", result.Errors);
        var menu = PngImage.Read(shot);
        var (r, g, b) = Rgb(menu.Pixel(menu.Width / 2, (int)(menu.Height * 0.012)));
        Assert.True(r > g + 50 && r > b + 50, $"no notice across the top of the screen: {r},{g},{b}");

        using var store = (SqliteSettingsStore)SqliteSettingsStore.Open(dir, _ => { });
        Assert.Equal((5, 0, 0), (store.GetInt("levels"), store.GetInt("startpanel"), store.GetInt("coins")));
    }
}
