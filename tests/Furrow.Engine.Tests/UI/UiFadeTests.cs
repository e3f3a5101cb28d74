/*
 * Tests two ways a control is kept from answering: a UiFade on a parent object, which lets the
 * pointer through when faded, and KeysTaken, which keeps the focus from acting on keys. Rig puts
 * the fade on a group above the button, so the tests see it act through the hierarchy. Tap sends a
 * key press through whole world steps.
 */
using System.Numerics;
using Furrow.Engine.Input;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public class UiFadeTests
{
    private static (World World, UiButton Button, UiFade Fade) Rig()
    {
        var world = new World { RethrowErrors = true };
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var group = world.CreateObject("Group", canvas);
        var fade = group.AddComponent<UiFade>();
        var obj = world.CreateObject("Button", group);
        var rect = obj.AddComponent<UiRect>();
        rect.Size = new Vector2(200, 60);
        obj.AddComponent<UiImage>();
        return (world, obj.AddComponent<UiButton>(), fade);
    }

    /// <summary>
    /// The rows place the cut-off between alpha 0.3 and 0.6; the last one shows that the flag wins
    /// even at alpha 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0.6f, false, true)]
    [InlineData(0.3f, false, false)]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    public void FadedGroup_TakesThePointerOnlyWhileMostlyShown_OrWhenItAsks_AndStaysActive(float alpha, bool takesWhenFaded, bool hit)
    {
        var (world, button, fade) = Rig();
        fade.Alpha = alpha;
        fade.TakesPointerWhenFaded = takesWhenFaded;
        var centre = world.Ui.BoxOf(button.Object).Center;
        Assert.Equal(hit ? button.Object : null, world.Ui.HitTest(centre));
        Assert.True(button.IsActiveAndEnabled);
        Assert.Equal(alpha, UiFade.AlphaOf(button.Object), 3);
    }

    [Fact]
    public void KeysTaken_TheFocusNeitherMovesNorPresses_UntilGivenBack()
    {
        var (world, button, _) = Rig();
        var probe = button.Object.AddComponent<Furrow.Engine.Tests.Core.Probe>();
        button.OnClick.Add(UiBinding.Create(button.Object, nameof(Furrow.Engine.Tests.Core.Probe.Ping)));
        world.Ui.MoveFocus(new Vector2(0, 1));
        Assert.Same(button, world.Ui.Focused);

        world.Ui.KeysTaken = true;
        Tap(world, Key.Enter);
        Assert.DoesNotContain("Ping", probe.Calls);

        // The focus is not moved again here, so this Enter works only if the button kept it
        // meanwhile.
        world.Ui.KeysTaken = false;
        Tap(world, Key.Enter);
        Assert.Contains("Ping", probe.Calls);
    }

    /// <summary>
    /// Press and release get a frame each, so a second tap of the same key starts from a released
    /// key.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(1f / 60f);
        world.Input.SetKey(key, false);
        world.Step(1f / 60f);
    }
}
