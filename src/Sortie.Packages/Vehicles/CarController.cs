using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Packages.Vehicles;

/// <summary>
/// A drivable car on four wheel colliders: motor torque on the driven wheels up to a top speed,
/// brakes, Ackermann steering whose lock narrows with speed (down to what the tyres hold at
/// <see cref="maxCorneringAcceleration"/>, so a held key never flicks the car round), and a visible body that leans out of
/// turns. Its presence on an object marks the object as a car. It drives from the virtual buttons
/// ("Throttle", "Reverse" (brake, then reverse once stopped), "SteerLeft"/"SteerRight" or the
/// "Horizontal1" axis) while <see cref="playerInput"/> is set, else from <see cref="Move"/>.
///
/// It also records and replays the drive, switched from the dashboard (<see cref="CarDashboard"/>):
/// a recording keeps the pose, motion and controls of each physics step (the last
/// <see cref="recordSeconds"/>, in a buffer allocated when the car is created); a replay puts the car
/// back at the recording's start and moves it through every recorded step, then hands it back to the
/// driver where the recording ended.
/// </summary>
public sealed class CarController : Component
{
    public WheelCollider? frontLeft;
    public WheelCollider? frontRight;
    public WheelCollider? rearLeft;
    public WheelCollider? rearRight;

    /// <summary>Drawn wheels, in the order front left, front right, rear left, rear right; each follows its wheel collider.</summary>
    public List<Transform> wheelModels = new();

    /// <summary>The visible body that leans in turns (a child, not the object with the rigid body).</summary>
    public Transform? carBody;

    public CarDriveType driveType = CarDriveType.RearWheels;

    /// <summary>Torque on each driven wheel at full throttle.</summary>
    public float maxMotorTorque = 1500f;

    /// <summary>Torque on each wheel at full brake.</summary>
    public float maxBrakeTorque = 3000f;

    /// <summary>
    /// Brake torque on each wheel while neither pedal is pressed (engine braking and rolling
    /// resistance), so a car let go slows to a stop instead of rolling on for good.
    /// </summary>
    public float coastBrakeTorque = 200f;

    /// <summary>Share of the forward torque available in reverse.</summary>
    public float reverseTorque = 0.5f;

    /// <summary>Steer angle of the inner front wheel at full lock when slow, degrees.</summary>
    public float maxSteerAngle = 30f;

    /// <summary>Full lock at top speed, degrees; the lock narrows linearly in between.</summary>
    public float highSpeedSteerAngle = 8f;

    /// <summary>
    /// Sideways acceleration, units per second squared, that full lock asks of the tyres at speed; the
    /// lock narrows further where the speed would ask for more. 0 leaves only the linear narrowing.
    /// </summary>
    public float maxCorneringAcceleration = 8f;

    /// <summary>How fast the steering follows its input, full travels per second.</summary>
    public float steerSpeed = 3f;

    /// <summary>Speed above which the motor gives no more torque, units per second.</summary>
    public float topSpeed = 30f;

    public float reverseTopSpeed = 8f;

    /// <summary>Lean of the body per g of sideways acceleration, degrees, up to <see cref="maxBodyRoll"/>.</summary>
    public float bodyRollPerG = 4f;

    public float maxBodyRoll = 5f;

    /// <summary>Drive from the virtual buttons; off, <see cref="Move"/> drives.</summary>
    public bool playerInput = true;

    /// <summary>Seconds of driving a recording keeps.</summary>
    public float recordSeconds = 120f;

    private RigidBody? rb;
    private CarRecording recording = new(1);
    private int replayIndex;
    private float steer;
    private float throttleInput, steerInput, brakeInput;
    private Vector3 lastVelocity;
    private float bodyRoll;
    private float wheelBase = 2.6f;
    private float track = 1.6f;

    public bool IsRecording { get; private set; }

    public bool IsReplaying { get; private set; }

    /// <summary>The recorded drive (empty until something was recorded).</summary>
    public CarRecording Recording => recording;

    /// <summary>The step of the recording the replay shows next.</summary>
    public int ReplayIndex => replayIndex;

    /// <summary>Speed along the car's nose, units per second.</summary>
    public float ForwardSpeed => rb != null ? Vector3.Dot(rb.Velocity, Transform.Forward) : 0f;

    /// <summary>The present steering, -1 (full left) .. 1 (full right).</summary>
    public float Steer => steer;

