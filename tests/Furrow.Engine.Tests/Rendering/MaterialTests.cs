/*
 * Checks that a renderer can be given its own copy of a shared material, so that recolouring one
 * object leaves the others alone.
 */
using Furrow.Engine.Rendering;

namespace Furrow.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void OwnMaterial_ChangesOneRenderer_NotTheOthersThatShareIt()
    {
        var world = new World { RethrowErrors = true };
        var shared = new Material("fence", Color.White) { Pattern = "stripes" };
        shared.SetFloat("_Rotation", 3f);
        var a = world.CreateObject("A").AddComponent<MeshRenderer>();
        var b = world.CreateObject("B").AddComponent<MeshRenderer>();
        a.Material = shared;
        b.Material = shared;

        var own = a.OwnMaterial();
        own.Color = new Color(1, 0, 0);

        // Asking again returns the copy already made; a fresh copy each time would lose the colour
        // just set.
        Assert.Same(own, a.OwnMaterial());
        Assert.Same(own, a.Material);
        Assert.Equal(new Color(1, 0, 0), a.Material!.Color);
        Assert.Equal(Color.White, b.Material!.Color);
        Assert.Equal(Color.White, shared.Color);
        // The copy has to carry over the pattern and the named float values, not just the colour.
        Assert.Equal(("stripes", 3f), (own.Pattern, own.GetFloat("_Rotation")));

        // A new shared material given later is shared again until the next copy.
        a.Material = shared;
        Assert.NotSame(own, a.OwnMaterial());
    }
}
