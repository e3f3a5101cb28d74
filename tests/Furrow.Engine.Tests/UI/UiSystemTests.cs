/*
 * Drives the interface the way a player does, by setting mouse and key state on World.Input and
 * stepping the world, then checks focus, hover and which buttons fired. Rig supplies a world with
 * one canvas, and its buttons call Talk on a shared probe with their own text, so Said lists the
 * presses in order. Input only takes effect in Step, so a press and its release each need a step
 * of their own. Button offsets count from canvas point (640, 360) with y growing downwards. The
 * box and slider tests check layout and value rules directly.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Input;
using Furrow.Engine.UI;
using Furrow.Engine.Tests.Core;

namespace Furrow.Engine.Tests.UI;

public class UiSystemTests
{
    private sealed class Rig
    {
        public readonly World World = new() { RethrowErrors = true };
        public readonly SceneObject Canvas;
        public readonly Probe Target;

        public Rig()
        {
            Canvas = World.CreateObject("Canvas");
            Canvas.AddComponent<Canvas>();
            Target = World.CreateObject("Target").AddComponent<Probe>();
        }

        /// <summary>
        /// Places a 200 by 60 button under the canvas unless a parent is given. An offset of (0,
        /// 100) puts it at canvas point (640, 460). The image is added as well as the button, and a
        /// click calls Probe.Talk with arg.
        /// </summary>
        public UiButton Button(string name, float x, float y, string arg, SceneObject? parent = null)
        {
            var obj = World.CreateObject(name, parent ?? Canvas);
            var rect = obj.AddComponent<UiRect>();
            rect.Offset = new Vector2(x, y);
            rect.Size = new Vector2(200, 60);
            obj.AddComponent<UiImage>();
            var button = obj.AddComponent<UiButton>();
            button.OnClick.Add(UiBinding.Create(Target, nameof(Probe.Talk), arg));
            return button;
        }

        /// <summary>
        /// Holds the key for one step and releases it for another, so the next Tap of the same key
        /// counts as a new press.
        /// </summary>
        public void Tap(Key key)
        {
            World.Input.SetKey(key, true);
            World.Step(0.016f);
            World.Input.SetKey(key, false);
            World.Step(0.016f);
        }

        /// <summary>
        /// Takes canvas units and multiplies by the interface's scale to get the mouse position: at
        /// a scale of 1.5, (640, 360) becomes (960, 540). The pointer stays there afterwards.
        /// </summary>
        public void Click(Vector2 canvasPoint)
        {
            World.Input.MousePosition = canvasPoint * World.Ui.Scale;
            World.Input.SetMouseButton(true);
            World.Step(0.016f);
            World.Input.SetMouseButton(false);
            World.Step(0.016f);
        }

        /// <summary>
        /// Grows over the whole test, so later assertions repeat the earlier presses.
        /// </summary>
        public List<string> Said => Target.Calls.Where(c => c.StartsWith("Talk")).ToList();
    }

    /// <summary>
    /// BoxOf with a parent's box handed in must give exactly what BoxOf gives when it walks up by
    /// itself. The fractional anchors, pivots and offsets make a difference in float rounding show
    /// up, as the comparison has no tolerance.
    /// </summary>
    [Fact]
    public void BoxOf_FromTheParentsBox_IsTheBoxTheWholeWalkGives()
    {
        var rig = new Rig();
        var panel = rig.World.CreateObject("Panel", rig.Canvas);
        var panelRect = panel.AddComponent<UiRect>();
        panelRect.AnchorMin = new Vector2(0f, 0.2f);
        panelRect.AnchorMax = new Vector2(0.7f, 1f);
        panelRect.Pivot = new Vector2(0.1f, 0.9f);
        panelRect.Offset = new Vector2(13.3f, -7.7f);
        panelRect.Size = new Vector2(-40.1f, 17f);
        var stretched = rig.World.CreateObject("Stretched", panel).AddComponent<UiRect>();
        stretched.AnchorMin = new Vector2(0.25f, 0f);
        stretched.AnchorMax = new Vector2(1f, 0.3f);
        stretched.Pivot = new Vector2(0.3f, 0.6f);
        stretched.Offset = new Vector2(-3.1f, 9.9f);
        var noRect = rig.World.CreateObject("No rect", panel);
        var ownCanvas = rig.World.CreateObject("Own canvas", panel);
        ownCanvas.AddComponent<Canvas>();
        ownCanvas.AddComponent<UiRect>().Offset = new Vector2(50f, 50f);

        var panelBox = rig.World.Ui.BoxOf(panel);
        // Covers a child with a rect, one without, one with a canvas of its own, and "Loose",
        // which has no parent. For the last, panelBox is not its parent's box and must not affect
        // the result.
        foreach (var child in new[] { stretched.Object, noRect, ownCanvas, rig.World.CreateObject("Loose") })
            Assert.Equal(rig.World.Ui.BoxOf(child), rig.World.Ui.BoxOf(child, panelBox));
        // An object without a rect takes over its parent's box unchanged.
        Assert.Equal(panelBox, rig.World.Ui.BoxOf(noRect));
    }

    [Fact]
    public void Mouse_ClicksTheTopmostControl_AndAPanelOverItBlocksIt()
    {
        var rig = new Rig();
        rig.Button("Under", 0, 0, "under");
        rig.Click(new Vector2(640, 360));
        Assert.Equal(["Talk under"], rig.Said);

        // Created after the button under the same canvas, so it lies on top. It has an image but
        // no button, which is enough to stop the click.
        var cover = rig.World.CreateObject("Cover", rig.Canvas);
        cover.AddComponent<UiRect>().SetAnchor("stretch");
        cover.AddComponent<UiImage>();
        rig.Click(new Vector2(640, 360));
        Assert.Equal(["Talk under"], rig.Said); // the full-screen panel takes the click
    }

    [Fact]
    public void Keys_MoveFocusByDirection_PressIt_AndEscapePressesBack()
    {
        var rig = new Rig();
        rig.Button("Top", 0, -100, "top");
        rig.Button("Bottom", 0, 100, "bottom");
        var back = rig.Button("Back", -400, 200, "back");
        back.IsBack = true;

        rig.Tap(Key.Down); // first press lands on a control
        var first = rig.World.Ui.Focused;
        Assert.NotNull(first);
        // Makes the start certain: whether the first press landed on Top or Bottom, the focus is
        // on Top after this.
        rig.Tap(Key.Up);
        rig.Tap(Key.Enter);
        Assert.Equal(["Talk top"], rig.Said);
        rig.Tap(Key.Down);
        rig.Tap(Key.Space);
        Assert.Equal(["Talk top", "Talk bottom"], rig.Said);
        // Focus is on Bottom here, so Escape finds the IsBack button without needing it focused.
        rig.Tap(Key.Escape);
        Assert.Equal(["Talk top", "Talk bottom", "Talk back"], rig.Said);
    }

    [Fact]
    public void Focus_IsDroppedWhenAPanelCoversItsControl()
    {
        var rig = new Rig();
        rig.Button("Under", 0, 0, "under");
        rig.Tap(Key.Down);
        Assert.NotNull(rig.World.Ui.Focused);

        var cover = rig.World.CreateObject("Cover", rig.Canvas);
        cover.AddComponent<UiRect>().SetAnchor("stretch");
        cover.AddComponent<UiImage>();
        // The cover came after the focus was set, so the focus has to be checked again before
        // Enter is acted on; otherwise a hidden button would be pressed.
        rig.Tap(Key.Enter);
        Assert.Null(rig.World.Ui.Focused);
        Assert.Empty(rig.Said);
    }

    [Fact]
    public void Keys_NeverFocusControlsThatAreNotNavigable()
    {
        var rig = new Rig();
        var pedal = rig.Button("Pedal", 0, 0, "pedal");
        // The only button is out of reach of the keys, so the arrow has nowhere to go and Space
        // has nothing to press.
        pedal.Navigable = false;
        rig.Tap(Key.Up);
        rig.Tap(Key.Space);
        Assert.Null(rig.World.Ui.Focused);
        Assert.Empty(rig.Said);
    }

    [Fact]
    public void Focus_ShowsBeforeAnyKey_AndDownThenEnterPressesTheButtonBelow()
    {
        // A menu as players meet it: a big first button, two side by side under it, a back button in a corner.
        var rig = new Rig();
        // Created first, so creation order alone would focus it. Play must win by size: 260 by 80
        // against 200 by 60.
        var back = rig.Button("Back", -500, -280, "back");
        back.IsBack = true;
        var play = rig.Button("Play", 0, -120, "play");
        play.Object.GetComponent<UiRect>()!.Size = new Vector2(260, 80);
        rig.Button("Left", -120, 0, "left");
        rig.Button("Right", 120, 0, "right");
        rig.Button("Far", 420, 160, "far");
        rig.World.Step(0.016f);
        Assert.Same(play, rig.World.Ui.Focused); // shown at once, on the biggest button

        // Left and Right both lie 120 below Play and 120 to the side; Left is the expected choice.
        rig.Tap(Key.Down);
        rig.Tap(Key.Enter);
        Assert.Equal(["Talk left"], rig.Said); // the button below, not the first one
        rig.Tap(Key.Right);
        Assert.Equal("Right", rig.World.Ui.Focused!.Object.Name);
        rig.Tap(Key.Up);
        Assert.Same(play, rig.World.Ui.Focused); // straight up lands on the button above, not a nearer diagonal
        // Back is 160 above Play but 500 to the left, so a sideways distance may make a control
        // less preferred but must not rule it out.
        rig.Tap(Key.Up);
        Assert.Same(back, rig.World.Ui.Focused); // far off to the side, but the only thing above: still reachable
        rig.Tap(Key.Up);
        Assert.Same(back, rig.World.Ui.Focused); // nothing above it: the focus stays
    }

    [Fact]
    public void Pointer_MovingOntoAControl_TakesTheFocus_AStillPointerLeavesTheKeysAlone()
    {
        var rig = new Rig();
        rig.Button("Top", 0, -100, "top");
        var bottom = rig.Button("Bottom", 0, 100, "bottom");
        rig.World.Input.MousePosition = new Vector2(640, 460) * rig.World.Ui.Scale;
        rig.World.Step(0.016f);
        Assert.Same(bottom, rig.World.Ui.Focused);
        // The pointer still rests on Bottom during both steps of this tap. Focus must follow
        // pointer movement, not position, or it would jump straight back.
        rig.Tap(Key.Up);
        Assert.Equal("Top", rig.World.Ui.Focused!.Object.Name);
    }

    [Fact]
    public void KeysDrive_ArrowsAndPressKeysNeverReachTheInterface_BackStillDoes()
    {
        var rig = new Rig();
        rig.Button("Panel", 0, 0, "panel");
        var pause = rig.Button("Pause", -500, -280, "pause");
        pause.IsBack = true;
        // Leaves Panel as the only control the keys can focus, and shows that Escape works on a
        // back button that cannot be focused.
        pause.Navigable = false;
        rig.World.Step(0.016f);
        Assert.NotNull(rig.World.Ui.Focused);

        // While this is set the focus is gone altogether, so Space and Enter have no control to
        // press.
        rig.World.Ui.KeysDrive = true;
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Enter })
        {
            rig.Tap(key);
            Assert.Null(rig.World.Ui.Focused);
        }
        Assert.Empty(rig.Said);
        rig.Tap(Key.Escape);
        Assert.Equal(["Talk pause"], rig.Said);

        rig.World.Ui.KeysDrive = false; // a panel came up: its keys work again, once it has been seen
        rig.Tap(Key.Space);
        Assert.Equal(["Talk pause"], rig.Said); // the brake's Space, a moment after: not a press yet
        // Steps until the settle time has passed; 0.1 seconds, for example, would take 7 steps of
        // 0.016.
        for (var t = 0f; t < UiSystem.FocusSettleSeconds; t += 0.016f) rig.World.Step(0.016f);
        rig.Tap(Key.Enter);
        Assert.Equal(["Talk pause", "Talk panel"], rig.Said);
    }

    [Fact]
    public void Slider_NotifiesOnlyOnRealChange_AndKeepsWithinItsRange()
    {
        var world = new World { RethrowErrors = true };
        var slider = world.CreateObject("S").AddComponent<UiSlider>();
        var seen = new List<float>();
        var probe = world.CreateObject("P").AddComponent<SliderProbe>();
        probe.Seen = seen;
        // Bound by method name on the probe's object; passesValue hands the slider's new value to
        // Changed.
        slider.OnValueChanged.Add(UiBinding.Create(probe.Object, nameof(SliderProbe.Changed), passesValue: true));
        // Traced: 0.5 is reported, the repeat is not, 7 is held to 1 and reported, 0.2 is set
        // silently, and NaN becomes 0, which differs from 0.2 and is reported. That gives 0.5, 1,
        // 0.
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        slider.SetValueWithoutNotify(0.2f);
        slider.Value = float.NaN;
        Assert.Equal([0.5f, 1f, 0f], seen);
    }

    public sealed class SliderProbe : Component
    {
        public List<float> Seen = new();
        public void Changed(float value) => Seen.Add(value);
    }
}
