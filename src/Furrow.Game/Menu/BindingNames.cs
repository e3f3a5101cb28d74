/*
 * Turns bound inputs into the short texts a player reads. Both Of overloads map one nullable input
 * through a switch: null gives Empty, listed inputs give their own short text, and the rest fall
 * back to the enum name. FirstOf builds on them to give one text for a whole action, and
 * KeyBindingsPanel calls Of for each table cell.
 */
using Furrow.Engine.Input;

namespace Furrow.Game.Menu;

/// <summary>What the game calls keys and pad inputs on screen: short enough for a cell of the bindings panel.</summary>
public static class BindingNames
{
    /// <summary>
    /// Shared by both overloads and FirstOf, so an unbound slot and an action with nothing bound
    /// look the same.
    /// </summary>
    public const string Empty = "—";

    /// <summary>
    /// A key without an arm of its own shows its enum name, so Key.Tab would read "Tab"; add an arm
    /// only where that name is too long or unclear.
    /// </summary>
    public static string Of(Key? key) => key switch
    {
        null => Empty,
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.Zero => "0", Key.One => "1", Key.Two => "2", Key.Three => "3", Key.Four => "4",
        Key.Five => "5", Key.Six => "6", Key.Seven => "7", Key.Eight => "8", Key.Nine => "9",
        Key.Minus => "-", Key.Equal => "=", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        Key.Semicolon => ";", Key.Apostrophe => "'", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Backslash => "\\", Key.Grave => "`",
        { } k => k.ToString(),
    };

    /// <summary>
    /// Sticks and triggers are named like buttons here, with each stick direction counting as an
    /// input of its own.
    /// </summary>
    public static string Of(PadInput? pad) => pad switch
    {
        null => Empty,
        PadInput.South => "A",
        PadInput.East => "B",
        PadInput.West => "X",
        PadInput.North => "Y",
        PadInput.Back => "Back",
        PadInput.Start => "Start",
        PadInput.DPadUp => "D-pad ↑",
        PadInput.DPadDown => "D-pad ↓",
        PadInput.DPadLeft => "D-pad ←",
        PadInput.DPadRight => "D-pad →",
        PadInput.LeftBumper => "LB",
        PadInput.RightBumper => "RB",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftStickLeft => "L stick ←",
        PadInput.LeftStickRight => "L stick →",
        PadInput.LeftStickUp => "L stick ↑",
        PadInput.LeftStickDown => "L stick ↓",
        PadInput.RightStickLeft => "R stick ←",
        PadInput.RightStickRight => "R stick →",
        PadInput.RightStickUp => "R stick ↑",
        PadInput.RightStickDown => "R stick ↓",
        { } p => p.ToString(),
    };

    /// <summary>The first bound key of an action, or its first pad input when it has no key.</summary>
    public static string FirstOf(InputAction action)
    {
        // Null slots are skipped: with null in slot 0 and Key.Up in slot 1 the result is "↑". Pads
        // are looked at only when no slot holds a key.
        foreach (var key in action.Keys) if (key != null) return Of(key);
        foreach (var pad in action.Pads) if (pad != null) return Of(pad);
        return Empty;
    }
}
