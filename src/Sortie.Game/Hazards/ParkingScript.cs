using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Hazards;

/// <summary>
/// A parking spot: when the player's vehicle drives in, the objective is completed two seconds
/// later and, with <see cref="parkTank"/>, the vehicle is parked and the next objective's vehicle
/// is put in play at its spawn point.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class ParkingScript : Component
{
    public const float CompleteDelay = 2f;
    public const string ParkedTag = "parked";

    public bool parkTank = true;
    private bool callOnce = true;
    private RigidBody? tempTank;

    /// <summary>The rigid body of the vehicle that parked here.</summary>
    public RigidBody? ParkedBody => tempTank;

    protected override void OnTriggerEnter(Collider other)
    {
        var entered = other.Object;
        if (entered.Tag != "Player" || !callOnce) return;
        callOnce = false;
        CallLater(nameof(InvokeDelay), CompleteDelay);
        if (!parkTank) return;

        tempTank = entered.GetComponentInParent<RigidBody>();
        entered.Tag = ParkedTag;
        if (tempTank != null) tempTank.Object.Tag = ParkedTag;
        var engine = entered.GetComponent<SoundSource>();
        if (engine != null) engine.Enabled = false;
        var launcher = entered.GetComponent<MissileFireControler>();
        if (launcher != null) launcher.Enabled = false;
        // A parked tank must not go on turning and firing with the buttons of the next vehicle.
        var tank = entered.GetComponentInParent<TankController>();
        if (tank != null) tank.Enabled = false;
    }

    /// <summary>Completes the objective in play (timed call "InvokeDelay").</summary>
    public void InvokeDelay()
    {
        var gm = GameManager.instance;
        var stats = gm?.levelStats;
        if (gm == null || stats == null) return;
        if (parkTank)
        {
            Complete(gm, stats);
            ChangeTank();
        }
        else CompleteKeepingVehicle(gm, stats);
        Object.SetActive(false);
    }

    /// <summary>Completes the objective in play; the player goes on in the same vehicle (or has won).</summary>
    internal static void CompleteKeepingVehicle(GameManager gm, LevelStats stats)
    {
        Complete(gm, stats);
        if (!gm.gameOver) KeepControl(gm, stats);
    }

    private static void Complete(GameManager gm, LevelStats stats)
    {
        int i = gm.objectiveCount;
        stats.activeControls(i, false);
        stats.removeTarget(i);
        stats.setCamera(i, false);
        gm.UpdateObjective();
    }

    // Without a vehicle change the player drives on: the next objective's entries name the same
    // vehicle, so its camera, controls and navigation come back on at once, where it stands.
    private static void KeepControl(GameManager gm, LevelStats stats)
    {
        int n = gm.objectiveCount;
        stats.setCamera(n, true);
        stats.activeControls(n, true);
        if (n < stats.player.Count && stats.player[n] != null)
            gm.activePlayer = stats.player[n];
        stats.setNavigation(n);
    }

    /// <summary>Puts the next objective's vehicle in play at its spawn point and freezes the parked one.</summary>
    public void ChangeTank()
    {
        var gm = GameManager.instance;
        var stats = gm?.levelStats;
        if (gm == null || stats == null) return;
        int n = gm.objectiveCount;
        if (n >= stats.player.Count || stats.player[n] == null)
        {
            Sortie.Engine.Diagnostics.Log.Error($"ParkingScript on '{Name}': objective {n} has no vehicle to change to");
            return;
        }
        stats.setCamera(n, true);
        stats.activeControls(n, true);
        var next = stats.player[n];
        gm.activePlayer = next;
        stats.setNavigation(n);
        var spawn = n < stats.spawnPoints.Count ? stats.spawnPoints[n] : null;
        if (spawn != null)
            next.Transform.SetPositionAndRotation(spawn.Transform.Position, spawn.Transform.Rotation);
        next.SetActive(true);
        if (tempTank != null)
        {
            tempTank.IsKinematic = true;
            tempTank.Velocity = System.Numerics.Vector3.Zero;
        }
        stats.setCamera(n, true);
        // The bombers follow the vehicle in play, not the one left parked.
        stats.airStrikeCall(n);
        var kind = LevelStats.KindOf(next).ToString().ToUpperInvariant();
        Sortie.Engine.Diagnostics.Log.Info($"Vehicle change: {kind.ToLowerInvariant()} for objective {n + 1}");
        gm.banner?.Show(ObjectiveName.Of(Object) + " REACHED", $"TAKE THE {kind}: OBJECTIVE {n + 1} OF {stats.objectives.Count}");
    }
}
