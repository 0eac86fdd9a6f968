using System.Numerics;
using Sortie.Autopilot.Vehicles;
using Sortie.Engine.Core;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Autopilot;

/// <summary>The one place that picks a vehicle's autopilot by the vehicle's kind.</summary>
public static class RouteDrivers
{
    /// <summary>
    /// An autopilot for <paramref name="vehicle"/> along <paramref name="route"/>, or null when its kind has none.
    /// With an <paramref name="attack"/> point a flight-model aeroplane flies the route round and round
    /// instead of landing, diving at that point and firing on every pass.
    /// </summary>
    public static RouteAutopilot? Create(Runtime runtime, SceneObject vehicle, IReadOnlyList<Vector3> route, Vector3? attack = null)
    {
        var at = vehicle.Transform;
        return LevelStats.KindOf(vehicle) switch
        {
            VehicleKind.Tank => new TankAutopilot(runtime, at, route),
            VehicleKind.Car => new CarAutopilot(runtime, at, route),
            VehicleKind.Aeroplane when vehicle.GetComponent<PlaneController>() != null => new PlaneAutopilot(runtime, at, route),
            VehicleKind.Aeroplane => new FlightAutopilot(runtime, at, route) { Circuit = attack != null, Target = attack },
            VehicleKind.Ship => new ShipAutopilot(runtime, at, route),
            _ => null,
        };
    }
}
