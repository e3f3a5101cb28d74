/*
 * Checks that the interface's drawing order and its hovered control keep up with scene changes
 * made after a first frame. Build makes a Back canvas holding a panel with a label, and an empty
 * Front canvas sorted above it. Names flattens the current order into "object:component" pairs,
 * first drawn first. Each test steps the world once so that there is an earlier result to go
 * stale, changes the scene, steps again and compares.
 */
using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

/// <summary>The interface's drawing order is kept between frames; every change of the scene's shape must still show.</summary>
public class DrawOrderTests
{
    private sealed record Rig(World World, Canvas Back, Canvas Front, SceneObject Panel, UiImage PanelImage, SceneObject Label);

    private static Rig Build()
    {
        var world = new World { RethrowErrors = true };
        var back = world.CreateObject("Back").AddComponent<Canvas>();
        var front = world.CreateObject("Front").AddComponent<Canvas>();
        front.SortOrder = 1;
        var panel = world.CreateObject("Panel", back.Object);
        var image = panel.AddComponent<UiImage>();
        var label = world.CreateObject("Label", panel);
        label.AddComponent<UiText>().Text = "Hello";
        return new Rig(world, back, front, panel, image, label);
    }

    private static string Names(World world) => string.Join(",", world.Ui.DrawOrder().Select(c => c.Object.Name + ":" + c.GetType().Name));

    /// <summary>
    /// Hiding the panel empties the list because the label is its child, while disabling only the
    /// image leaves the label drawn. Moving the label to Front gives the same text as before, since
    /// Front comes after Back anyway.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "hide panel", "" },
        { "disable image", "Label:UiText" },
        { "add button", "Panel:UiImage,Label:UiText,Label:UiButton" },
        { "move label to front", "Panel:UiImage,Label:UiText" },
        { "raise back canvas", "Panel:UiImage,Label:UiText" },
        { "new object", "Panel:UiImage,Label:UiText,New:UiImage" },
        { "destroy label", "Panel:UiImage" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void DrawOrder_FollowsEveryChangeOfTheInterface(string change, string expected)
    {
        var rig = Build();
        rig.World.Step(0.016f);
        Assert.Equal("Panel:UiImage,Label:UiText", Names(rig.World));

        switch (change)
        {
            case "hide panel": rig.Panel.SetActive(false); break;
            case "disable image": rig.PanelImage.Enabled = false; break;
            case "add button": rig.Label.AddComponent<UiButton>(); break;
            case "move label to front": rig.Label.SetParent(rig.Front.Object); break;
            case "raise back canvas":
                // Front draws nothing at first, so swapping the canvases would not show. Top makes
                // it visible, and reading the order here leaves the sort change (2 against Front's
                // 1) as the only difference afterwards.
                rig.World.CreateObject("Top", rig.Front.Object).AddComponent<UiText>().Text = "x";
                Assert.EndsWith("Top:UiText", Names(rig.World));
                rig.Back.SortOrder = 2; // nothing else changes
                break;
            case "new object": rig.World.CreateObject("New", rig.Panel).AddComponent<UiImage>(); break;
            case "destroy label": rig.World.Destroy(rig.Label); break;
        }
        rig.World.Step(0.016f);

        // The table holds only Back's part; with Back raised, Front's text is drawn first:
        // "Top:UiText,Panel:UiImage,Label:UiText".
        if (change == "raise back canvas") expected = "Top:UiText," + expected;
        Assert.Equal(expected, Names(rig.World));
    }

    [Fact]
    public void Hover_FollowsAButtonThatAppearsUnderAStillPointer()
    {
        var rig = Build();
        rig.World.Input.MousePosition = new Vector2(640, 360);
        rig.World.Step(0.016f);
        Assert.Null(rig.World.Ui.Hovered);

        // The button appears at (640, 360), under the pointer, whose position is not set again.
        // Hover must therefore be worked out from the scene on each step, not only when the mouse
        // moves.
        var button = rig.World.CreateObject("Button", rig.Front.Object);
        button.AddComponent<UiRect>().Size = new Vector2(200, 100);
        button.AddComponent<UiImage>();
        var ui = button.AddComponent<UiButton>();
        rig.World.Step(0.016f);
        Assert.Same(ui, rig.World.Ui.Hovered);
    }
}
