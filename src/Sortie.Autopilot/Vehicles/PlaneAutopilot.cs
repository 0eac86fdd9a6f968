using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Vehicles;

namespace Sortie.Autopilot.Vehicles;

/// <summary>
/// Flies the aeroplane of <see cref="PlaneController"/> along a route, with the controls a player
/// has: "ThrottleUp"/"ThrottleDown" on the throttle slider and the stick axes "Horizontal1" and
/// "Vertical1". It takes off along its heading, climbs to <see cref="SafeHeight"/> above the
/// ground, flies the points at that height and lands at the last one: a descent on the approach,
/// the throttle closed on touchdown, a roll-out to a stop. A point with a height (Y above 0) is
/// flown at that height above the ground instead, so a route can thread rings hung in the air.
/// </summary>
public sealed class PlaneAutopilot : RouteAutopilot
{
    private readonly PlaneController? plane;

    public PlaneAutopilot(Runtime runtime, Transform vehicle, IEnumerable<Vector3> route) : base(runtime, vehicle, route)
    {
        ArrivalRadius = 30f;
        plane = vehicle.Object.GetComponent<PlaneController>();
    }

    /// <summary>Cruising height above the ground, world units.</summary>
    public float SafeHeight { get; init; } = 45f;

    /// <summary>Distance before the last point at which the descent starts.</summary>
    public float ApproachDistance { get; init; } = 480f;

    /// <summary>Throttle on the approach, 0..1.</summary>
    public float ApproachThrottle { get; init; } = 0.45f;

    public bool Landed { get; private set; }

    protected override void Steer(Vector3 target)
    {
        float height = Vehicle.Position.Y - GroundHeight(Vehicle.Position);
        float distance = FlatDistance(target);
        float speed = Speed;

        float wantedThrottle = 1f;
        float cruise = target.Y > 0f ? target.Y : SafeHeight;
        float wantedHeight = cruise;
        bool landing = OnLastLeg && distance < ApproachDistance;
        if (landing)
        {
            // Down to the runway some way short of the point, so the roll-out ends near it.
            float share = Math.Clamp((distance - 160f) / (ApproachDistance - 160f), 0f, 1f);
            wantedHeight = 1f + (cruise - 1f) * share;
            wantedThrottle = ApproachThrottle;
            if (height < 3f || Landed)
            {
                Landed = true;
                wantedThrottle = 0f;
            }
        }
        SetThrottle(wantedThrottle);

        // Pitch: a nose angle for the climb or descent wanted; the stick held gently keeps the angle.
        float pitch = plane?.ClampAngle(Vehicle.EulerAngles.X) ?? 0f;   // positive: nose down
        float wantedPitch = -Math.Clamp((wantedHeight - height) * 0.6f, -12f, 18f);
        if (Landed) wantedPitch = 0f;
        float v;
        if (pitch > wantedPitch + 1.5f) v = -1f;
        else if (pitch < wantedPitch - 1.5f) v = 1f;
        else v = -0.5f;
        if (Landed && MathF.Abs(pitch) < 2f) v = 0f;
        Axis(VirtualButtons.Vertical1, v);

        // The aeroplane skids in turns (its path lags behind its nose), so the nose is put past the
        // wanted path by the path's error, which swings the path round without overshooting.
        var aim = AimPoint(target);
        float error = HeadingError(aim);
        if (speed > 5f) error += Math.Clamp(PathError(aim), -40f, 40f);
        float h = 0f;
        if (!Landed && height > 8f)
            h = error > 3f ? 1f : error < -3f ? -1f : 0f;
        else if (!Landed && MathF.Abs(error) > 2f)
            h = error > 0f ? 1f : -1f;   // gentle corrections low down: the body does not bank on the ground
        Axis(VirtualButtons.Horizontal1, h);

        if (Landed && speed < 1.5f) Finish();
    }

    private Vector3 AimPoint(Vector3 target) =>
        NextPoint == 0 ? target : AlongLine(points[NextPoint - 1], target, 80f);

    private float PathError(Vector3 aim)
    {
        var to = Flat(aim - Vehicle.Position);
        var from = Flat(Velocity);
        if (from.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return 0f;
        return MathF.Atan2(from.Z * to.X - from.X * to.Z, Vector3.Dot(from, to)) * EulerMath.Rad2Deg;
    }

    private void SetThrottle(float wanted) => HoldThrottle(plane?.ForwardInput ?? 0f, wanted);
}
