using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Moves the throttle slider on its object from the keyboard (and from on-screen or bound
/// "ThrottleUp"/"ThrottleDown" buttons), so a throttle made for touch also works at a desk. The
/// slider's own value-changed bindings carry the change to the vehicle.
/// </summary>
public sealed class ThrottleSliderKeys : Component
{
    public string upKey = "R";
    public string upKey2 = "LeftShift";
    public string downKey = "F";
    public string downKey2 = "LeftControl";
    public string upButton = "ThrottleUp";
    public string downButton = "ThrottleDown";

    /// <summary>Share of the slider's range travelled per second while a key is held.</summary>
    public float rate = 0.6f;

    private Slider? slider;

    protected override void OnStart() => slider = GetComponent<Slider>();

    protected override void OnFrame()
    {
        if (slider == null) return;
        var input = Runtime.Input;
        int direction = 0;
        if (Held(input, upKey, upKey2, upButton)) direction++;
        if (Held(input, downKey, downKey2, downButton)) direction--;
        if (direction == 0) return;
        slider.NormalizedValue += direction * rate * Time.FrameDelta;
    }

    private static bool Held(Engine.Input.InputRegistry input, string key, string key2, string button) =>
        (key.Length > 0 && input.GetKey(key)) || (key2.Length > 0 && input.GetKey(key2)) || (button.Length > 0 && input.GetButton(button));
}
