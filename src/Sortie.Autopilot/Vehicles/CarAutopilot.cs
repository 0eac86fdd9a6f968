using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Vehicles;

namespace Sortie.Autopilot.Vehicles;

/// <summary>
/// Drives a car along a route with "Throttle", "Reverse" (brake) and "SteerLeft"/"SteerRight":
/// cruises, slows for sharp turns, and stops at the last point.
/// </summary>
public sealed class CarAutopilot : RouteAutopilot
{
    public CarAutopilot(Runtime runtime, Transform vehicle, IEnumerable<Vector3> route) : base(runtime, vehicle, route)
    {
    }

    public float CruiseSpeed { get; init; } = 12f;

    public float TurnSpeed { get; init; } = 6f;

    public float SteerDeadZone { get; init; } = 3f;

    /// <summary>Degrees off the heading beyond which a near route point counts as missed.</summary>
    public float MissedPointAngle { get; init; } = 70f;

    protected override void Steer(Vector3 target)
    {
        // A point left beside the car (a corner taken wide) lies inside its turning circle: heading
        // for it would circle it for good. A driver who missed the turn point drives on to the next.
        if (!OnLastLeg && FlatDistance(target) < ArrivalRadius * 2f && MathF.Abs(HeadingError(target)) > MissedPointAngle)
            target = points[++NextPoint];
        float distance = FlatDistance(target);
        float speed = Vector3.Dot(Velocity, Vehicle.Forward);
        if (OnLastLeg && distance < ArrivalRadius)
        {
            Hold("Throttle", false);
            Hold(VirtualButtons.SteerLeft, false);
            Hold(VirtualButtons.SteerRight, false);
            Hold("Reverse", speed > 0.3f);
            if (speed <= 0.3f) Finish();
            return;
        }
        float error = HeadingError(target);
        Hold(VirtualButtons.SteerRight, error > SteerDeadZone);
        Hold(VirtualButtons.SteerLeft, error < -SteerDeadZone);

        float wanted = MathF.Abs(error) > 35f ? TurnSpeed : CruiseSpeed;
        // Come to the last point slowly enough to stop on it.
        if (OnLastLeg) wanted = MathF.Min(wanted, MathF.Max(3f, distance * 0.5f));
        // Brake for a vehicle ahead, as a driver watching the road would.
        if (VehicleAhead(speed)) wanted = 0f;
        Hold("Throttle", speed < wanted);
        Hold("Reverse", speed > wanted + 3f || (wanted == 0f && speed > 0.5f));
    }

    private bool VehicleAhead(float speed)
    {
        float reach = 6f + MathF.Max(0f, speed) * 1.2f;
        var t = Vehicle;
        for (int i = 0; i < 2; i++)
        {
            var from = t.Position + t.Forward * 2.4f + Vector3.UnitY * (i == 0 ? 0f : 0.5f);
            if (runtime.Physics.Raycast(from, t.Forward, out var hit, reach) && hit.RigidBody != null && hit.RigidBody != Body)
                return true;
        }
        return false;
    }
}
