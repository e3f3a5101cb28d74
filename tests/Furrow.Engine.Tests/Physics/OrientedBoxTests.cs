using System.Numerics;
using Furrow.Engine.Physics;

namespace Furrow.Engine.Tests.Physics;

public class OrientedBoxTests
{
    [Fact]
    public void Overlaps_GivesOneAnswerEitherWayRound_WhenTheBoxesGraze()
    {
        // A small square box and a long turned strip whose edges meet within a rounding of each other:
        // tested from the strip's side the rounding fell one way, from the box's side the other.
        var box = new OrientedBox(new Vector3(0f, 0f, -26.647058f), Quaternion.Identity, new Vector3(1.5f, 1f, 1.5f));
        var strip = new OrientedBox(new Vector3(18.879738f, 0f, -8.166667f), Euler.ToQuaternion(0f, 233.22472f, 0f),
            new Vector3(0.6357813f, 1f + 8.603748f % 2f, 8.603748f) * 6f * 0.5f);

        Assert.Equal(OrientedBox.Overlaps(box, strip), OrientedBox.Overlaps(strip, box));
    }
}
