using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;

namespace Sortie.Game.Vehicles;

/// <summary>
/// A vehicle's missile launcher: fires on "FireMissile" at its cadence and, while an enemy turret
/// has locked on, turns its launch point towards that enemy.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class MissileFireControler : Component, IFiresShots
{
    public Transform? missleSpawnPoint;
    public float missileRate = 2f;
    public float rotationSpeed = 1f;
    public float moveSpeed = 500f;
    public SceneObject? missile;
    public float missileSpeedAdjustment = 1f;
    public SceneObject? missileButton;
    private SceneObject? spawnedMissile;
    private float nextFireTime;
    private RigidBody? rb;
    private SoundSource? myAudio;
    private SceneObject? enemyTarget;
    private bool lookAtTarget;

    /// <summary>The missile spawned by the last shot.</summary>
    public SceneObject? SpawnedMissile => spawnedMissile;

    /// <summary>True while an enemy lock is on and the enemy still exists.</summary>
    public bool IsLocked => lookAtTarget && enemyTarget != null;

    public SceneObject? EnemyTarget => enemyTarget;

    public void SpawnAhead(Runtime runtime) => Vehicles.SpawnAhead.Shots(runtime, missile, missileRate);

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        myAudio = GetComponent<SoundSource>();
        var gm = GameManager.instance;
        if (gm != null && gm.levelNo == LevelCatalogue.WithoutFireButton)
            missileButton?.SetActive(false);
    }

    /// <summary>Locks on to an enemy: the launch point aims at it from now on.</summary>
    public void SetEnemy(Transform obj)
    {
        lookAtTarget = true;
        enemyTarget = obj?.Object;
    }

    /// <summary>Releases the lock, whichever enemy calls.</summary>
    public void UnSetEnemy(Transform obj)
    {
        lookAtTarget = false;
        enemyTarget = obj?.Object;
    }

    protected override void OnFrame()
    {
        Fire();
        Aim();
    }

    private void Fire()
    {
        if (!FireInput.Wanted(Runtime)) return;
        if (!FireCadence.TryFire(ref nextFireTime, Time.Clock, missileRate)) return;
        spawnedMissile = MissileLaunch.Launch(Runtime, missile, missleSpawnPoint, rb, missileSpeedAdjustment) ?? spawnedMissile;

        var gm = GameManager.instance;
        var cameras = gm?.levelStats?.cameras;
        if (gm != null && cameras != null && gm.objectiveCount >= 0 && gm.objectiveCount < cameras.Count)
        {
            var camera = cameras[gm.objectiveCount];
            if (camera != null) camera.GetComponent<ShakeObject>()?.ShakeForShot();
        }
    }

    private void Aim()
    {
        if (missleSpawnPoint is null) return;
        if (lookAtTarget && enemyTarget != null)
            missleSpawnPoint.LookAt(enemyTarget.Transform.Position, Vector3.UnitY);
        else
            missleSpawnPoint.LocalEulerAngles = Vector3.Zero;
    }
}
