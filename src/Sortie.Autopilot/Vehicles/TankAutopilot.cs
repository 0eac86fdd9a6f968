using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Vehicles;

namespace Sortie.Autopilot.Vehicles;

/// <summary>
/// Drives a tank along a route with "Throttle" and "SteerLeft"/"SteerRight": it turns on the spot
/// while far off the heading, drives while roughly on it, and stops once at the last point.
/// </summary>
public sealed class TankAutopilot : RouteAutopilot
{
    public TankAutopilot(Runtime runtime, Transform vehicle, IEnumerable<Vector3> route) : base(runtime, vehicle, route)
    {
        ArrivalRadius = 3f;
    }

    /// <summary>Heading error below which the driver stops steering, in degrees.</summary>
    public float SteerDeadZone { get; init; } = 4f;

    /// <summary>Heading error above which the driver turns on the spot instead of driving, in degrees.</summary>
    public float TurnOnTheSpot { get; init; } = 50f;

    protected override void Steer(Vector3 target)
    {
        if (OnLastLeg && FlatDistance(target) < ArrivalRadius)
        {
            Finish();
            return;
        }
        float error = HeadingError(target);
        Hold(VirtualButtons.SteerRight, error > SteerDeadZone);
        Hold(VirtualButtons.SteerLeft, error < -SteerDeadZone);
        Hold(VirtualButtons.Throttle, MathF.Abs(error) < TurnOnTheSpot);
    }
}
