using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Packages.Vehicles;

/// <summary>
/// The aeroplane's flight model, on the rigid body of its object. Each physics step: thrust along
/// the nose; lift along the wings' normal growing with the square of the forward airspeed and with
/// the angle of attack up to the stall angle; parasitic drag (more with the air brakes out) and
/// induced drag that grows with the lift asked for; control torques from roll, pitch and yaw, whose
/// bite grows with airspeed; a pull that turns the nose (and the flight path) into the airflow; a
/// banked turn; and an auto-level that rolls and pitches the wings back when the stick is let go.
/// Below <see cref="stallSpeed"/> or past <see cref="stallAngle"/> the wing stalls: lift breaks
/// down, the controls go soft and the nose drops.
///
/// Its presence marks an aeroplane. It takes the pilot's controls through <see cref="Move"/>
/// (positive pitch pushes the nose down, positive roll banks right, positive yaw turns right) and
/// measures the speed from the motion of its object over each physics step, whatever moves it, so a plane flown by other
/// code (with <see cref="applyForces"/> off) still reports its speed. Forces are given as
/// accelerations, so the tuning holds whatever the mass.
/// </summary>
public sealed class AeroplaneFlightModel : Component
{
    /// <summary>Forward acceleration at full throttle, m/s².</summary>
    public float maxEnginePower = 12f;

    /// <summary>Lift acceleration per (m/s)² of forward airspeed with the wing at zero angle of attack.</summary>
    public float lift = 0.006f;

    /// <summary>How much each degree of attack adds to the lift, as a share of the zero-angle lift.</summary>
    public float liftPerDegree = 0.2f;

    /// <summary>Angle of attack past which the wing stalls, degrees.</summary>
    public float stallAngle = 15f;

    /// <summary>Forward airspeed below which the wing stalls in the air, m/s.</summary>
    public float stallSpeed = 18f;

    /// <summary>Share of the lift left in a stall.</summary>
    public float stallLift = 0.3f;

    /// <summary>Nose-down turn in a stall, rad/s².</summary>
    public float stallPitchDown = 1.2f;

    /// <summary>Parasitic drag: deceleration per (m/s)² of airspeed.</summary>
    public float dragCoefficient = 0.0024f;

    /// <summary>Induced drag: deceleration per unit of lift acceleration squared over the airspeed squared.</summary>
    public float inducedDrag = 0.5f;

    /// <summary>Parasitic drag is multiplied by this with the air brakes out.</summary>
    public float airBrakesEffect = 3f;

    public float rollEffect = 2.6f;

    public float pitchEffect = 1.4f;

    public float yawEffect = 0.5f;

    /// <summary>Airspeed at which the controls reach their full bite, m/s.</summary>
    public float controlSpeed = 30f;

    /// <summary>Roll back to level when no roll is asked for, rad/s² per unit of bank.</summary>
    public float autoRollLevel = 2f;

    /// <summary>Pitch back to level when no pitch is asked for, rad/s² per unit of nose climb or dive.</summary>
    public float autoPitchLevel = 0.6f;

    /// <summary>Turn towards the lowered wing, rad/s² per unit of bank.</summary>
    public float bankedTurnEffect = 0.9f;

    /// <summary>How fast the nose weathervanes into the airflow, rad/s² per m/s of crossflow.</summary>
    public float stability = 0.06f;

    /// <summary>Share per second by which the flight path swings to follow the nose (wing and fin grip).</summary>
    public float aerodynamicEffect = 1.2f;

    /// <summary>
    /// The stick asks for rates instead of torques: roll and pitch turn the bank and the nose's climb
    /// at a steady rate up to their limits, and a stick let go brings the wings level and the flight
    /// path back to the horizon. The control torques stay bounded by <see cref="rollEffect"/> and
    /// <see cref="pitchEffect"/> with the bite of the airspeed; off, the stick gives those torques
    /// directly and <see cref="autoRollLevel"/> and <see cref="autoPitchLevel"/> level the aeroplane.
    /// </summary>
    public bool attitudeAssist = true;

    /// <summary>Seconds the assisted stick takes from the centre to a full throw (a key eases in and out).</summary>
    public float stickResponseTime = 0.25f;

    /// <summary>How fast a full stick climbs or dives the nose, degrees per second.</summary>
    public float maxPitchRate = 25f;

    /// <summary>How fast a full stick banks, degrees per second.</summary>
    public float maxRollRate = 75f;

    /// <summary>Steepest climb of the nose the assist allows, degrees.</summary>
    public float maxClimbAngle = 25f;

    /// <summary>Steepest dive of the nose the assist allows, degrees.</summary>
    public float maxDiveAngle = 35f;

    /// <summary>Steepest bank the assist allows, degrees.</summary>
    public float maxBankAngle = 55f;

    /// <summary>Share per second of the climb or dive of the flight path taken back with the stick let go.</summary>
    public float pitchLevelRate = 1f;

    /// <summary>Share per second of the bank taken back with the stick let go.</summary>
    public float bankLevelRate = 1.5f;

    /// <summary>How fast the throttle follows its control, per second.</summary>
    public float throttleChangeSpeed = 0.3f;

