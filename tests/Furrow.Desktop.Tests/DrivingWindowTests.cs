namespace Furrow.Desktop.Tests;

/// <summary>The proving ground in the real window: the player backs the tractor onto the trolley, drives off over
/// the patches and on into the wall at the end of the track; the pictures show a scene that changed as it drove.</summary>
public class DrivingWindowTests
{
    [Fact]
    public void Tractor_drives_in_the_proving_ground_under_an_input_script()
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var script = Path.Combine(dir, "drive.txt");
        string Shot(string name) => Path.Combine(dir, name + ".png");
        File.WriteAllLines(script,
        [
            "# back onto the trolley's hitch, pull away over the patches, far view against the wall",
            $"0.4 screenshot {Shot("parked")}",
            "0.5 key S down",
            "2.3 key S up",
            "2.6 key W down",
            $"8.4 screenshot {Shot("driving")}",
            "8.5 key C down",
            "8.6 key C up",
            $"11.5 screenshot {Shot("far")}",
            "11.6 quit",
        ]);

        var result = FurrowProcess.Run(["--scene", "ProvingGround", "--fixed-step", "--input-script", script, "--data-dir", dir]);

        Assert.True(result.ExitCode == 0, $"furrow exited {result.ExitCode}: {result.Errors}");
        Assert.DoesNotContain("error in", result.Errors);
        var parked = PngImage.Read(Shot("parked"));
        var driving = PngImage.Read(Shot("driving"));
        var far = PngImage.Read(Shot("far"));
        foreach (var (name, image) in new[] { ("parked", parked), ("driving", driving), ("far", far) })
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.True(image.DistinctColours() >= 40, $"{name}: only {image.DistinctColours()} colours");
        }
        // Driving moved the view; the far view differs again from the near one.
        Assert.True(parked.DifferenceFrom(driving) > 0.1, $"parked and driving are {parked.DifferenceFrom(driving):P0} different");
        Assert.True(driving.DifferenceFrom(far) > 0.05, $"near and far views are {driving.DifferenceFrom(far):P0} different");
    }
}
