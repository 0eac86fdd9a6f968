/*
 * Keeps one pad's buttons and axes in arrays indexed by enum value; while Connected is false reads
 * give false or 0, though stored values stay until Clear.
 */
namespace Sortie.Engine.Input;

/// <summary>One gamepad as the window read it this frame.</summary>
public sealed class GamepadState
{
    private readonly bool[] buttons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] axes = new float[Enum.GetValues<PadAxis>().Length];

    public bool Connected { get; set; }

    public bool GetButton(PadButton button) => Connected && buttons[(int)button];

    public void SetButton(PadButton button, bool held) => buttons[(int)button] = held;

    public float GetAxis(PadAxis axis) => Connected ? axes[(int)axis] : 0f;

    /// <summary>
    /// NaN becomes 0, as it would make MathF.Sign throw in InputMapping.DeadZone.
    /// </summary>
    public void SetAxis(PadAxis axis, float value) => axes[(int)axis] = float.IsNaN(value) ? 0f : value;

    public void Clear()
    {
        Array.Clear(buttons);
        Array.Clear(axes);
    }
}
