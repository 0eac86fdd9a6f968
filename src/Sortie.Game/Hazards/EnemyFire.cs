using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;
using Sortie.Game.Settings;

namespace Sortie.Game.Hazards;

/// <summary>
/// An enemy gun emplacement: turns to face the player's vehicle while it is within range, fires
/// bullets at it at one cadence and sounds its gun at another, and hands its lock to the player's
/// missile launcher.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class EnemyFire : PlayerWatcher, IFiresShots
{
    /// <summary>The aeroplane player vehicle is recognised by this name.</summary>
    public const string PlaneName = "Plane";

    public Transform? bulletSpawnLocation;
    public SceneObject? bullet;
    public float fireRate;
    public float fireRateB;
    public AudioClip? gunSound;
    public float bulletRandomnes = 1f;

    private bool startFire;
    private float nextFireTime;
    private float nextFireTimeB;
    private SoundSource? audioSource;
    private SceneObject? spawnedBullet;

    public bool StartFire => startFire;

    /// <summary>The bullet spawned last.</summary>
    public SceneObject? SpawnedBullet => spawnedBullet;

    public void SpawnAhead(Runtime runtime) => Vehicles.SpawnAhead.Shots(runtime, bullet, fireRate);

    protected override void OnStart()
    {
        audioSource = GetComponent<SoundSource>();
        StartRoutine(getTarget());
    }

    protected override void OnFrame()
    {
        if (LiveTarget is not { } t || !InRange(t)) return;
        var targetPosition = t.Position;

        if (t.Object.Name == PlaneName)
            t.Object.GetComponent<MissileFireControler>()?.SetEnemy(Transform);

        Transform.LookAt(targetPosition);
        Transform.EulerAngles = new Vector3(0f, Transform.EulerAngles.Y, 0f);

        float now = Time.Clock;
        if (FireCadence.TryFire(ref nextFireTime, now, fireRate / DifficultyFactors.InPlay.TurretFireRate))
        {
            if (bullet != null && bulletSpawnLocation is not null)
            {
                spawnedBullet = Runtime.Spawn(bullet, bulletSpawnLocation.Position, bulletSpawnLocation.Rotation);
                var bt = spawnedBullet.Transform;
                bt.LookAt(targetPosition);
                var e = bt.EulerAngles;
                float spread = (Runtime.Random.NextSingle() * 2f - 1f) * bulletRandomnes;
                bt.EulerAngles = new Vector3(e.X, e.Y + spread, e.Z);
            }
        }

        if (FireCadence.TryFire(ref nextFireTimeB, now, fireRateB / DifficultyFactors.InPlay.TurretFireRate) && audioSource != null)
            audioSource.PlayOneShot(gunSound);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        startFire = true;
        other.Object.GetComponent<MissileFireControler>()?.SetEnemy(Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        startFire = false;
        other.Object.GetComponent<MissileFireControler>()?.UnSetEnemy(Transform);
    }

    protected override void OnDestroy()
    {
        var t = LiveTarget;
        if (t is null || Object.IsDestroyed || t.Object.Name != PlaneName) return;
        t.Object.GetComponent<MissileFireControler>()?.UnSetEnemy(Transform);
    }
}
