/*
 * Plays a small scene in the real game under an input script and compares a screenshot from before
 * the press with one from after it. Each entry of Presses supplies the script lines for one way of
 * pressing, while the scene, the timing of the pictures and the checks are shared. IsReddish tells
 * the crate from grass and sky.
 */
namespace Furrow.Desktop.Tests;

/// <summary>
/// Input through the real window: a scripted click, or arrow and Enter keys, press a button whose click
/// raises a box in the 3D view. The scene is written into the test's own copy of the content folder.
/// </summary>
public class WindowInputTests
{
    /// <summary>
    /// The scene text below spells this name out again, so change both together. It also forms the
    /// file name, the --scene argument and the script's wait line.
    /// </summary>
    private const string SceneName = "InputForWindowTest";

    /// <summary>
    /// The sampled pixels in the test depend on the camera's place, tilt and field of view and on
    /// the crate's size and heights. Changing any of these means finding new sample points.
    /// </summary>
    private const string Scene = """
        {
          "scene": "InputForWindowTest",
          "materials": { "crate": { "color": "#d04020" }, "field": { "color": "#4a8c3a" } },
          "render": { "sky": "#5a9be6", "horizon": "#dcecff" },
          "objects": [
            { "name": "Cam", "pos": [0, 2, -8], "rot": [5, 0, 0], "camera": { "fov": 60 } },
            { "name": "Ground", "mesh": { "shape": "plane", "material": "field", "size": [100, 1, 100] } },
            { "name": "Crate", "pos": [0, 0.5, 0],
              "mesh": { "shape": "box", "material": "crate", "size": [1.5, 1.5, 1.5] },
              "animator": { "default": "", "clips": { "rise": { "loop": false, "keys": [
                { "t": 0, "pos": [0, 0.5, 0] }, { "t": 0.2, "pos": [0, 3.2, 0] } ] } } } },
            { "name": "Canvas", "canvas": {}, "children": [
              { "name": "Raise", "ui": { "anchor": "bottom", "rect": [0, -40, 300, 80] },
                "image": { "color": "#3a7d2c", "sprite": "round" },
                "text": { "text": "Raise", "size": 34, "color": "#ffffff" },
                "button": { "onClick": [ { "target": "@Crate", "call": "Play", "arg": "rise" } ] } } ] }
          ]
        }
        """;

    public static TheoryData<string, string[]> Presses => new()
    {
        { "mouse click", ["1.0 click @Canvas/Raise"] },
        { "mouse held then let go", ["1.0 mouse @Canvas/Raise down", "1.2 mouse @Canvas/Raise up"] },
        { "keyboard focus and Enter", ["1.0 key Down down", "1.05 key Down up", "1.1 key Enter down", "1.15 key Enter up"] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Pressing_the_button_raises_the_crate(string how, string[] press)
    {
        FurrowProcess.RequireDisplay();
        var dir = FurrowProcess.TempFolder();
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        var script = Path.Combine(dir, "press.txt");
        // The press has to fit between the two pictures. The latest release is at 1.2 and the rise
        // takes 0.2, so the crate is at rest well before 2.0.
        File.WriteAllLines(script, [$"0 wait scene {SceneName}", $"0.8 screenshot {before}", .. press, $"2.0 screenshot {after}", "2.1 quit"]);
        var content = FurrowProcess.CopyOfContent(dir);
        File.WriteAllText(Path.Combine(content, "scenes", $"{SceneName}.scene.json"), Scene);

        var result = FurrowProcess.Run(["--fixed-step", "--content", content, "--scene", SceneName, "--input-script", script, "--data-dir", dir]);

        Assert.True(result.ExitCode == 0, $"{how}: furrow exited {result.ExitCode}: {result.Errors}");
        var start = PngImage.Read(before);
        var end = PngImage.Read(after);
        // Where the crate stood, ground shows now; above it, the crate hides the sky.
        Assert.True(IsReddish(start.Pixel(640, 400)), $"{how}: no crate on the ground before the press");
        // The crate starts centred at height 0.5 and ends at 3.2. It is 1.5 tall, so the two
        // positions do not overlap and each sample point belongs to one of them.
        Assert.False(IsReddish(end.Pixel(640, 400)), $"{how}: the crate is still on the ground after the press");
        Assert.True(IsReddish(end.Pixel(640, 230)), $"{how}: the crate did not rise into view");
    }

    private static bool IsReddish(uint rgb)
    {
        int r = (int)(rgb >> 16), g = (int)((rgb >> 8) & 0xFF), b = (int)(rgb & 0xFF);
        // Ratios hold when light or shade scales the colour: the crate's 208, 64, 32 passes since
        // 64 * 1.6 = 102.4, while the field's 74, 140, 58 fails on green. The floor of 40 shuts
        // out near-black pixels such as 2, 1, 1, whose ratios mean little.
        return r > 40 && r > g * 1.6 && r > b * 1.6;
    }
}
