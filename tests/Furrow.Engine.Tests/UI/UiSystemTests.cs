/*
 * Tests how mouse and keys reach controls, and when a slider notifies. The nested Rig builds a
 * canvas of buttons whose clicks all call Talk on one Probe, so the order of entries in Said shows
 * which buttons were pressed. Click and Tap set raw input and step the world, which leaves hit
 * testing, focus and pressing to the UI system itself. The slider test needs no canvas and uses
 * its own probe.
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
        /// Offset 0, 0 puts the button where a click at canvas point 640, 360 hits it, and a
        /// negative y lies higher on the screen. The argument tells the buttons apart: "under" is
        /// recorded as "Talk under".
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

        public void Tap(Key key)
        {
            World.Input.SetKey(key, true);
            World.Step(0.016f);
            World.Input.SetKey(key, false);
            World.Step(0.016f);
        }

        public void Click(Vector2 canvasPoint)
        {
            // The mouse position is given in screen units, so the canvas point is multiplied by
            // the UI scale first.
            World.Input.MousePosition = canvasPoint * World.Ui.Scale;
            World.Input.SetMouseButton(true);
            World.Step(0.016f);
            World.Input.SetMouseButton(false);
            World.Step(0.016f);
        }

        /// <summary>
        /// Builds a new list on each read, so a list taken before a click does not show that click.
        /// </summary>
        public List<string> Said => Target.Calls.Where(c => c.StartsWith("Talk")).ToList();
    }

    [Fact]
    public void Mouse_ClicksTheTopmostControl_AndAPanelOverItBlocksIt()
    {
        var rig = new Rig();
        rig.Button("Under", 0, 0, "under");
        rig.Click(new Vector2(640, 360));
        Assert.Equal(["Talk under"], rig.Said);

        // Made after the button under the same canvas, the cover lies on top of it. It has an
        // image but no button, so the image alone is enough to take the click.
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
        // The test does not fix which control the first press chose; it only needs Up to end on
        // Top, which the Enter after it proves.
        rig.Tap(Key.Up);
        rig.Tap(Key.Enter);
        Assert.Equal(["Talk top"], rig.Said);
        rig.Tap(Key.Down);
        rig.Tap(Key.Space);
        Assert.Equal(["Talk top", "Talk bottom"], rig.Said);
        // The focus is on Bottom at this point, so Escape reaches the back button without it being
        // focused.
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
        // The button held the focus before it was covered, so this Enter must drop the focus
        // instead of pressing what lies underneath.
        rig.Tap(Key.Enter);
        Assert.Null(rig.World.Ui.Focused);
        Assert.Empty(rig.Said);
    }

    [Fact]
    public void Keys_NeverFocusControlsThatAreNotNavigable()
    {
        var rig = new Rig();
        var pedal = rig.Button("Pedal", 0, 0, "pedal");
        // This is the sole control, so with Navigable off the keys have nothing to focus and Space
        // has nothing to press.
        pedal.Navigable = false;
        rig.Tap(Key.Up);
        rig.Tap(Key.Space);
        Assert.Null(rig.World.Ui.Focused);
        Assert.Empty(rig.Said);
    }

    [Fact]
    public void Slider_NotifiesOnlyOnRealChange_AndKeepsWithinItsRange()
    {
        var world = new World { RethrowErrors = true };
        var slider = world.CreateObject("S").AddComponent<UiSlider>();
        var seen = new List<float>();
        var probe = world.CreateObject("P").AddComponent<SliderProbe>();
        probe.Seen = seen;
        slider.OnValueChanged.Add(UiBinding.Create(probe.Object, nameof(SliderProbe.Changed), passesValue: true));
        // Traced: 0.5 notifies, the same 0.5 again does not, 7 is clamped and notifies 1, the
        // silent set to 0.2 adds nothing, and NaN becomes 0, which differs from 0.2 and so
        // notifies.
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.Value = 7f;
        slider.SetValueWithoutNotify(0.2f);
        slider.Value = float.NaN;
        Assert.Equal([0.5f, 1f, 0f], seen);
    }

    /// <summary>
    /// Keeps the values in call order, so one list comparison checks both which sets notified and
    /// what they passed.
    /// </summary>
    public sealed class SliderProbe : Component
    {
        public List<float> Seen = new();
        public void Changed(float value) => Seen.Add(value);
    }
}
