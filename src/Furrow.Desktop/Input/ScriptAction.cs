namespace Furrow.Desktop.Input;

/// <summary>What a line of an input script does.</summary>
public enum ScriptAction { Key, Click, Mouse, Screenshot, Quit, Resize, ClickObject, MouseObject, WaitScene, WaitPanel, Pad, Never, Report, Crash }
