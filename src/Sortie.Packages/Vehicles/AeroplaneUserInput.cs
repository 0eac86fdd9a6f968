using Sortie.Engine.Core;

namespace Sortie.Packages.Vehicles;

/// <summary>
/// Feeds the aeroplane's flight model from the input axes each frame: roll, pitch, yaw and
/// throttle (a button of the throttle axis's name, held, gives full throttle). An empty axis name reads 0.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class AeroplaneUserInput : Component
{
    public string rollAxis = "Horizontal1";

    public string pitchAxis = "Vertical1";

    public string yawAxis = "";

    public string throttleAxis = "Throttle";

    /// <summary>Button that holds the air brakes.</summary>
    public string airBrakeButton = "Reverse";

    /// <summary>The flight model driven; found on the object (or above it) when not set.</summary>
    public AeroplaneFlightModel? flightModel;

    public float Roll { get; private set; }
    public float Pitch { get; private set; }
    public float Yaw { get; private set; }
    public float Throttle { get; private set; }
    public bool AirBrakes { get; private set; }

    protected override void OnStart() => flightModel ??= GetComponentInParent<AeroplaneFlightModel>();

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        Roll = Axis(input, rollAxis);
        Pitch = Axis(input, pitchAxis);
        Yaw = Axis(input, yawAxis);
        Throttle = Axis(input, throttleAxis);
        if (throttleAxis.Length > 0 && input.GetButton(throttleAxis)) Throttle = 1f;
        AirBrakes = airBrakeButton.Length > 0 && input.GetButton(airBrakeButton);
        if (flightModel is not null && !flightModel.IsDestroyed)
            flightModel.Move(Roll, Pitch, Yaw, Throttle, AirBrakes);
    }

    private static float Axis(Sortie.Engine.Input.InputRegistry input, string name) =>
        string.IsNullOrEmpty(name) ? 0f : input.GetAxis(name);
}
