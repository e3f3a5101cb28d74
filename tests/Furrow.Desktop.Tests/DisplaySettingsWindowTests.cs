using Furrow.Engine.Store;

namespace Furrow.Desktop.Tests;

/// <summary>The saved window size opens the window, and the Display panel's choice resizes it and is kept.</summary>
public class DisplaySettingsWindowTests
{
    [Fact]
    public void SavedWindowSize_OpensTheWindow_AndTheDisplayPanelResizesIt()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        // Written and closed before the game starts, because the game opens the same folder
        // through --data-dir.
        var store = SqliteSettingsStore.Open(dir, _ => { });
        store.SetInt("display.width", 960);
        store.SetInt("display.height", 540);
        (store as IDisposable)?.Dispose();
        var script = Path.Combine(dir, "display.txt");
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        // Window pixels of the 960 x 540 window: the welcome card's button, Settings, Display, the size row.
        File.WriteAllLines(script,
        [
            $"0.5 screenshot {before}",
            "1.0 click 480 385",
            "1.5 click 195 361",
            "2.0 click 318 456",
            "2.5 click 580 184",
            $"3.5 screenshot {after}",
            "3.6 quit",
        ]);

        var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--input-script", script, "--data-dir", dir]);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        var first = PngImage.Read(before);
        // The scripted clicks are window pixels, so they depend on this starting size.
        Assert.Equal((960, 540), (first.Width, first.Height));
        var second = PngImage.Read(after);
        Assert.Equal((1280, 720), (second.Width, second.Height));
        // Reopened after the process has ended, so the new size must have reached the disk.
        var saved = SqliteSettingsStore.Open(dir, _ => { });
        Assert.Equal((1280, 720), (saved.GetInt("display.width"), saved.GetInt("display.height")));
        (saved as IDisposable)?.Dispose();
    }

    /// <summary>
    /// A saved fullscreen at 1280 x 720 on a screen that cannot change its resolution (a virtual one, some
    /// laptops' panels): the window covers the screen, and the screenshot is the whole screen, not a corner of it.
    /// </summary>
    [Fact]
    public void FullscreenTheScreenCannotSwitchTo_IsScreenshotWhole()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return;
        var dir = FurrowProcess.TempFolder();
        var store = SqliteSettingsStore.Open(dir, _ => { });
        store.SetInt("display.mode", 2);
        (store as IDisposable)?.Dispose();
        var number = 4000 + Random.Shared.Next(50000);
        using var server = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/Xvfb", $":{number} -nolisten tcp -screen 0 1600x900x24")
            { RedirectStandardError = true, RedirectStandardOutput = true })!;
        try
        {
            for (var i = 0; i < 200 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(50);
            var shot = Path.Combine(dir, "full.png");

            var result = FurrowProcess.Run(["--fixed-step", "--scene", "MainMenu", "--screenshot", shot, "--quit-after", "1", "--data-dir", dir],
                new Dictionary<string, string?> { ["DISPLAY"] = $":{number}", ["FURROW_NO_ADS"] = "1" });

            Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
            var image = PngImage.Read(shot);
            Assert.Equal((1600, 900), (image.Width, image.Height));
            Assert.True(image.DistinctColours() >= 40, $"only {image.DistinctColours()} colours");
        }
        finally
        {
            server.Kill();
        }
    }
}
