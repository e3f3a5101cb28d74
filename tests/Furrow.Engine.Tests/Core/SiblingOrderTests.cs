/*
 * Moves a child among its siblings and checks the new order, that it can still be found by name
 * and that its world position is unchanged; a root refuses the move.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class SiblingOrderTests
{
    /// <summary>
    /// The index is the child's place after the move, and one out of range is held to the nearest
    /// end: 99 leaves C last, -5 puts it first.
    /// </summary>
    [Theory]
    [InlineData(0, "C A B")]
    [InlineData(1, "A C B")]
    [InlineData(2, "A B C")]
    [InlineData(99, "A B C")]
    [InlineData(-5, "C A B")]
    public void SetSiblingIndex_MovesTheChild_KeepingItsPlaceInTheWorld(int index, string order)
    {
        var world = new World();
        var parent = world.CreateObject("P");
        parent.Position = new Vector3(1, 2, 3);
        world.CreateObject("A", parent);
        world.CreateObject("B", parent);
        var c = world.CreateObject("C", parent);
        c.LocalPosition = new Vector3(0, 0, 5);

        c.SetSiblingIndex(index);

        Assert.Equal(order, string.Join(" ", parent.Children.Select(o => o.Name)));
        Assert.Same(c, parent.Find("C"));
        // The parent's (1, 2, 3) plus the local (0, 0, 5), with no turn or scale.
        Assert.Equal(new Vector3(1, 2, 8), c.Position);
    }

    [Fact]
    public void SetSiblingIndex_OfARoot_IsRefused()
    {
        var world = new World();
        Assert.Throws<InvalidOperationException>(() => world.CreateObject("Root").SetSiblingIndex(0));
    }
}
