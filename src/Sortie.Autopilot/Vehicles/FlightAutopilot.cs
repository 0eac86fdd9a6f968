using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Vehicles;
using Sortie.Packages.Vehicles;

namespace Sortie.Autopilot.Vehicles;

/// <summary>
/// Flies the aeroplane of the flight model along a route, with the controls a player has:
/// "ThrottleUp"/"ThrottleDown" on the throttle slider, the stick axes "Horizontal1" (roll) and
/// "Vertical1" (pitch, positive pushes the nose down), the rudder buttons and the air brakes. It
/// rolls down the runway, rotates at <see cref="RotateSpeed"/>, climbs to <see cref="SafeHeight"/>
/// above the ground (or a point's own height, Y above 0), turns by banking and lands at the last
/// point: a glide down the approach, a flare, the throttle closed and the brakes on to a stop.
/// As a <see cref="Circuit"/> it flies its points round and round and never lands; with a
/// <see cref="Target"/> on the ground it dives at it on each pass and fires while the nose is on it.
/// </summary>
public sealed class FlightAutopilot : RouteAutopilot
{
    private const float MaxBank = 45f;
    // Stick per degree of pitch error and second, and the most the trim may add.
    private const float PitchTrimGain = 0.05f;
    private const float MaxPitchTrim = 0.4f;
    private readonly AeroplaneFlightModel? model;
    private readonly AeroplaneUserInput? input;
    private readonly Transform? launcher;
    private bool airborne;

    public FlightAutopilot(Runtime runtime, Transform vehicle, IEnumerable<Vector3> route) : base(runtime, vehicle, route)
    {
        ArrivalRadius = 40f;
        model = vehicle.Object.GetComponent<AeroplaneFlightModel>();
        input = vehicle.Object.GetComponent<AeroplaneUserInput>();
        launcher = vehicle.Object.GetComponent<MissileFireControler>()?.missleSpawnPoint;
    }

    /// <summary>Cruising height above the ground, world units.</summary>
    public float SafeHeight { get; init; } = 60f;

    /// <summary>Forward speed at which the nose comes up on the take-off run.</summary>
    public float RotateSpeed { get; init; } = 34f;

    /// <summary>Distance before the last point at which the descent starts.</summary>
    public float ApproachDistance { get; init; } = 900f;

    /// <summary>Distance before the last point at which the wheels should meet the runway.</summary>
    public float TouchdownDistance { get; init; } = 260f;

    /// <summary>Throttle once off the ground, 0..1: full power would be too fast to turn tightly.</summary>
    public float CruiseThrottle { get; init; } = 0.55f;

    /// <summary>Throttle on the approach once down to <see cref="ApproachSpeed"/>, 0..1.</summary>
    public float ApproachThrottle { get; init; } = 0.3f;

    /// <summary>Forward speed held on the approach: just above what the wing needs at a level nose.</summary>
    public float ApproachSpeed { get; init; } = 40f;

    /// <summary>Height of the aeroplane's origin over the ground with its wheels on it.</summary>
    public float WheelsDown { get; init; } = 1.2f;

    /// <summary>Flies the points in a loop instead of landing at the last.</summary>
    public bool Circuit { get; init; }

    /// <summary>A point on the ground to attack with missiles on every pass.</summary>
    public Vector3? Target { get; init; }

    /// <summary>Flat distances between which a run at the <see cref="Target"/> is flown and fired.</summary>
    public float RunStart { get; init; } = 650f;
    public float RunEnd { get; init; } = 170f;

    /// <summary>How near the target a missile's path must meet the ground for the pilot to fire.</summary>
    public float HitRadius { get; init; } = 5f;

    public bool Landed { get; private set; }


    /// <summary>True while diving at the target.</summary>
    public bool Attacking { get; private set; }

    private bool fireDown;
    private float lastPitch = float.NaN;
    private float pitchTrim;

