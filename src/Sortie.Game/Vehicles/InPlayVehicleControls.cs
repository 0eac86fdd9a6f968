using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Lets one HUD control set serve every level: its throttle slider and the aeroplane's steering-mode
/// buttons act on whichever vehicle the mission has in play, so a level wires nothing into the HUD.
/// Sits on the control set's root; a vehicle handed over starts with the throttle closed.
/// </summary>
// Public field names are the scene data's.
public sealed class InPlayVehicleControls : Component
{
    public Slider? throttle;
    public Button? tilt;
    public Button? joyStick;
    public Button? reset;
    public SceneObject? joyStickImage;

    private SceneObject? vehicle;

    /// <summary>The vehicle these controls act on now.</summary>
    public SceneObject? Vehicle => GameManager.instance?.activePlayer;

    protected override void OnFrame()
    {
        var now = Vehicle;
        if (ReferenceEquals(now, vehicle)) return;
        vehicle = now;
        if (vehicle?.GetComponent<PlaneController>() is { } plane)
        {
            // The aeroplane shows and hides its mode buttons itself; give it this set's.
            plane.tilt ??= tilt;
            plane.joyStick ??= joyStick;
            plane.reset ??= reset;
            plane.joyStickImage ??= joyStickImage;
        }
        if (throttle != null)
        {
            if (throttle.Value == throttle.MinValue) SetThrottle(throttle.Value);
            else throttle.Value = throttle.MinValue;   // its value-changed bindings close the new vehicle's throttle
        }
    }

    /// <summary>Bound to the throttle slider's value-changed list.</summary>
    public void SetThrottle(float value)
    {
        var v = Vehicle;
        if (v == null) return;
        if (v.GetComponent<ShipMovement>() is { } ship && throttle != null) ship.sliderValueChange(throttle);
        v.GetComponent<PlaneController>()?.sliderValueChange(value);
        v.GetComponent<AeroplaneUserInput>()?.SetThrottle(value);
    }

    public void ActivateTilt() => Vehicle?.GetComponent<PlaneController>()?.ActivateTilt();

    public void ActivateJoyStick() => Vehicle?.GetComponent<PlaneController>()?.ActivateJoyStick();

    public void ResetAcceleration() => Vehicle?.GetComponent<PlaneController>()?.ResetAcceleration();
}
