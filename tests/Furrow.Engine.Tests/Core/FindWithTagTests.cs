/*
 * Builds a small scene with two tagged objects, asks for the tag once, makes one change and asks
 * again. The change either takes the first object out of the running, so the second must be found,
 * or tags an object created earlier, which must then win.
 */
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

/// <summary>Finding an object by its tag answers for the scene as it stands, however often it was asked before.</summary>
public class FindWithTagTests
{
    [Theory]
    [InlineData("re-tagged", "Second")]
    [InlineData("switched off", "Second")]
    [InlineData("parent switched off", "Second")]
    [InlineData("destroyed", "Second")]
    [InlineData("moved under an inactive object", "Second")]
    [InlineData("an earlier one tagged", "Early")]
    public void FindWithTag_AfterTheSceneChanges_GivesTheFirstActiveTaggedObjectOfTheNewScene(string change, string expected)
    {
        var world = new World { RethrowErrors = true };
        var early = world.CreateObject("Early");
        var holder = world.CreateObject("Holder");
        var first = world.CreateObject("First", holder);
        first.Tag = "Player";
        var second = world.CreateObject("Second");
        second.Tag = "Player";
        var shelf = world.CreateObject("Shelf");
        shelf.SetActive(false);
        world.Step(0.016f);
        // This first lookup matters: an answer remembered here would be out of date after the
        // change below.
        Assert.Same(first, world.FindWithTag("Player"));

        switch (change)
        {
            case "re-tagged": first.Tag = "Untagged"; break;
            case "switched off": first.SetActive(false); break;
            case "parent switched off": holder.SetActive(false); break;
            // Destruction is carried out by a step, so this case steps before asking again; the
            // others must show at once.
            case "destroyed": world.Destroy(first); world.Step(0.016f); break;
            case "moved under an inactive object": first.SetParent(shelf); break;
            case "an earlier one tagged": early.Tag = "Player"; break;
        }
        Assert.Equal(expected, world.FindWithTag("Player")?.Name);
    }
}
