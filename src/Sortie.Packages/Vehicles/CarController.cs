using Sortie.Engine.Core;

namespace Sortie.Packages.Vehicles;

/// <summary>
/// A drivable car. Its presence on an object marks the object as a car; it also holds the car's
/// record and replay state, switched from the dashboard (<see cref="CarDashboard"/>).
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class CarController : Component
{
    /// <summary>Torque on each driven wheel at full throttle.</summary>
    public float maxMotorTorque = 1500f;

    /// <summary>Torque on each wheel at full brake.</summary>
    public float maxBrakeTorque = 3000f;

    /// <summary>Steer angle of the front wheels at full lock, degrees.</summary>
    public float maxSteerAngle = 30f;

    /// <summary>Speed above which the motor gives no more torque, units per second.</summary>
    public float topSpeed = 40f;

    public bool IsRecording { get; private set; }

    public bool IsReplaying { get; private set; }

    /// <summary>Starts recording the drive (ending a replay), or stops a recording under way.</summary>
    public void ToggleRecording()
    {
        IsReplaying = false;
        IsRecording = !IsRecording;
    }

    /// <summary>Starts replaying the recorded drive (ending a recording), or stops a replay under way.</summary>
    public void ToggleReplay()
    {
        IsRecording = false;
        IsReplaying = !IsReplaying;
    }

    /// <summary>Back to plain driving: neither recording nor replaying.</summary>
    public void StopRecordAndReplay()
    {
        IsRecording = false;
        IsReplaying = false;
    }
}
