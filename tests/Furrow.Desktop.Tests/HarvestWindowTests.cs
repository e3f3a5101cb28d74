using Furrow.Engine.Store;
using static Furrow.Desktop.Tests.PngImage;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Story level 5 in the real window, played from the menu with the mouse and the keyboard only: the harvester
/// is driven up the main road and into the finish zone by the wheat field, and the level's complete panel shows.
/// </summary>
public class HarvestWindowTests
{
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
            "0 wait scene MainMenu",
            "0 wait panel @Menu/MenuPanel",
            .. MenuWalk.LowDetail,
            .. MenuWalk.ToStoryLevel(5),
            // From the level's first frame: the cutscene hands the controls back after about 6 s; then up the
            // road, left at its end, into the zone.
            "7.0 key Up down",
            $"12.0 screenshot {Shot("road")}",
            "24.0 key Left down", // the keys ease the wheels in, so the turn starts a little before the road's end
            "28.0 key Left up",
            "31.0 key Up up",
            $"31.0 screenshot {Shot("arrived")}",
            // 4 s of finishing view, 3 s of advert break, then the complete panel.
            "0 wait panel @Hud/CompletePanel",
            $"0.5 screenshot {Shot("completed")}",
            "0.7 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", data],
            new Dictionary<string, string?> { ["FURROW_NO_ADS"] = "1" }, timeoutSeconds: 900);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var road = PngImage.Read(Shot("road"));
        var arrived = PngImage.Read(Shot("arrived"));
        var completed = PngImage.Read(Shot("completed"));
        Assert.True(road.DifferenceFrom(arrived) > 0.1, "the harvester went nowhere");
        var (cr, cg, cb) = Rgb(completed.Pixel(ScreenLayout.At("GamePlay", "Hud/CompletePanel/Card/Ribbon", 0.05f, 0.5f)));
        Assert.True(cg > cr + 40 && cg > cb + 40, $"no green complete ribbon: {cr},{cg},{cb}");
        var (kr, kg, kb) = Rgb(completed.Pixel(ScreenLayout.At("GamePlay", "Hud/CompletePanel/Card", 0.16f, 0.925f)));
        Assert.True(kr > 200 && kg > 190 && kb > 150, $"no complete card: {kr},{kg},{kb}");
    }
}
