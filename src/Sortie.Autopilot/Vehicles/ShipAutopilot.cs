using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Vehicles;

namespace Sortie.Autopilot.Vehicles;

/// <summary>
/// Sails a ship along a route: opens the throttle slider with "ThrottleUp" (any opening is full
/// ahead), turns with "Left"/"Right", and closes the throttle with "ThrottleDown" in time to drift
/// to a stop at the last point.
/// </summary>
public sealed class ShipAutopilot : RouteAutopilot
{
    private readonly ShipMovement? ship;
    private bool stopping;

    public ShipAutopilot(Runtime runtime, Transform vehicle, IEnumerable<Vector3> route) : base(runtime, vehicle, route)
    {
        ArrivalRadius = 15f;
        ship = vehicle.Object.GetComponentInChildren<ShipMovement>();
    }

    /// <summary>The ship's linear drag, for the drift to the last point.</summary>
    public float Drag { get; init; } = 0.35f;

    public float SteerDeadZone { get; init; } = 4f;

    protected override void Steer(Vector3 target)
    {
        float distance = FlatDistance(target);
        float speed = Speed;
        // With drag d the ship drifts v / d further after the throttle closes.
        stopping |= OnLastLeg && distance < speed / MathF.Max(Drag, 0.05f) + 2f;
        bool coast = stopping;
        // Any opening is full ahead, so the slider is only nudged off zero and back.
        float slider = ship?.frwd ?? 0f;
        Hold("ThrottleUp", !coast && slider == 0f);
        Hold("ThrottleDown", coast && slider > 0f);

        float error = HeadingError(target);
        Hold(VirtualButtons.Right, !coast && error > SteerDeadZone);
        Hold(VirtualButtons.Left, !coast && error < -SteerDeadZone);
        if (coast && slider == 0f && speed < 0.5f) Finish();
    }
}
