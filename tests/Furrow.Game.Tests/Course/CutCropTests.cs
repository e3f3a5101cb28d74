/*
 * Checks that a crop shrinks to stubble when its patch loses the crop tag, and keeps its full
 * height while the tag stays.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Game.Course;

namespace Furrow.Game.Tests.Course;

public sealed class CutCropTests
{
    [Theory]
    [InlineData("YellowWheat", 0.9f, 0.45f)]
    [InlineData("Untagged", 0.2f, 0.1f)]
    public void Crop_FallsToStubbleOnItsFootOnlyOnceItsPatchHasCounted(string tagAfterWork, float height, float centre)
    {
        var world = new World { RethrowErrors = true };
        var patch = world.CreateObject("Patch");
        patch.Tag = "YellowWheat";
        var crop = patch.AddComponent<MeshRenderer>();
        crop.Size = new Vector3(1.9f, 0.9f, 2.4f);
        crop.Offset = new Vector3(0f, 0.45f, 0f);
        patch.AddComponent<CutCrop>().StubbleHeight = 0.2f;
        world.Run(0.2f);

        patch.Tag = tagAfterWork;
        world.Run(0.2f);

        Assert.Equal(height, crop.Size.Y, 4);
        // The foot is the centre minus half the height: 0.45 - 0.45 = 0 before and 0.1 - 0.1 = 0
        // after. With the centre left at 0.45, the stubble would float at 0.35.
        Assert.Equal(centre, crop.Offset.Y, 4);
    }
}