    /// <summary>The steer angle at full lock for a speed.</summary>
    public float SteerLock(float speed)
    {
        float linear = maxSteerAngle + (highSpeedSteerAngle - maxSteerAngle) * Math.Clamp(MathF.Abs(speed) / MathF.Max(topSpeed, 1e-3f), 0f, 1f);
        if (!(maxCorneringAcceleration > 0f) || speed == 0f) return linear;
        // Turning radius wheelBase / tan(lock) at speed v asks v² / radius of the tyres.
        float grip = MathF.Atan(maxCorneringAcceleration * wheelBase / (speed * speed)) * EulerMath.Rad2Deg;
        return MathF.Min(linear, grip);
    }

    /// <summary>Controls for a car not driven by the player: throttle -1..1 (negative reverses), steer -1..1, brake 0..1.</summary>
    public void Move(float throttle, float steerValue, float brake)
    {
        throttleInput = Finite(throttle, -1f, 1f);
        steerInput = Finite(steerValue, -1f, 1f);
        brakeInput = Finite(brake, 0f, 1f);
    }

    private static float Finite(float v, float lo, float hi) => float.IsNaN(v) ? 0f : Math.Clamp(v, lo, hi);

    /// <summary>Longest recording kept, seconds: the buffer is allocated whole when the car is created.</summary>
    public const float MaxRecordSeconds = 600f;

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        if (rb == null || frontLeft == null || frontRight == null || rearLeft == null || rearRight == null)
        {
            Sortie.Engine.Diagnostics.Log.Error($"{this}: a car needs a RigidBody on its object and its four wheels (frontLeft, frontRight, rearLeft, rearRight); the car is disabled");
            rb = null;
            Enabled = false;
            return;
        }
        int capacity = (int)MathF.Ceiling(Math.Clamp(recordSeconds, 0f, MaxRecordSeconds) / GameTime.PhysicsStepTime);
        recording = new CarRecording(capacity);
        wheelBase = MathF.Max(0.5f, Vector3.Distance(Local(frontLeft), Local(rearLeft)));
        track = MathF.Max(0.3f, Vector3.Distance(Local(frontLeft), Local(frontRight)));
    }

    private Vector3 Local(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.Position);

    /// <summary>Starts recording the drive (ending a replay), or stops a recording under way.</summary>
    public void ToggleRecording()
    {
        if (IsReplaying) EndReplay();
        IsRecording = !IsRecording;
        if (IsRecording) recording.Clear();
    }

    /// <summary>Starts replaying the recorded drive (ending a recording), or stops a replay under way.</summary>
    public void ToggleReplay()
    {
        IsRecording = false;
        if (IsReplaying)
        {
            EndReplay();
            return;
        }
        IsReplaying = true;
        replayIndex = 0;
    }

    /// <summary>Back to plain driving: neither recording nor replaying.</summary>
    public void StopRecordAndReplay()
    {
        IsRecording = false;
        if (IsReplaying) EndReplay();
    }

    private void EndReplay()
    {
        IsReplaying = false;
        replayIndex = 0;
    }

    protected override void OnPhysicsStep()
    {
        if (rb == null) return;
        float dt = Time.DeltaTime;
        if (IsReplaying)
        {
            Replay();
            return;
        }

        float throttle = throttleInput, steerTarget = steerInput, brake = brakeInput;
        if (playerInput) ReadPlayer(out throttle, out steerTarget, out brake);
        steer = MoveTowards(steer, steerTarget, steerSpeed * dt);
        Drive(throttle, brake);

        if (IsRecording)
            recording.Add(new CarFrame(Transform.Position, Transform.Rotation, rb.Velocity, rb.AngularVelocity, throttle, steer, brake));
        LeanBody(dt);
    }

    private void ReadPlayer(out float throttle, out float steerTarget, out float brake)
    {
        var input = Runtime.Input;
        bool forward = input.GetButton("Throttle");
        bool back = input.GetButton("Reverse");
        float speed = ForwardSpeed;
        throttle = 0f;
        brake = 0f;
        if (forward) throttle = 1f;
        else if (back)
        {
            // Reverse brakes a car rolling forward, and backs it up once it has (nearly) stopped.
            if (speed > 0.5f) brake = 1f;
            else throttle = -1f;
        }
        if (forward && speed < -0.5f) { throttle = 0f; brake = 1f; }

        steerTarget = input.GetAxis("Horizontal1");
        if (steerTarget == 0f)
            steerTarget = (input.GetButton("SteerRight") ? 1f : 0f) - (input.GetButton("SteerLeft") ? 1f : 0f);
    }

    private void Drive(float throttle, float brake)
    {
        float speed = ForwardSpeed;
        float torque = 0f;
        if (throttle > 0f)
            torque = maxMotorTorque * throttle * Math.Clamp((topSpeed - speed) / (0.05f * topSpeed + 0.1f), 0f, 1f);
        else if (throttle < 0f)
            torque = maxMotorTorque * reverseTorque * throttle * Math.Clamp((reverseTopSpeed + speed) / (0.05f * reverseTopSpeed + 0.1f), 0f, 1f);

        bool front = driveType != CarDriveType.RearWheels;
        bool rear = driveType != CarDriveType.FrontWheels;
        int driven = (front ? 2 : 0) + (rear ? 2 : 0);
        float perWheel = driven == 4 ? torque * 0.5f : torque;
        SetMotor(frontLeft, front ? perWheel : 0f);
        SetMotor(frontRight, front ? perWheel : 0f);
        SetMotor(rearLeft, rear ? perWheel : 0f);
        SetMotor(rearRight, rear ? perWheel : 0f);

        float brakeTorque = throttle == 0f && brake == 0f ? coastBrakeTorque : maxBrakeTorque * brake;
        SetBrake(frontLeft, brakeTorque);
        SetBrake(frontRight, brakeTorque);
        SetBrake(rearLeft, brakeTorque);
        SetBrake(rearRight, brakeTorque);

        SetSteering(steer * SteerLock(speed));
    }

    // Ackermann: the inner wheel turns tighter, so both front wheels roll round the same centre.
    private void SetSteering(float innerAngle)
    {
        float left = innerAngle, right = innerAngle;
        if (MathF.Abs(innerAngle) > 0.01f)
        {
            float radius = wheelBase / MathF.Tan(MathF.Abs(innerAngle) * EulerMath.Deg2Rad) + track * 0.5f;
            float outer = MathF.Atan(wheelBase / (radius + track * 0.5f)) * EulerMath.Rad2Deg * MathF.Sign(innerAngle);
            if (innerAngle > 0f) left = outer;
            else right = outer;
        }
        if (frontLeft != null) frontLeft.SteerAngle = left;
        if (frontRight != null) frontRight.SteerAngle = right;
    }

    private void Replay()
    {
        if (replayIndex >= recording.Count)
        {
            EndReplay();
            return;
        }
        ref readonly var f = ref recording[replayIndex++];
        Transform.SetPositionAndRotation(f.Position, f.Rotation);
        rb!.Velocity = f.Velocity;
        rb.AngularVelocity = f.AngularVelocity;
        steer = f.Steer;
        Drive(f.Throttle, f.Brake);
    }

    private void LeanBody(float dt)
    {
        if (rb == null) return;
        var velocity = rb.Velocity;
        float sideways = Vector3.Dot((velocity - lastVelocity) / dt, Transform.Right);
        lastVelocity = velocity;
        if (carBody is null) return;
        float target = Math.Clamp(sideways / 9.81f * bodyRollPerG, -maxBodyRoll, maxBodyRoll);
        bodyRoll += (target - bodyRoll) * MathF.Min(1f, 6f * dt);
        carBody.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, bodyRoll * EulerMath.Deg2Rad);
    }

    /// <summary>The lean of the visible body, degrees (positive: the right side up, as out of a right turn).</summary>
    public float BodyRoll => bodyRoll;

    protected override void OnFrame()
    {
        var models = wheelModels;
        for (int i = 0; i < models.Count && i < 4; i++)
        {
            var w = i switch { 0 => frontLeft, 1 => frontRight, 2 => rearLeft, _ => rearRight };
            var m = models[i];
            if (w == null || m is null) continue;
            w.GetWorldPose(out var position, out var rotation);
            m.SetPositionAndRotation(position, rotation);
        }
    }

    private static void SetMotor(WheelCollider? w, float torque)
    {
        if (w != null) w.MotorTorque = torque;
    }

    private static void SetBrake(WheelCollider? w, float torque)
    {
        if (w != null) w.BrakeTorque = torque;
    }

    // Not MathF.Sign, which throws on NaN.
    private static float MoveTowards(float from, float to, float step) =>
        !(MathF.Abs(to - from) > step) ? to : from + (to > from ? step : -step);
}
