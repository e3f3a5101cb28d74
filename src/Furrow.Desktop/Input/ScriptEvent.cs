using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Input;

/// <summary>
/// One timed line of an input script. <see cref="Position"/> is the pointer's place, or the window's new size;
/// <see cref="Path"/> is the screenshot's file, the object clicked or waited for, or the scene waited for;
/// <see cref="Axis"/> and <see cref="Value"/> are a gamepad stick or trigger and how far it is pushed.
/// </summary>
public readonly record struct ScriptEvent(float Time, ScriptAction Action, Key Key = default, bool Down = false,
    Vector2 Position = default, string Path = "", int Line = 0, PadAxis Axis = default, float Value = 0f)
{
    public bool IsWait => Action is ScriptAction.WaitScene or ScriptAction.WaitPanel;
}
