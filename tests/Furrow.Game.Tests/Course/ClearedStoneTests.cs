/*
 * Checks that a stone's rock stays put while its patch keeps the stone tag and moves to its pushed
 * place once the tag changes. The tag is the only signal given here.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Course;

namespace Furrow.Game.Tests.Course;

public sealed class ClearedStoneTests
{
    [Theory]
    [InlineData("Stone", false)]
    [InlineData("Untagged", true)]
    public void Stone_RollsAsideOnlyOnceItsPatchHasCounted(string tagAfterWork, bool rolledAside)
    {
        var world = new World { RethrowErrors = true };
        var patch = world.CreateObject("Patch");
        patch.Tag = ClearedStone.StoneTag;
        var rock = world.CreateObject("Rock", patch);
        var stone = patch.AddComponent<ClearedStone>();
        stone.Rock = rock;
        stone.PushedTo = new Vector3(3f, 0f, 0.5f);
        world.Run(0.5f);
        Assert.Equal(Vector3.Zero, rock.LocalPosition);

        // In the first row this sets the same tag again, so 2 s pass with no change and the rock
        // must still be at zero.
        patch.Tag = tagAfterWork;
        world.Run(2f);

        Assert.Equal(rolledAside ? stone.PushedTo : Vector3.Zero, rock.LocalPosition);
        Assert.Equal(rolledAside, stone.IsCleared);
    }
}