    /// <summary>Brake torque on the wheels while the air brakes are held.</summary>
    public float wheelBrakeTorque = 3000f;

    /// <summary>Off: the model only measures (another controller flies the aeroplane).</summary>
    public bool applyForces = true;

    // How hard the assist drives the turn rates towards those wanted, per second.
    private const float AssistRateGain = 25f;

    private Vector3 lastPosition;
    private bool measuring;
    private RigidBody? rb;
    // Found once; the gear is a fixed part of the aeroplane.
    private WheelCollider[] wheels = [];

    public float RollInput { get; private set; }
    public float PitchInput { get; private set; }
    public float YawInput { get; private set; }
    public float ThrottleInput { get; private set; }
    public bool AirBrakes { get; private set; }

    /// <summary>The assisted stick's roll and pitch, eased towards <see cref="RollInput"/> and <see cref="PitchInput"/>.</summary>
    public float AssistedRoll { get; private set; }
    public float AssistedPitch { get; private set; }

    /// <summary>The engine's throttle, 0..1, following <see cref="ThrottleInput"/> at <see cref="throttleChangeSpeed"/>.</summary>
    public float Throttle { get; private set; }

    /// <summary>Velocity of the object over the last physics step, world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Speed along the aeroplane's nose, world units per second (negative when sliding backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Angle between the nose and the flight path in the plane of the wings' normal, degrees (positive: air from below).</summary>
    public float AngleOfAttack { get; private set; }

    /// <summary>Lift acceleration of the last physics step, m/s².</summary>
    public float LiftAcceleration { get; private set; }

    /// <summary>The wing was stalled in the last physics step.</summary>
    public bool Stalled { get; private set; }

    /// <summary>A wheel touched the ground in the last physics step.</summary>
    public bool OnGround { get; private set; }

    /// <summary>Takes the pilot's controls: roll, pitch and yaw -1..1, throttle -1..1, air brakes.</summary>
    public void Move(float roll, float pitch, float yaw, float throttle, bool airBrakes)
    {
        RollInput = Clamp(roll);
        PitchInput = Clamp(pitch);
        YawInput = Clamp(yaw);
        ThrottleInput = Clamp(throttle);
        AirBrakes = airBrakes;
    }

