namespace Sortie.Engine.Input;

/// <summary>A virtual axis made of two actions (-1 for the negative one, +1 for the positive) and a stick axis.</summary>
public sealed class InputAxisBinding
{
    internal InputAxisBinding(string name, InputAction negative, InputAction positive, PadAxis? pad)
    {
        Name = name;
        Negative = negative;
        Positive = positive;
        Pad = pad;
    }

    public string Name { get; }
    public InputAction Negative { get; }
    public InputAction Positive { get; }
    public PadAxis? Pad { get; }

    /// <summary>Reads the device value the other way round (the player's choice, e.g. an aeroplane's pitch).</summary>
    public bool Inverted { get; set; }
}
