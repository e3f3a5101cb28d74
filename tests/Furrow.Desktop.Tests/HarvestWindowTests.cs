using Furrow.Engine.Store;
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Story level 5 in the real window, played from the menu with the mouse and the keyboard only: the harvester
/// is driven up the main road and into the finish zone by the wheat field, and the level's complete panel shows.
/// </summary>
public class HarvestWindowTests
{
    // Where the level begins, on the script's clock: the level tile is clicked at 5.2 s and the menu's notice
    // and loading screen take their fixed time before the first frame of the level.
    private const float LevelStart = LevelTileClick + 1.9f;
    private const float LevelTileClick = 5.2f;

    private static string At(float levelSeconds, string action) =>
        $"{(LevelStart + levelSeconds).ToString("F2", System.Globalization.CultureInfo.InvariantCulture)} {action}";

    [Fact]
    public void Level_five_is_driven_to_the_finish_from_the_menu_and_completes()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // A player who has opened the first five levels and seen the welcome panel.
        var data = Path.Combine(dir, "data");
        var store = SqliteSettingsStore.Open(data, _ => { });
        store.SetInt("levels", 5);
        store.SetInt("startpanel", 1);
        (store as IDisposable)?.Dispose();
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script,
        [
            "1.0 click 260 482",          // Settings
            "1.6 click 572 379",          // Low quality: the virtual screen of a test machine draws slowly
            "1.8 click 640 609",          // Done
            "2.6 click 260 306",          // Play
            "4.0 click 1133 648",         // Next, in the showroom
            "4.4 click 290 390",          // the story mode card
            $"{LevelTileClick:F1} click 901 340",   // level 5
            // The cutscene hands the controls back after about 6 s; then up the road, left at its end, into the zone.
            At(7.0f, "key Up down"),
            At(12.0f, $"screenshot {Shot("road")}"),
            At(24.6f, "key Left down"),
            At(27.8f, "key Left up"),
            At(31.0f, "key Up up"),
            At(31.0f, $"screenshot {Shot("arrived")}"),
            // 4 s of finishing view, 3 s of advert break, then the complete panel.
            At(40.0f, $"screenshot {Shot("completed")}"),
            At(40.2f, "quit"),
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", data],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 900);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var road = PngImage.Read(Shot("road"));
        var arrived = PngImage.Read(Shot("arrived"));
        var completed = PngImage.Read(Shot("completed"));
        Assert.True(road.DifferenceFrom(arrived) > 0.1, "the harvester went nowhere");
        var (cr, cg, cb) = Rgb(completed.Pixel(420, 176));
        Assert.True(cg > cr + 40 && cg > cb + 40, $"no green complete ribbon: {cr},{cg},{cb}");
        var (kr, kg, kb) = Rgb(completed.Pixel(450, 540));
        Assert.True(kr > 200 && kg > 190 && kb > 150, $"no complete card: {kr},{kg},{kb}");
    }
}