    protected override void Steer(Vector3 target)
    {
        if (Circuit && OnLastLeg && FlatDistance(target) < ArrivalRadius) NextPoint = 0;
        bool onGround = model?.OnGround ?? false;
        if (!onGround) airborne = true;
        float height = Vehicle.Position.Y - GroundHeight(Vehicle.Position);
        float distance = FlatDistance(target);
        float forwardSpeed = model?.ForwardSpeed ?? Speed;
        float cruise = target.Y > 0f ? target.Y : SafeHeight;

        float wantedHeight = cruise;
        float throttle = airborne && height > 20f ? CruiseThrottle : 1f;
        bool brakes = false;
        // Once down it stays down, even rolling on past the last point.
        bool landing = !Circuit && OnLastLeg && (distance < ApproachDistance || Landed);
        if (landing)
        {
            float share = Math.Clamp((distance - TouchdownDistance) / (ApproachDistance - TouchdownDistance), 0f, 1f);
            wantedHeight = WheelsDown + (cruise - WheelsDown) * share;
            // Slow to the approach speed: the wing lifts the aeroplane off again above it.
            throttle = forwardSpeed > ApproachSpeed ? 0f : ApproachThrottle;
            brakes = forwardSpeed > ApproachSpeed + 4f;
            if (airborne && (onGround || height < WheelsDown + 1.3f)) Landed = true;
            if (Landed)
            {
                throttle = 0f;
                brakes = true;
            }
        }
        SetThrottle(throttle);
        Hold("AirBrakes", brakes);

        var forward = Vehicle.Forward;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * EulerMath.Rad2Deg;   // nose up positive
        float bank = MathF.Asin(Math.Clamp(-Vehicle.Right.Y, -1f, 1f)) * EulerMath.Rad2Deg;   // right wing down positive

        // Pitch: a nose angle for the climb or descent wanted, held with the stick.
        float wantedPitch;
        if (!airborne) wantedPitch = forwardSpeed > RotateSpeed ? 9f : 0f;
        else if (Landed) wantedPitch = onGround ? 0f : 1f;   // a touch of flare, then the nose wheel down
        else if (landing && height < 10f) wantedPitch = Math.Clamp((wantedHeight - height) * 0.3f, -4f, 1f);
        else wantedPitch = Math.Clamp((wantedHeight - height) * 0.3f, -10f, 14f);
        var aim = AimPoint(target);
        Attacking = airborne && !landing && Target is { } goal && AttackRun(goal, height);
        bool onTarget = false;
        if (Attacking)
        {
            var to = Target!.Value - Vehicle.Position;
            float flat = Flat(to).Length();
            float sight = MathF.Atan2(to.Y, flat) * EulerMath.Rad2Deg;
            wantedPitch = sight;
            aim = Target.Value;
            onTarget = flat < RunStart - 100f && WouldHit(Target.Value);
        }
        // The launcher fires on a press: tap the button every other frame while the nose is on it.
        fireDown = !fireDown && onTarget;
        Hold(VirtualButtons.FireMissile, fireDown);
        // The nose's own swing damps the stick, so it settles on the wanted angle instead of hunting.
        float dt = runtime.Time.DeltaTime;
        float pitchRate = float.IsNaN(lastPitch) || dt <= 0f ? 0f : (pitch - lastPitch) / dt;
        lastPitch = pitch;
        float pitchStick = Math.Clamp((pitch - wantedPitch) * 0.12f + pitchRate * 0.04f, -1f, 1f);
        // The attitude assist takes a light stick back towards level flight; a trim that grows with
        // the error holds the nose on the wanted angle anyway (a dive on a target above all).
        pitchTrim = airborne && !Landed ? Math.Clamp(pitchTrim + (pitch - wantedPitch) * PitchTrimGain * dt, -MaxPitchTrim, MaxPitchTrim) : 0f;
        pitchStick = Math.Clamp(pitchStick + pitchTrim, -1f, 1f);
        // On a run the stick never rests: let go and the aeroplane's auto-level would lift the nose off the target.
        if (Attacking && MathF.Abs(pitchStick) < 0.12f) pitchStick = pitch >= wantedPitch ? 0.12f : -0.12f;
        if (!airborne && forwardSpeed < RotateSpeed) pitchStick = 0f;
        Axis(VirtualButtons.Vertical1, pitchStick);

        // Heading: bank towards the wanted path; low down, on the ground or fine-aiming only the rudder.
        float error = HeadingError(aim);
        float maxBank = height < 12f ? 8f : Attacking ? 10f : MaxBank;
        float wantedBank = Math.Clamp(error * 1.5f, -maxBank, maxBank);
        float roll = onGround ? 0f : Math.Clamp((wantedBank - bank) * 0.06f, -1f, 1f);
        Axis(VirtualButtons.Horizontal1, roll);
        bool lowDown = onGround || height < 12f || (Attacking && MathF.Abs(error) < 4f);
        Hold("YawRight", lowDown && error > 1f);
        Hold("YawLeft", lowDown && error < -1f);

        if (Landed && onGround && Speed < 1.5f) Finish();
    }

    // Where a missile fired now meets the target's height (it flies straight from the launcher).
    private bool WouldHit(Vector3 goal)
    {
        var from = launcher ?? Vehicle;
        var dir = from.Forward;
        if (dir.Y > -0.02f) return false;
        var hitAt = from.Position + dir * ((goal.Y - from.Position.Y) / dir.Y);
        return Flat(hitAt - goal).Length() < HitRadius;
    }

    // A run: heading in, between its start and end distances, high enough to pull out after it.
    private bool AttackRun(Vector3 goal, float height)
    {
        var to = goal - Vehicle.Position;
        float flat = Flat(to).Length();
        if (flat > RunStart || flat < RunEnd || height < 22f) return false;
        return Attacking || MathF.Abs(HeadingError(goal)) < 20f;
    }

    // The aim runs ahead on the line from the last point (on a circuit, from the last point round).
    private Vector3 AimPoint(Vector3 target)
    {
        int from = NextPoint == 0 ? (Circuit ? points.Count - 1 : -1) : NextPoint - 1;
        return from < 0 ? target : AlongLine(points[from], target, 150f);
    }

    private void SetThrottle(float wanted) => HoldThrottle(input?.Throttle ?? 0f, wanted);
}
