using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Testing;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;
using Sortie.Game.Vehicles.Autopilots;

namespace Sortie.Autopilot;

/// <summary>The one place that picks a vehicle's autopilot by the vehicle's kind.</summary>
public static class RouteDrivers
{
    /// <summary>
    /// An autopilot for <paramref name="vehicle"/> along <paramref name="route"/>, or null when its kind has none.
    /// With an <paramref name="attack"/> point a flight-model aeroplane flies the route round and round
    /// instead of landing, diving at that point and firing on every pass.
    /// </summary>
    public static RouteDriver? Create(Runtime runtime, SceneObject vehicle, IReadOnlyList<Vector3> route, Vector3? attack = null)
    {
        var at = vehicle.Transform;
        switch (LevelStats.KindOf(vehicle))
        {
            case VehicleKind.Tank:
            {
                var tank = new ScriptedDriver(runtime, at, route);
                return new RouteDriver(tank.Update, () => tank.Finished, tank.ReleaseAll, tank.Rejoin);
            }
            case VehicleKind.Car: return Wrap(new CarAutopilot(runtime, at, route));
            case VehicleKind.Aeroplane when vehicle.GetComponent<PlaneController>() != null:
                return Wrap(new PlaneAutopilot(runtime, at, route));
            case VehicleKind.Aeroplane: return Wrap(new FlightAutopilot(runtime, at, route) { Circuit = attack != null, Target = attack });
            case VehicleKind.Ship: return Wrap(new ShipAutopilot(runtime, at, route));
            default: return null;
        }
    }

    private static RouteDriver Wrap(RouteAutopilot pilot) => new(pilot.Update, () => pilot.Finished, pilot.ReleaseAll, pilot.Rejoin);
}
