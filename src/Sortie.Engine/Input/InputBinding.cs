namespace Sortie.Engine.Input;

/// <summary>
/// One physical input an action can be bound to: a keyboard key, a gamepad button, or one direction
/// of a gamepad axis. Written in data and saved settings as "key:W", "pad:South" or "axis:+RightTrigger".
/// </summary>
public readonly record struct InputBinding(InputBindingKind Kind, string Key, PadButton Button, PadAxis Axis)
{
    public static InputBinding ForKey(string key) => new(InputBindingKind.Key, key, default, default);

    public static InputBinding ForPadButton(PadButton button) => new(InputBindingKind.PadButton, "", button, default);

    public static InputBinding ForPadAxis(PadAxis axis, bool positive) =>
        new(positive ? InputBindingKind.PadAxisPositive : InputBindingKind.PadAxisNegative, "", default, axis);

    public bool IsKey => Kind == InputBindingKind.Key;

    public bool IsPadButton => Kind == InputBindingKind.PadButton;

    public override string ToString() => Kind switch
    {
        InputBindingKind.Key => "key:" + Key,
        InputBindingKind.PadButton => "pad:" + Button,
        InputBindingKind.PadAxisPositive => "axis:+" + Axis,
        _ => "axis:-" + Axis,
    };

    /// <summary>Reads the written form; key names must be ones the keyboard reports (<see cref="KeyboardKeys"/>).</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = default;
        if (text.StartsWith("key:", StringComparison.Ordinal))
        {
            var key = text[4..];
            if (!KeyboardKeys.IsKnown(key)) return false;
            binding = ForKey(key);
            return true;
        }
        if (text.StartsWith("pad:", StringComparison.Ordinal))
        {
            if (!TryParseEnum(text[4..], out PadButton button)) return false;
            binding = ForPadButton(button);
            return true;
        }
        if (text.StartsWith("axis:", StringComparison.Ordinal) && text.Length > 6 && text[5] is '+' or '-')
        {
            if (!TryParseEnum(text[6..], out PadAxis axis)) return false;
            binding = ForPadAxis(axis, text[5] == '+');
            return true;
        }
        return false;
    }

    /// <summary>What the player reads on a button or a hint: "W", "UP", "PAD A", "RT".</summary>
    public string DisplayName => Kind switch
    {
        InputBindingKind.Key => KeyboardKeys.DisplayName(Key),
        InputBindingKind.PadButton => Button switch
        {
            PadButton.South => "PAD A",
            PadButton.East => "PAD B",
            PadButton.West => "PAD X",
            PadButton.North => "PAD Y",
            PadButton.DpadUp => "D-PAD UP",
            PadButton.DpadDown => "D-PAD DOWN",
            PadButton.DpadLeft => "D-PAD LEFT",
            PadButton.DpadRight => "D-PAD RIGHT",
            PadButton.LeftShoulder => "PAD LB",
            PadButton.RightShoulder => "PAD RB",
            PadButton.Select => "PAD BACK",
            PadButton.Start => "PAD START",
            PadButton.LeftStick => "PAD L-STICK",
            _ => "PAD R-STICK",
        },
        _ => Axis switch
        {
            PadAxis.LeftTrigger => "PAD LT",
            PadAxis.RightTrigger => "PAD RT",
            PadAxis.LeftX => Kind == InputBindingKind.PadAxisPositive ? "L-STICK RIGHT" : "L-STICK LEFT",
            PadAxis.LeftY => Kind == InputBindingKind.PadAxisPositive ? "L-STICK UP" : "L-STICK DOWN",
            PadAxis.RightX => Kind == InputBindingKind.PadAxisPositive ? "R-STICK RIGHT" : "R-STICK LEFT",
            _ => Kind == InputBindingKind.PadAxisPositive ? "R-STICK UP" : "R-STICK DOWN",
        },
    };

    // Enum.TryParse accepts numbers and case-folded names; saved data must name a member exactly.
    private static bool TryParseEnum<T>(string name, out T value) where T : struct, Enum
    {
        foreach (var v in Enum.GetValues<T>())
            if (v.ToString() == name)
            {
                value = v;
                return true;
            }
        value = default;
        return false;
    }
}
