using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Packages.Vehicles;

/// <summary>
/// The aeroplane's flight model. Its presence marks an aeroplane; it takes the pilot's controls
/// through <see cref="Move"/> and measures the aeroplane's speed from the motion of its object,
/// whatever moves it.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class AeroplaneFlightModel : Component
{
    /// <summary>Engine force at full throttle.</summary>
    public float maxEnginePower = 40f;

    /// <summary>Lift per unit of forward speed squared.</summary>
    public float lift = 0.002f;

    public float rollEffect = 1f;

    public float pitchEffect = 1f;

    public float yawEffect = 0.2f;

    /// <summary>How fast the throttle follows its control, per second.</summary>
    public float throttleChangeSpeed = 0.3f;

    private Vector3 lastPosition;
    private bool measuring;

    public float RollInput { get; private set; }
    public float PitchInput { get; private set; }
    public float YawInput { get; private set; }
    public float ThrottleInput { get; private set; }
    public bool AirBrakes { get; private set; }

    /// <summary>Velocity of the object over the last frame, world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Speed along the aeroplane's nose, world units per second (negative when sliding backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Takes the pilot's controls: roll, pitch and yaw -1..1, throttle -1..1, air brakes.</summary>
    public void Move(float roll, float pitch, float yaw, float throttle, bool airBrakes)
    {
        RollInput = Math.Clamp(roll, -1f, 1f);
        PitchInput = Math.Clamp(pitch, -1f, 1f);
        YawInput = Math.Clamp(yaw, -1f, 1f);
        ThrottleInput = Math.Clamp(throttle, -1f, 1f);
        AirBrakes = airBrakes;
    }

    protected override void OnEnable() => measuring = false;

    protected override void OnFrame()
    {
        float dt = Time.FrameDelta;
        var position = Transform.Position;
        if (measuring && dt > 0f)
        {
            Velocity = (position - lastPosition) / dt;
            ForwardSpeed = Vector3.Dot(Velocity, Transform.Forward);
        }
        if (dt > 0f || !measuring)
        {
            lastPosition = position;
            measuring = true;
        }
    }
}
