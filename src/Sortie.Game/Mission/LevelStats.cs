/*
 * Holds one level's scene data and switches the parts that change from objective to objective. The
 * lists of vehicles, cameras, controls and objectives run in parallel: one index i picks the
 * matching entry in each, so their orders must agree. setCamera, removeTarget, setNavigation,
 * airStrikeCall and activeControls each take that index and act on one part. KindOf decides from a
 * vehicle's components which camera component receives the follow target. A missing vehicle,
 * camera or HUD is mostly passed over without an error, so a wiring mistake shows up as something
 * that does not happen.
 */
using System.Collections;
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Hazards;
using Sortie.Game.Vehicles;
using Sortie.Packages.Cameras;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Mission;

/// <summary>
/// One level's configuration and its per-objective switching: camera and controls of each
/// vehicle, the air strike, the waypoint HUD and the traffic that follows the camera.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class LevelStats : Component
{
    /// <summary>
    /// Compared exactly with the names of a vehicle's direct children; renaming that child in the
    /// scene leaves its camera without a target.
    /// </summary>
    public const string CamTargetName = "camTarget";
    public const string IndicatorName = "indicator box";
    public const float TrafficDelay = 3f;

    /// <summary>
    /// LevelCountdown overwrites this with its own seconds when both components sit on the same
    /// object.
    /// </summary>
    public float time;

    /// <summary>
    /// Seconds the level's countdown runs from START; 0 when the level has none (bar and clock stay
    /// hidden); below 0 the mission controller's <c>targetTime</c>.
    /// </summary>
    public float countdown = -1f;
    /// <summary>Medal times in seconds from START to the win; gold a little slower than the autopilot's run.</summary>
    public float goldTime;
    public float silverTime;
    public float bronzeTime;

    public List<SceneObject> animScene = new();
    public List<float> scenesTime = new();
    public List<SceneObject> player = new();
    public List<SceneObject> cameras = new();
    public List<SceneObject> levelControlles = new();
    public List<SceneObject> objectives = new();
    public List<SceneObject> spawnPoints = new();
    public string missionText = "";
    public SceneObject? airStrikeObj;
    public bool activeAirStrike;
    public string storyText = "";
    public SceneObject? trafficSpawner;

    /// <summary>
    /// Built anew on each read, so it follows the current values of the three fields.
    /// </summary>
    public Records.MedalTimes MedalTimes => new(goldTime, silverTime, bronzeTime);

    public void activeControls(int i, bool active) => At(levelControlles, i)?.SetActive(active);

    /// <summary>
    /// Needs the vehicle but not the camera: without a camera the vehicle's own part still runs.
    /// For an aeroplane or ship, active also switches the component that moves it, so a parked one
    /// stays still.
    /// </summary>
    public void setCamera(int i, bool active)
    {
        var vehicle = At(player, i);
        var camera = At(cameras, i);
        if (vehicle == null) return;
        switch (KindOf(vehicle))
        {
            case VehicleKind.Car:
            {
                var body = vehicle.GetComponent<RigidBody>();
                // A kinematic body ignores forces, so the car could not drive until this is
                // cleared.
                if (body != null) body.IsKinematic = false;
                vehicle.Tag = "Player";
                // The collider may sit on a child with a tag of its own, so that object is tagged
                // as well as the root.
                var box = vehicle.GetComponentInChildren<BoxCollider>(includeInactive: true);
                if (box != null) box.Object.Tag = "Player";
                camera?.SetActive(active);
                camera?.GetComponent<CarCamera>()?.SetTarget(vehicle.Transform);
                StartRoutine(setTraffic(i));
                break;
            }
            case VehicleKind.Tank:
            {
                var follow = camera?.GetComponent<CameraSmoothFollow>();
                if (follow != null) follow.target = CamTarget(vehicle);
                camera?.SetActive(active);
                StartRoutine(setTraffic(i));
                break;
            }
            case VehicleKind.Aeroplane:
            {
                var model = vehicle.GetComponentInChildren<AeroplaneFlightModel>(includeInactive: true);
                if (model != null) model.Enabled = active;
                var cam = camera?.GetComponent<AeroplaneCamera>();
                if (cam != null) cam.SetTarget(CamTarget(vehicle));
                camera?.SetActive(active);
                break;
            }
            case VehicleKind.Ship:
            {
                var ship = vehicle.GetComponentInChildren<ShipMovement>(includeInactive: true);
                if (ship != null) ship.Enabled = active;
                var cam = camera?.GetComponent<ShipCamera>();
                if (cam != null) cam.target = CamTarget(vehicle);
                camera?.SetActive(active);
                break;
            }
        }
    }

    /// <summary>
    /// Each call waits on its own, and the last to finish keeps the spawner: calls for 0 at second
    /// 10 and for 1 at second 11 attach it to camera 0 at 13, then to camera 1 at 14.
    /// </summary>
    public IEnumerator setTraffic(int i)
    {
        yield return Wait.Seconds(TrafficDelay);
        var camera = At(cameras, i);
        if (trafficSpawner == null || camera == null) yield break;
        trafficSpawner.Transform.SetParent(camera.Transform, worldPositionStays: true);
        trafficSpawner.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Undoes only the targeting done by setCamera; the camera object stays as it was, on or off.
    /// </summary>
    public void removeTarget(int i)
    {
        var vehicle = At(player, i);
        var camera = At(cameras, i);
        if (vehicle == null || camera == null) return;
        switch (KindOf(vehicle))
        {
            case VehicleKind.Car:
                camera.GetComponent<CarCamera>()?.RemoveTarget();
                break;
            case VehicleKind.Tank:
                var follow = camera.GetComponent<CameraSmoothFollow>();
                if (follow != null) follow.target = null;
                break;
            case VehicleKind.Aeroplane:
                camera.GetComponent<AeroplaneCamera>()?.SetTarget(null);
                break;
            case VehicleKind.Ship:
                var cam = camera.GetComponent<ShipCamera>();
                if (cam != null) cam.target = null;
                break;
        }
    }

    public void airStrikeCall(int i)
    {
        if (!activeAirStrike || airStrikeObj == null) return;
        var vehicle = At(player, i);
        // Set before the object is switched on, so the strike has its target when it starts.
        airStrikeObj.GetComponent<AirStrike>()?.setTarget(vehicle?.Transform);
        airStrikeObj.SetActive(true);
    }

    public void setNavigation(int i)
    {
        var hud = GameManager.instance?.miniMap;
        if (hud == null) return;
        // Stops at the shorter list. With 3 objectives, 5 entries and i = 1, entry 1 is shown, 0
        // and 2 are hidden, and 3 and 4 keep their state.
        for (int k = 0; k < objectives.Count && k < hud.entries.Count; k++)
        {
            var entry = hud.entries[k];
            if (k == i)
            {
                entry.target = objectives[i]?.Transform.Find(IndicatorName);
                entry.hidden = false;
            }
            else
            {
                entry.hidden = true;
            }
        }
        hud.localPlayer = At(player, i)?.Transform;
        hud.Enabled = true;
    }

    /// <summary>The kind of a vehicle, told from its components: car, tank, aeroplane, ship, in that order.</summary>
    public static VehicleKind KindOf(SceneObject vehicle)
    {
        // Car and tank controllers count only on the vehicle object itself; the other two kinds
        // are also found on children, even inactive ones.
        if (vehicle.GetComponent<CarController>() != null) return VehicleKind.Car;
        if (vehicle.GetComponent<TankController>() != null) return VehicleKind.Tank;
        if (vehicle.GetComponentInChildren<AeroplaneFlightModel>(includeInactive: true) != null) return VehicleKind.Aeroplane;
        if (vehicle.GetComponentInChildren<ShipMovement>(includeInactive: true) != null) return VehicleKind.Ship;
        return VehicleKind.None;
    }

    private static Transform? CamTarget(SceneObject vehicle)
    {
        var t = vehicle.Transform;
        for (int c = 0; c < t.ChildCount; c++)
            if (t.GetChild(c).Object.Name == CamTargetName)
                return t.GetChild(c);
        return null;
    }

    /// <summary>
    /// Turns an index outside the list into null, so callers need one null check for both a short
    /// list and an empty slot.
    /// </summary>
    private static SceneObject? At(List<SceneObject> list, int i) => i >= 0 && i < list.Count ? list[i] : null;
}
