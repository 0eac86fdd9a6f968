namespace Sortie.Engine.Input;

/// <summary>Gamepad axes: sticks -1..1 with right and up positive, triggers 0..1.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
