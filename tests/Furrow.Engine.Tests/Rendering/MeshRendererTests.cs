/*
 * Checks that changing a renderer's own material affects that renderer only, and that assigning
 * another material ends the use of the copy.
 */
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Rendering;

public sealed class MeshRendererTests
{
    [Fact]
    public void OwnMaterial_ChangesThisObjectOnly_UntilAnotherMaterialIsGiven()
    {
        var world = new World();
        var shared = new Material("hurdle", Color.White) { Emission = 0.2f };
        var flashed = world.CreateObject("Hurdle1").AddComponent<MeshRenderer>();
        var other = world.CreateObject("Hurdle2").AddComponent<MeshRenderer>();
        flashed.Material = shared;
        other.Material = shared;

        flashed.OwnMaterial.Color = new Color(1, 0, 0);

        Assert.Equal(new Color(1, 0, 0), flashed.Material!.Color);
        Assert.Equal(Color.White, other.Material!.Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(0.2f, flashed.Material.Emission);
        // After the first use the renderer draws with the copy, so both properties give the same
        // object.
        Assert.Same(flashed.OwnMaterial, flashed.Material);

        flashed.Material = shared;
        Assert.Same(shared, flashed.Material);
        // The old red copy was dropped by the assignment, so a new one is made from the shared
        // material and starts white.
        Assert.Equal(Color.White, flashed.OwnMaterial.Color);
    }
}
