/*
 * Checks which camera Camera.Current picks for a world. Each table row makes one change to three
 * cameras of depths 1, 2 and 2 and names the winner; a second test asks while a batch is still
 * open.
 */
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Rendering;

public class CameraTests
{
    public static TheoryData<string, string> Views => new()
    {
        // what happens to the cameras "A" (depth 1), "B" (depth 2), "C" (depth 2, made after B), which one is drawn from
        { "all on", "B" },
        { "B switched off", "C" },
        { "B's object switched off", "C" },
        { "B and C switched off", "A" },
        { "B switched off and on again", "B" },
        { "C raised", "C" },
        { "all switched off", "" },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Current_IsTheSwitchedOnCameraOfHighestDepth_TheFirstMadeOnATie(string what, string drawn)
    {
        var world = new World { RethrowErrors = true };
        var a = Make(world, "A", 1f);
        var b = Make(world, "B", 2f);
        var c = Make(world, "C", 2f);
        // "all on" matches no case, so that row tests the cameras untouched.
        switch (what)
        {
            case "B switched off": b.Enabled = false; break;
            case "B's object switched off": b.Object.SetActive(false); break;
            case "B and C switched off": b.Enabled = c.Enabled = false; break;
            // B beats C again, so a tie goes by the order of making, not by which was switched on
            // last.
            case "B switched off and on again": b.Enabled = false; b.Enabled = true; break;
            case "C raised": c.Depth = 3f; break;
            case "all switched off": a.Enabled = b.Enabled = c.Enabled = false; break;
        }
        // With no camera on, Current gives null, which becomes the empty string of the last row.
        Assert.Equal(drawn, Camera.Current(world)?.Object.Name ?? "");
    }

    [Fact]
    public void Current_CountsACameraMadeInABatch_BeforeItWakes()
    {
        var world = new World { RethrowErrors = true };
        Make(world, "Old", 1f);
        world.BeginBatch();
        Make(world, "New", 2f);
        // New already outranks Old, 2 to 1, and closing the batch must not change the answer.
        Assert.Equal("New", Camera.Current(world)?.Object.Name);
        world.EndBatch();
        Assert.Equal("New", Camera.Current(world)?.Object.Name);
    }

    private static Camera Make(World world, string name, float depth)
    {
        var camera = world.CreateObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }
}
