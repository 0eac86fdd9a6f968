namespace Sortie.Engine.Input;

/// <summary>
/// A named thing the player does ("Throttle", "FireMissile"), held while any of its inputs is: two
/// key slots and a pad slot the player may rebind, and analog inputs (a trigger, a stick direction)
/// that stay as the game's data gives them. The action is a virtual button of the same name.
/// </summary>
public sealed class InputAction
{
    /// <summary>Slots 0 and 1 take keys, slot 2 a gamepad button.</summary>
    public const int SlotCount = 3;

    public const int PadSlot = 2;

    private readonly InputBinding?[] slots = new InputBinding?[SlotCount];
    private readonly InputBinding?[] defaults = new InputBinding?[SlotCount];

    internal InputAction(string name, string label, IReadOnlyList<string> scope, ReadOnlySpan<InputBinding?> defaultSlots,
        IReadOnlyList<InputBinding> analog)
    {
        Name = name;
        Label = label;
        Scope = scope;
        Analog = analog;
        for (int i = 0; i < SlotCount && i < defaultSlots.Length; i++)
            slots[i] = defaults[i] = defaultSlots[i];
    }

    public string Name { get; }

    /// <summary>What the settings screen and the hints call it.</summary>
    public string Label { get; }

    /// <summary>Where the action is used (the game's own words, e.g. vehicle kinds); empty means everywhere.
    /// Two actions may share an input only when their scopes do not meet.</summary>
    public IReadOnlyList<string> Scope { get; }

    public IReadOnlyList<InputBinding> Analog { get; }

    internal bool Held;

    // Toggles: whether the keys and pad held the action in the last frame, to see a new press.
    internal bool DeviceWasHeld;

    /// <summary>A press of a key or pad button turns the action on and the next turns it off, instead of holding it.</summary>
    public bool Toggles { get; set; }

    public InputBinding? GetSlot(int slot) => slots[slot];

    public InputBinding? GetDefault(int slot) => defaults[slot];

    public bool IsDefault => slots.AsSpan().SequenceEqual(defaults);

    /// <summary>Whether a slot may hold the binding: keys go in the key slots, pad inputs in the pad slot.</summary>
    public static bool SlotTakes(int slot, InputBinding binding) => slot < PadSlot ? binding.IsKey : !binding.IsKey;

    public bool Has(InputBinding binding)
    {
        foreach (var s in slots)
            if (s == binding) return true;
        return false;
    }

    public bool ScopeMeets(InputAction other)
    {
        if (Scope.Count == 0 || other.Scope.Count == 0) return true;
        foreach (var a in Scope)
            foreach (var b in other.Scope)
                if (a == b) return true;
        return false;
    }

    internal void Set(int slot, InputBinding? binding) => slots[slot] = binding;

    internal void Reset() => defaults.CopyTo(slots, 0);
}
