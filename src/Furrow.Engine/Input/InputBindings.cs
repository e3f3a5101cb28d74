namespace Furrow.Engine.Input;

/// <summary>
/// One thing the player does (drive forward, open the pause panel, move the menu focus up), with the keys and
/// pad inputs that do it: two key slots and two pad slots, each of which may be empty.
/// </summary>
public sealed class InputAction
{
    public const int Slots = 2;

    internal InputAction(string id, string label, string group, Key?[] keys, PadInput?[] pads)
    {
        Id = id;
        Label = label;
        Group = group;
        DefaultKeys = Fill(keys);
        DefaultPads = Fill(pads);
        Keys = (Key?[])DefaultKeys.Clone();
        Pads = (PadInput?[])DefaultPads.Clone();
    }

    /// <summary>The name saved bindings are kept under, e.g. "drive.accelerate".</summary>
    public string Id { get; }

    /// <summary>What the bindings panel calls it.</summary>
    public string Label { get; }

    /// <summary>Actions of one group never share a key: binding one takes it from the others.</summary>
    public string Group { get; }

    public Key?[] DefaultKeys { get; }
    public PadInput?[] DefaultPads { get; }
    public Key?[] Keys { get; }
    public PadInput?[] Pads { get; }

    private static T?[] Fill<T>(T?[] given) where T : struct
    {
        var slots = new T?[Slots];
        for (var i = 0; i < Slots && i < given.Length; i++) slots[i] = given[i];
        return slots;
    }

    public bool IsDown(InputState input)
    {
        for (var i = 0; i < Slots; i++)
        {
            if (Keys[i] is { } k && input.IsDown(k)) return true;
            if (Pads[i] is { } p && input.GamepadConnected && input.IsDown(p)) return true;
        }
        return false;
    }

    public bool WasPressed(InputState input)
    {
        if (!IsDown(input)) return false;
        for (var i = 0; i < Slots; i++)
        {
            if (Keys[i] is { } k && input.IsDown(k) && !input.WasPressed(k)) return false;
            if (Pads[i] is { } p && input.GamepadConnected && input.IsDown(p) && !input.WasPressed(p)) return false;
        }
        return true;
    }

    /// <summary>How far the action is asked for, 0 to 1: a key gives all of it, a trigger or stick its travel.</summary>
    public float Amount(InputState input)
    {
        var amount = 0f;
        for (var i = 0; i < Slots; i++)
        {
            if (Keys[i] is { } k && input.IsDown(k)) return 1f;
            if (Pads[i] is { } p && input.GamepadConnected) amount = MathF.Max(amount, input.Amount(p));
        }
        return amount;
    }
}

/// <summary>
/// The table of every action and its bindings. Each layer defines the actions it reads (the interface its
/// menu moves, the vehicles their driving); the game loads the player's changes over the defaults and saves
/// them. <see cref="Version"/> rises with every change, so a panel that shows them knows when to redraw.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, InputAction> _byId = new();
    private readonly List<InputAction> _all = new();

    public IReadOnlyList<InputAction> All => _all;

    public int Version { get; private set; }

    /// <summary>Defines an action, or returns the one already defined under <paramref name="id"/>.</summary>
    public InputAction Define(string id, string label, string group, Key?[] keys, PadInput?[] pads)
    {
        if (_byId.TryGetValue(id, out var known)) return known;
        var action = new InputAction(id, label, group, keys, pads);
        _byId[id] = action;
        _all.Add(action);
        Version++;
        return action;
    }

    public InputAction? Find(string id) => _byId.GetValueOrDefault(id);

    /// <summary>Binds a key to one slot; the same key leaves every other action of the group.</summary>
    public void SetKey(InputAction action, int slot, Key? key) => Bind(action, slot, key, a => a.Keys);

    /// <summary>Binds a pad input to one slot; the same input leaves every other action of the group.</summary>
    public void SetPad(InputAction action, int slot, PadInput? pad) => Bind(action, slot, pad, a => a.Pads);

    private void Bind<T>(InputAction action, int slot, T? input, Func<InputAction, T?[]> slotsOf) where T : struct
    {
        if (input is { } taken)
            foreach (var other in _all)
                if (other.Group == action.Group)
                {
                    var slots = slotsOf(other);
                    for (var i = 0; i < InputAction.Slots; i++)
                        if (slots[i] is { } held && EqualityComparer<T>.Default.Equals(held, taken) && (other != action || i != slot))
                            slots[i] = null;
                }
        slotsOf(action)[slot] = input;
        Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var action in _all)
            for (var i = 0; i < InputAction.Slots; i++)
            {
                action.Keys[i] = action.DefaultKeys[i];
                action.Pads[i] = action.DefaultPads[i];
            }
        Version++;
    }
}
