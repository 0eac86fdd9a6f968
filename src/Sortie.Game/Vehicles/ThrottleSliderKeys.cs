using Sortie.Engine.Core;
using Sortie.Engine.Interface;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Moves the throttle slider on its object while the "ThrottleUp" or "ThrottleDown" buttons are
/// held (keys and pad buttons bound to them), so a throttle made for touch also works at a desk.
/// The slider's own value-changed bindings carry the change to the vehicle.
/// </summary>
public sealed class ThrottleSliderKeys : Component
{
    public string upButton = "ThrottleUp";
    public string downButton = "ThrottleDown";

    /// <summary>Share of the slider's range travelled per second while a key is held.</summary>
    public float rate = 0.6f;

    private Slider? slider;

    protected override void OnStart() => slider = GetComponent<Slider>();

    // Per physics step, as the vehicle reads it: moved per drawn frame, the lever a key holder (or
    // the autopilot) sets would overshoot by a frame's travel at a low frame rate.
    protected override void OnPhysicsStep()
    {
        if (slider == null) return;
        var input = Runtime.Input;
        int direction = 0;
        if (upButton.Length > 0 && input.GetButton(upButton)) direction++;
        if (downButton.Length > 0 && input.GetButton(downButton)) direction--;
        if (direction == 0) return;
        slider.NormalizedValue += direction * rate * Time.DeltaTime;
    }
}
