namespace Sortie.Engine.Input;

/// <summary>Gamepad buttons by position (South is A on one layout, Cross on another).</summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    LeftStick,
    RightStick,
}
