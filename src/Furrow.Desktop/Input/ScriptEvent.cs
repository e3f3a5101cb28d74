using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Input;

/// <summary>
/// One timed line of an input script. <see cref="Position"/> is the pointer's place, or the window's new size;
/// <see cref="Path"/> is the screenshot's file, the object clicked or waited for, or the scene waited for.
/// </summary>
public readonly record struct ScriptEvent(float Time, ScriptAction Action, Key Key = default, bool Down = false,
    Vector2 Position = default, string Path = "", int Line = 0)
{
    public bool IsWait => Action is ScriptAction.WaitScene or ScriptAction.WaitPanel;
}
