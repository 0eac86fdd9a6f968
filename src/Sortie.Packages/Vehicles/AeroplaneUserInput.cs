using Sortie.Engine.Core;
using Sortie.Engine.Input;

namespace Sortie.Packages.Vehicles;

/// <summary>
/// Feeds the aeroplane's flight model each physics step, the rate it flies at: roll and pitch from the stick axes (keys, gamepad
/// stick, on-screen joystick), yaw from an axis or two buttons, the throttle from a lever set by a
/// slider (<see cref="SetThrottle"/>) or from an axis, and the air brakes from a button.
/// Empty names read as nothing.
/// </summary>
public sealed class AeroplaneUserInput : Component
{
    public string rollAxis = "Horizontal1";

    public string pitchAxis = "Vertical1";

    public string yawAxis = "";

    /// <summary>Buttons that give full yaw when no yaw axis is named (the rudder keys).</summary>
    public string yawLeftButton = "YawLeft";

    public string yawRightButton = "YawRight";

    /// <summary>When named and away from 0, it sets the throttle instead of the lever.</summary>
    public string throttleAxis = "";

    /// <summary>Button that holds the air brakes.</summary>
    public string airBrakeButton = "AirBrakes";

    /// <summary>The flight model driven; found on the object (or above it) when not set.</summary>
    public AeroplaneFlightModel? flightModel;

    private float lever;

    public float Roll { get; private set; }
    public float Pitch { get; private set; }
    public float Yaw { get; private set; }
    public float Throttle { get; private set; }
    public bool AirBrakes { get; private set; }

    /// <summary>Sets the throttle lever, 0..1; bound to the throttle slider.</summary>
    public void SetThrottle(float value) => lever = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    protected override void OnStart() => flightModel ??= GetComponentInParent<AeroplaneFlightModel>();

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        Roll = Axis(input, rollAxis);
        Pitch = Axis(input, pitchAxis);
        Yaw = Axis(input, yawAxis);
        if (Yaw == 0f) Yaw = (Held(input, yawRightButton) ? 1f : 0f) - (Held(input, yawLeftButton) ? 1f : 0f);
        float axisThrottle = Axis(input, throttleAxis);
        Throttle = axisThrottle != 0f ? axisThrottle : lever;
        AirBrakes = Held(input, airBrakeButton);
        if (flightModel is not null && !flightModel.IsDestroyed)
            flightModel.Move(Roll, Pitch, Yaw, Throttle, AirBrakes);
    }

    private static float Axis(InputRegistry input, string name) =>
        string.IsNullOrEmpty(name) ? 0f : input.GetAxis(name);

    private static bool Held(InputRegistry input, string name) => !string.IsNullOrEmpty(name) && input.GetButton(name);
}
