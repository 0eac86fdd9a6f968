using System.Text;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;
using Sortie.Game.Hazards;
using Sortie.Game.Vehicles;
using Sortie.Packages.Cameras;

namespace Sortie.Game.Mission;

/// <summary>
/// What a player needs while an objective is in play: the vehicle of that objective is active and
/// steerable, a camera that follows it is the one drawing and shows it, its control set is
/// shown, and the waypoint HUD points at the objective. Level playthroughs (tests, the autopilot)
/// ask after every objective change; an empty answer means the player is in control.
/// </summary>
public static class PlayerInControl
{
    /// <summary>Farther than this from its camera, a vehicle is too small to drive by.</summary>
    public const float MaxViewDistance = 60f;

    /// <summary>
    /// Whether the mission in play leaves the player something: an active vehicle, or a result
    /// dialog on its way. Null when it does; otherwise what is wrong. Holds from START to the end,
    /// won or lost; allocates nothing while it holds.
    /// </summary>
    public static string? VehicleOrResult()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.levelStats == null) return null;
        var vehicle = gm.activePlayer;
        if (vehicle != null && !vehicle.IsDestroyed && vehicle.ActiveInHierarchy) return null;
        if (UIManager.instance is { ResultOnItsWay: true }) return null;
        return $"objective {gm.objectiveCount}: no active vehicle and no result on its way";
    }

    /// <summary>Every problem found, one per line; empty when the player is in control.</summary>
    public static string Problems(Runtime runtime)
    {
        var gm = GameManager.instance;
        var stats = gm?.levelStats;
        if (gm == null || stats == null) return "no mission in play";
        var problems = new StringBuilder();
        int i = gm.objectiveCount;
        var vehicle = gm.activePlayer;
        var expected = At(stats.player, i);

        if (vehicle == null || vehicle.IsDestroyed)
            problems.AppendLine($"objective {i}: no vehicle in play");
        else
        {
            if (expected != null && !ReferenceEquals(vehicle, expected))
                problems.AppendLine($"objective {i}: the vehicle in play is '{vehicle.Name}', not the objective's '{expected.Name}'");
            if (!vehicle.ActiveInHierarchy)
                problems.AppendLine($"objective {i}: vehicle '{vehicle.Name}' is not active");
            if (vehicle.Tag == ParkingScript.ParkedTag)
                problems.AppendLine($"objective {i}: vehicle '{vehicle.Name}' is parked");
            var tank = vehicle.GetComponent<TankController>();
            if (tank != null && !tank.Enabled)
                problems.AppendLine($"objective {i}: the tank controller of '{vehicle.Name}' is off");
            CheckCamera(runtime, stats, i, vehicle, problems);
        }

        var controls = At(stats.levelControlles, i);
        if (controls == null || !controls.ActiveInHierarchy)
            problems.AppendLine($"objective {i}: its control set{(controls == null ? "" : $" '{controls.Name}'")} is not shown");

        var objective = At(stats.objectives, i);
        if (objective == null || !objective.ActiveInHierarchy)
            problems.AppendLine($"objective {i}: the objective object is not active");
        var hud = gm.miniMap;
        if (hud == null || !hud.Enabled)
            problems.AppendLine($"objective {i}: the waypoint HUD is off");
        else if (i >= hud.entries.Count || hud.entries[i].hidden || objective == null
                 || !ReferenceEquals(hud.entries[i].target, MarkedPlace(objective)))
            problems.AppendLine($"objective {i}: the waypoint HUD does not point at the objective");
        else if (vehicle != null && !ReferenceEquals(hud.localPlayer, vehicle.Transform))
            problems.AppendLine($"objective {i}: the waypoint HUD measures from another vehicle");
        return problems.ToString();
    }

    private static void CheckCamera(Runtime runtime, LevelStats stats, int i, SceneObject vehicle, StringBuilder problems)
    {
        var drawing = RenderWorld.Of(runtime).ActiveCamera;
        var own = At(stats.cameras, i);
        if (drawing == null)
        {
            problems.AppendLine($"objective {i}: no camera draws");
            return;
        }
        if (own == null || !ReferenceEquals(drawing.Object, own))
        {
            problems.AppendLine($"objective {i}: camera '{drawing.Name}' draws instead of the vehicle's '{own?.Name}'");
            return;
        }
        var target = FollowTarget(own);
        if (target == null || !IsPartOf(target, vehicle.Transform))
            problems.AppendLine($"objective {i}: camera '{own.Name}' does not follow '{vehicle.Name}'");
        var view = drawing.WorldToViewportPoint(vehicle.Transform.Position);
        if (view.Z <= 0f || view.Z > MaxViewDistance || view.X is < 0f or > 1f || view.Y is < 0f or > 1f)
            problems.AppendLine($"objective {i}: '{vehicle.Name}' is not in view of camera '{own.Name}' (viewport {view})");
    }

    private static Transform? FollowTarget(SceneObject camera) =>
        camera.GetComponent<CameraSmoothFollow>()?.target
        ?? camera.GetComponent<CarCamera>()?.Target
        ?? camera.GetComponent<AeroplaneCamera>()?.Target
        ?? camera.GetComponent<ShipCamera>()?.target;

    private static bool IsPartOf(Transform t, Transform vehicle)
    {
        for (var p = t; p != null; p = p.Parent)
            if (ReferenceEquals(p, vehicle)) return true;
        return false;
    }

    // While an objective's rings remain, the marker leads to the next ring instead.
    private static Transform? MarkedPlace(SceneObject objective) =>
        objective.GetComponent<RingCourse>()?.NextRing ?? objective.Transform.Find(LevelStats.IndicatorName);

    private static SceneObject? At(List<SceneObject> list, int i) => i >= 0 && i < list.Count ? list[i] : null;
}
