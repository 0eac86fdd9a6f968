using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Testing;
using Sortie.Game.Mission;

namespace Sortie.Autopilot;

/// <summary>The one place that picks a vehicle's autopilot by the vehicle's kind.</summary>
public static class RouteDrivers
{
    /// <summary>An autopilot for <paramref name="vehicle"/> along <paramref name="route"/>, or null when its kind has none.</summary>
    public static RouteDriver? Create(Runtime runtime, SceneObject vehicle, IReadOnlyList<Vector3> route)
    {
        switch (LevelStats.KindOf(vehicle))
        {
            case VehicleKind.Tank:
            {
                var tank = new ScriptedDriver(runtime, vehicle.Transform, route);
                return new RouteDriver(tank.Update, () => tank.Finished, tank.ReleaseAll);
            }
            default:
                return null;
        }
    }
}
