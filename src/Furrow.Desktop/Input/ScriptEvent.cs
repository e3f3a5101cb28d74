using System.Numerics;
using Furrow.Engine.Input;

namespace Furrow.Desktop.Input;

public enum ScriptAction { Key, Click, Mouse, Screenshot, Quit, Resize }

/// <summary>One timed line of an input script.</summary>
public readonly record struct ScriptEvent(float Time, ScriptAction Action, Key Key = default, bool Down = false,
    Vector2 Position = default, string Path = "", int Line = 0);
