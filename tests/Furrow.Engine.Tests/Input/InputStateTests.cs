using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void CopyValues_ReadsEveryValue_AsValueReadsItOneByOne()
    {
        var input = new InputState { GamepadConnected = true, MousePosition = new Vector2(312.5f, -4f), MouseWheel = -1.5f, LastDevice = InputDevice.Pad };
        // Held from the frame before, then this frame's own: every kind of value differs between the two halves.
        input.SetKey(Key.Left, true);
        input.SetPadButton(PadButton.East, true);
        input.SetAxis(PadAxis.RightTrigger, 0.25f);
        input.SetMouseButton(true);
        input.EndFrame();
        input.SetKey(Key.Grave, true);
        input.SetKey(Key.Left, false);
        input.SetPadButton(PadButton.RightBumper, true);
        input.SetAxis(PadAxis.LeftX, -0.75f);
        input.SetMouseButton(false);
        input.MouseWheel = 2f;

        var all = new float[InputState.ValueCount + 3];
        Array.Fill(all, float.NaN);
        input.CopyValues(all);

        for (var i = 0; i < InputState.ValueCount; i++) Assert.True(input.Value(i) == all[i], $"value {i}: {input.Value(i)} one by one, {all[i]} at once");
        Assert.All(all[InputState.ValueCount..], v => Assert.True(float.IsNaN(v)));
        Assert.Equal(14, all.Count(v => v != 0f && !float.IsNaN(v)));
    }
}
