/*
 * Registers the six menu actions, with their default keys and pad inputs, in the bindings it is
 * given, and keeps the resulting handles for UiSystem to poll while KeysTaken is false.
 */
using Furrow.Engine.Input;

namespace Furrow.Engine.UI;

/// <summary>The actions that move through the interface: focus up, down, left, right, press, and back.</summary>
public sealed class MenuActions
{
    public const string Group = "menu";

    public MenuActions(InputBindings bindings)
    {
        // The left stick is not bound here: UiSystem reads it itself, and only in a frame when
        // none of the four directions was pressed.
        Up = bindings.Define("menu.up", "Up", Group, [Key.Up], [PadInput.DPadUp]);
        Down = bindings.Define("menu.down", "Down", Group, [Key.Down], [PadInput.DPadDown]);
        Left = bindings.Define("menu.left", "Left", Group, [Key.Left], [PadInput.DPadLeft]);
        Right = bindings.Define("menu.right", "Right", Group, [Key.Right], [PadInput.DPadRight]);
        // Polled after the directions, so Right and Enter in one frame press the control the focus
        // has just reached.
        Press = bindings.Define("menu.press", "Press", Group, [Key.Enter, Key.Space], [PadInput.South]);
        // Polled first, and ends that frame's key handling: Escape with Enter only goes back.
        Back = bindings.Define("menu.back", "Back / pause", Group, [Key.Escape], [PadInput.Back, PadInput.East]);
    }

    public InputAction Up { get; }
    public InputAction Down { get; }
    public InputAction Left { get; }
    public InputAction Right { get; }
    public InputAction Press { get; }
    public InputAction Back { get; }
}
