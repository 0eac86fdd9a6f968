using System.Collections;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Hazards;

/// <summary>
/// Sits on a player vehicle and reacts to what it touches by the other object's tag: aeroplane
/// parking, city limits, civilian zones, doors, sea water and obstacles; and shows a one-time
/// alert when an aeroplane nears its objective. It can fail the level but never completes an objective.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class PlayerTagDetector : Component
{
    public const float ObstacleCrashSpeed = 5f;
    public const float AlertSeconds = 5f;
    public const float DragStep = 0.0001f;
    public const float DragRiseSeconds = 2f;
    public const float BlastLifetime = 1f;

    public static readonly LossCause SeaLoss = new("lost in the sea", "Your vehicle was lost in the sea.");
    public static readonly LossCause CrashLoss = new("crashed", "Your aeroplane crashed.");

    public bool stillAtSpot;
    public float stayTime = 4f;
    private bool increaseAirplaneDrag;
    private bool checkIslandDistanceOnce = true;
    public float maxRange = 100f;
    public SceneObject? cityRangeSpeedAlert;
    public SceneObject? explosion;
    public SceneObject? destroyedPlane;
    private bool doorOnce = true;

    // Several of the vehicle's colliders can touch the water in one step; the vehicle is lost once.
    private bool lost;
    private RigidBody? body;

    /// <summary>True while the approach alert may still fire.</summary>
    public bool AlertArmed => checkIslandDistanceOnce;

    /// <summary>True while parking is slowing the aeroplane down.</summary>
    public bool IncreasingDrag => increaseAirplaneDrag;

    /// <summary>False while a door opened by this vehicle has not been closed again.</summary>
    public bool DoorClosed => doorOnce;

    protected override void OnStart() => body = GetComponent<RigidBody>();

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (checkIslandDistanceOnce && gm != null && gm.activePlayer != null && !gm.activePlayer.IsDestroyed
            && gm.activePlayer.GetComponent<AeroplaneFlightModel>() != null)
        {
            var marker = gm.activeObjective?.Transform.Find(LevelStats.IndicatorName);
            if (marker != null
                && System.Numerics.Vector3.Distance(marker.Position, gm.activePlayer.Transform.Position) <= maxRange)
            {
                checkIslandDistanceOnce = false;
                StartRoutine(StartAlert(AlertSeconds));
            }
        }
        if (stillAtSpot) VehicleParked();
    }

    // Per physics step, not per drawn frame: the aeroplane would stop sooner the higher the frame rate.
    protected override void OnPhysicsStep()
    {
        if (increaseAirplaneDrag && body != null) body.Drag += DragStep;
    }

    /// <summary>Completes aeroplane parking: the aeroplane stops answering the player and slows down.</summary>
    public void VehicleParked()
    {
        if (!stillAtSpot) return;
        stillAtSpot = false;
        StartRoutine(StartFadeInOut());
        Log.Info("AirplaneParked");
        increaseAirplaneDrag = true;
        var model = FirstEnabled(Runtime.FindAll<AeroplaneFlightModel>());
        if (model != null) model.Enabled = false;
        var input = FirstEnabled(Runtime.FindAll<AeroplaneUserInput>());
        if (input != null) input.Enabled = false;
    }

    public void FillImage() => VehicleParked();

    public void ResetImage()
    {
    }

    /// <summary>Destroys the vehicle where it is and fails the level.</summary>
    public void Blast() => Blast(CrashLoss);

    private void Blast(LossCause cause)
    {
        var t = Transform;
        if (explosion != null) Runtime.Destroy(Runtime.Spawn(explosion, t.Position, t.Rotation), BlastLifetime);
        if (destroyedPlane != null) Runtime.Spawn(destroyedPlane, t.Position, t.Rotation);
        Freeze();
        Fail(cause);
    }

    public IEnumerator StartAlert(float waitSec)
    {
        cityRangeSpeedAlert?.SetActive(true);
        yield return Wait.Seconds(waitSec);
        cityRangeSpeedAlert?.SetActive(false);
    }

    public IEnumerator StartFadeInOut()
    {
        yield return Wait.Seconds(DragRiseSeconds);
        increaseAirplaneDrag = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.Tag == "ParkingSpot") stillAtSpot = true;
        if (o.Tag == "CityLimit") o.Parent?.SetActive(false);
        if (o.Tag == "CivilianRadius" && o.Transform.ChildCount > 0) o.Transform.GetChild(0).Object.SetActive(true);
        // Wheels ride on any solid surface, so a sea that is to take a tank or a car is a trigger.
        if (o.Tag == "SeaWater") IntoTheSea();
    }

    protected override void OnTriggerStay(Collider other)
    {
        var o = other.Object;
        if (o.Tag != "Door" || o.Transform.ChildCount < 2 || !doorOnce) return;
        doorOnce = false;
        FireDoor(o, "OpenDoor");
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.Object;
        if (o.Tag == "ParkingSpot") stillAtSpot = false;
        if (o.Tag == "CivilianRadius" && o.Transform.ChildCount > 0) o.Transform.GetChild(0).Object.SetActive(false);
        if (o.Tag == "Door" && o.Transform.ChildCount >= 2 && !doorOnce)
        {
            doorOnce = true;
            FireDoor(o, "CloseDoor");
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (lost) return;
        var tag = collision.Object.Tag;
        if (tag == "SeaWater")
        {
            IntoTheSea();
        }
        else if (tag == "Destroy")
        {
            var model = GetComponent<AeroplaneFlightModel>();
            if (model == null || !(model.ForwardSpeed > ObstacleCrashSpeed)) return;
            lost = true;
            if (explosion != null) Runtime.Spawn(explosion, Transform.Position, Transform.Rotation);
            Blast();
            StopFlying();
        }
    }

    private void IntoTheSea()
    {
        if (lost) return;
        if (explosion != null)
        {
            lost = true;
            Runtime.Spawn(explosion, Transform.Position, Transform.Rotation);
            Freeze();
            Fail(SeaLoss);
        }
        if (GetComponent<AeroplaneFlightModel>() != null)
        {
            lost = true;
            Blast(SeaLoss);
            StopFlying();
        }
    }

    private void Freeze()
    {
        if (body != null) body.IsKinematic = true;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).Object.SetActive(false);
    }

    private static void Fail(LossCause cause)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.gameOver = true;
        gm.LevelFail(cause);
    }

    private void StopFlying()
    {
        var model = GetComponent<AeroplaneFlightModel>();
        if (model != null) model.Enabled = false;
        var input = GetComponent<AeroplaneUserInput>();
        if (input != null) input.Enabled = false;
    }

    private static void FireDoor(SceneObject door, string trigger)
    {
        door.Transform.GetChild(0).Object.GetComponent<Animator>()?.SetTrigger(trigger);
        door.Transform.GetChild(1).Object.GetComponent<Animator>()?.SetTrigger(trigger);
    }

    private static T? FirstEnabled<T>(List<T> found) where T : Component
    {
        foreach (var c in found)
            if (c.Enabled) return c;
        return null;
    }
}