    /// <summary>Sets the engine's throttle at once (a plane put in the air already flying).</summary>
    public void SetThrottle(float throttle) => Throttle = Math.Clamp(float.IsNaN(throttle) ? 0f : throttle, 0f, 1f);

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);

    protected override void OnCreate()
    {
        rb = GetComponent<RigidBody>();
        wheels = Object.GetComponentsInChildren<WheelCollider>(includeInactive: true).ToArray();
    }

    protected override void OnEnable() => measuring = false;

    protected override void OnDisable()
    {
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] != null) wheels[i].BrakeTorque = 0f;
    }

    protected override void OnPhysicsStep()
    {
        Measure();
        if (!applyForces || rb == null || rb.IsKinematic) return;
        float dt = Time.DeltaTime;
        Throttle = MoveTowards(Throttle, MathF.Max(0f, ThrottleInput), throttleChangeSpeed * dt);

        var rotation = rb.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var velocity = rb.Velocity;
        float speed = velocity.Length();
        float forwardSpeed = MathF.Max(0f, Vector3.Dot(velocity, forward));
        float upSpeed = Vector3.Dot(velocity, up);
        float sideSpeed = Vector3.Dot(velocity, right);

        OnGround = false;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null) continue;
            if (w.IsGrounded && w.IsActiveAndEnabled) OnGround = true;
            w.BrakeTorque = AirBrakes ? wheelBrakeTorque : 0f;
        }

        // Thrust.
        rb.AddForce(forward * (maxEnginePower * Throttle), ForceMode.Acceleration);

        // Lift along the wings' normal, from the forward airflow and the angle it meets the wing at.
        float aoa = forwardSpeed > 0.5f ? MathF.Atan2(-upSpeed, forwardSpeed) * EulerMath.Rad2Deg : 0f;
        AngleOfAttack = aoa;
        float coefficient = 1f + liftPerDegree * Math.Clamp(aoa, -stallAngle, stallAngle);
        Stalled = !OnGround && (forwardSpeed < stallSpeed || MathF.Abs(aoa) > stallAngle);
        if (Stalled) coefficient *= stallLift;
        float liftAcceleration = lift * coefficient * forwardSpeed * forwardSpeed;
        LiftAcceleration = liftAcceleration;
        rb.AddForce(up * liftAcceleration, ForceMode.Acceleration);

        // Drag against the motion: parasitic with the square of the speed, induced with the lift asked for.
        if (speed > 1e-3f)
        {
            float parasitic = dragCoefficient * (AirBrakes ? airBrakesEffect : 1f) * speed * speed;
            float induced = inducedDrag * liftAcceleration * liftAcceleration / MathF.Max(speed * speed, 25f);
            float drag = MathF.Min(parasitic + induced, speed / dt);
            rb.AddForce(-velocity / speed * drag, ForceMode.Acceleration);
        }

        // Wings and fin bend the flight path towards the nose, which is what makes a banked aeroplane turn.
        if (!OnGround && forwardSpeed > 1f)
        {
            var crossflow = up * upSpeed + right * sideSpeed;
            float share = Math.Clamp(aerodynamicEffect * dt * MathF.Min(1f, forwardSpeed / stallSpeed), 0f, 1f);
            var turned = velocity - crossflow * share;
            float len = turned.Length();
            if (len > 1e-4f) rb.AddForce(turned / len * speed - velocity, ForceMode.VelocityChange);
        }

        // Control torques, with the bite of the airspeed.
        float bite = Math.Clamp(forwardSpeed * forwardSpeed / (controlSpeed * controlSpeed), 0f, 1f);
        if (Stalled) bite *= 0.35f;
        Vector3 torque;
        if (attitudeAssist)
            torque = AssistTorque(forward, up, right, velocity, speed, bite, dt) + up * (YawInput * yawEffect * bite);
        else
            torque = (-forward * (RollInput * rollEffect) + right * (PitchInput * pitchEffect) + up * (YawInput * yawEffect)) * bite;

        if (!OnGround)
        {
            // Auto-level: let go of the stick and the wings come back level, the nose back to the horizon.
            if (!attitudeAssist && MathF.Abs(RollInput) < 0.1f) torque += -forward * (right.Y * autoRollLevel * bite);
            if (!attitudeAssist && MathF.Abs(PitchInput) < 0.1f) torque += right * (forward.Y * autoPitchLevel * bite);
            // A lowered wing turns the aeroplane towards it.
            torque += Vector3.UnitY * (-right.Y * bankedTurnEffect * bite);
            // The nose follows the airflow.
            torque += Vector3.Cross(forward, velocity) * (stability * MathF.Min(1f, forwardSpeed / controlSpeed));
            if (Stalled) torque += right * stallPitchDown;
        }
        rb.AddTorque(torque, ForceMode.Acceleration);
    }

    // Pitch turns the nose about the horizontal axis across it and roll about the nose, whatever the
    // bank: a held key climbs or banks at a steady rate a keyboard player can judge, and pulling in a
    // turn climbs instead of bleeding the speed away. The banked turn still does the turning.
    private Vector3 AssistTorque(Vector3 forward, Vector3 up, Vector3 right, Vector3 velocity, float speed, float bite, float dt)
    {
        AssistedRoll = StickAssist.Ease(AssistedRoll, RollInput, stickResponseTime, dt);
        AssistedPitch = StickAssist.Ease(AssistedPitch, PitchInput, stickResponseTime, dt);
        var angularVelocity = rb!.AngularVelocity;
        float drag = rb.AngularDrag;

        var across = Vector3.Cross(Vector3.UnitY, forward);
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : right;
        float climb = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float climbRate = -Vector3.Dot(angularVelocity, across);
        // Level flight is a level flight path; the nose of a fast aeroplane sits a little below it.
        float path = !OnGround && speed > 0.5f * stallSpeed ? MathF.Asin(Math.Clamp(velocity.Y / speed, -1f, 1f)) : climb;
        float wantedClimbRate = StickAssist.WantedRate(-AssistedPitch, climb, path, maxPitchRate * EulerMath.Deg2Rad,
            pitchLevelRate, -maxDiveAngle * EulerMath.Deg2Rad, maxClimbAngle * EulerMath.Deg2Rad);

        float bank = MathF.Atan2(-right.Y, up.Y);   // right wing down positive
        float bankRate = -Vector3.Dot(angularVelocity, forward);
        float maxBank = maxBankAngle * EulerMath.Deg2Rad;
        float wantedBankRate = StickAssist.WantedRate(AssistedRoll, bank, bank, maxRollRate * EulerMath.Deg2Rad,
            bankLevelRate, -maxBank, maxBank);

        float pitchTorque = RateTorque(wantedClimbRate, climbRate, drag, pitchEffect * bite);
        float rollTorque = RateTorque(wantedBankRate, bankRate, drag, rollEffect * bite);
        return -across * pitchTorque - forward * rollTorque;
    }

    // The angular acceleration that brings a rate to the one wanted and holds it against the
    // body's angular drag, within the authority of the controls.
    private static float RateTorque(float wanted, float rate, float drag, float authority)
    {
        float torque = (wanted - rate) * AssistRateGain + wanted * drag;
        authority = MathF.Abs(authority);
        return Math.Clamp(torque, -authority, authority);
    }

    // Over a physics step, the span the object moves in: over a drawn frame the reading would be 0
    // in frames without a step and a multiple of the truth in frames with several.
    private void Measure()
    {
        var position = Transform.Position;
        if (measuring)
        {
            Velocity = (position - lastPosition) / GameTime.PhysicsStepTime;
            ForwardSpeed = Vector3.Dot(Velocity, Transform.Forward);
        }
        lastPosition = position;
        measuring = true;
    }

    // Not MathF.Sign, which throws on NaN.
    private static float MoveTowards(float from, float to, float step) =>
        !(MathF.Abs(to - from) > step) ? to : from + (to > from ? step : -step);
}
