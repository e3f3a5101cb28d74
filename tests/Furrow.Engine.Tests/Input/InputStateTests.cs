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

        // This frame's values alone, with the keys or without: each in its place, the rest left as it was.
        foreach (var withKeys in new[] { true, false })
        {
            var part = new float[InputState.ValueCount];
            Array.Fill(part, float.NaN);
            input.CopyThisFrame(part, withKeys);
            for (var i = 0; i < InputState.ValueCount; i++)
            {
                var left = InputState.IsFrameBefore(i) || !withKeys && i < InputState.KeyValueCount;
                Assert.True(left ? float.IsNaN(part[i]) : part[i] == all[i], $"value {i}, keys {withKeys}: {part[i]}");
            }
        }
    }

    public static TheoryData<string> Changes => new(ChangesByName.Keys);

    private static readonly Dictionary<string, Action<InputState>> ChangesByName = new()
    {
        ["key"] = i => i.SetKey(Key.Grave, true),
        ["pad button"] = i => i.SetPadButton(PadButton.RightBumper, true),
        ["axis"] = i => i.SetAxis(PadAxis.LeftY, 0.3f),
        ["axis to minus zero"] = i => i.SetAxis(PadAxis.LeftY, -0f),
        ["mouse button"] = i => i.SetMouseButton(true),
        ["pointer"] = i => i.MousePosition = new Vector2(0f, 1f),
        ["wheel"] = i => i.MouseWheel = 1f,
        ["pad connected"] = i => i.GamepadConnected = true,
        ["last device"] = i => i.LastDevice = InputDevice.Keyboard,
        ["by number"] = i => i.SetValue(3, 1f),
    };

    /// <summary>A replay being recorded reads the input again only when its version moved: every kind of change moves it.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Version_MovesWithEveryChange_AndStaysForTheSameValueSetAgain(string change)
    {
        var input = new InputState();
        var (before, keysBefore) = (input.Version, input.KeysVersion);
        ChangesByName[change](input);
        Assert.NotEqual(before, input.Version);
        Assert.Equal(change is "key" or "by number", keysBefore != input.KeysVersion);

        var changed = input.Version;
        if (change != "by number") ChangesByName[change](input);
        Assert.Equal(changed, input.Version);
        input.SetKey(Key.Up, false);
        input.SetAxis(PadAxis.RightX, 0f);
        Assert.Equal(changed, input.Version);

        // The frame's end lets the wheel go; letting go of everything is a change where anything was held.
        input.EndFrame();
        if (change == "wheel") Assert.NotEqual(changed, input.Version);
        var ended = input.Version;
        input.ReleaseAll();
        Assert.NotEqual(ended, input.Version);
    }
}
