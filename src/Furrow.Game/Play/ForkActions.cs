using Furrow.Engine.Input;
using Furrow.Vehicles;

namespace Furrow.Game.Play;

/// <summary>The forklift's lift and reach as bound actions, so the player can rebind them with the driving keys.</summary>
public static class ForkActions
{
    public const string Up = "fork.up";
    public const string Down = "fork.down";
    public const string Out = "fork.out";
    public const string In = "fork.in";

    /// <summary>Defines the four actions in the driving group (they are held while driving the forklift).</summary>
    public static void Define(InputBindings bindings)
    {
        bindings.Define(Up, "Fork up", DrivingActions.Group, [Key.R], [PadInput.DPadUp]);
        bindings.Define(Down, "Fork down", DrivingActions.Group, [Key.F], [PadInput.DPadDown]);
        bindings.Define(Out, "Fork out", DrivingActions.Group, [Key.T], [PadInput.DPadRight]);
        bindings.Define(In, "Fork in", DrivingActions.Group, [Key.G], [PadInput.DPadLeft]);
    }
}
