using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;

namespace Sortie.Game.Vehicles;

/// <summary>
/// Drives a tank with the on-screen buttons: turns its transform a fixed angle per physics step,
/// puts motor torque on its wheels, scrolls its track texture and fires missiles. Its presence on a
/// vehicle marks the vehicle as a tank.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class TankController : Component, IFiresShots
{
    /// <summary>Reverse torque is two thirds of forward torque.</summary>
    public const float ReverseDivisor = -1.5f;

    public SceneObject? tankControlles;
    public WheelCollider[] tankWheels = [];
    public Transform? mainCam;
    public Transform? missleSpawnPoint;
    public float missileRate = 2f;
    public float rotationSpeed = 1f;
    public float moveSpeed = 500f;
    public SceneObject? missile;
    public float missileSpeedAdjustment = 1f;
    public SceneObject? missileButton;

    /// <summary>The track material; its main texture offset scrolls.</summary>
    public Material? tankTrack;

    /// <summary>The renderers that draw the tracks; they are given <see cref="tankTrack"/> so all of them scroll together.</summary>
    public List<MeshRenderer> trackRenderers = new();

    private RigidBody? rb;
    private bool throttle;
    private bool reverse;
    private bool steerRight;
    private bool steerLeft;
    private SceneObject? spawnedMissile;
    private float nextFireTime;
    private SoundSource? myAudio;
    private float temp;
    private int multiplier;

    /// <summary>The missile spawned by the last shot.</summary>
    public SceneObject? SpawnedMissile => spawnedMissile;

    public void SpawnAhead(Runtime runtime) => Vehicles.SpawnAhead.Shots(runtime, missile, missileRate);

    protected override void OnCreate()
    {
        if (tankTrack is null) return;
        foreach (var r in trackRenderers)
            if (r != null) r.Material = tankTrack;
    }

    protected override void OnEnable()
    {
        rb = GetComponent<RigidBody>();
        myAudio = GetComponent<SoundSource>();
    }

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        float dt = Time.DeltaTime;

        steerRight = input.GetButton(VirtualButtons.SteerRight);
        steerLeft = input.GetButton(VirtualButtons.SteerLeft);
        if (steerRight || steerLeft)
        {
            var e = Transform.EulerAngles;
            float yaw = steerRight ? e.Y + rotationSpeed : e.Y - rotationSpeed;
            Transform.EulerAngles = new Vector3(e.X, yaw, 0f);
        }

        throttle = input.GetButton(VirtualButtons.Throttle);
        reverse = input.GetButton(VirtualButtons.Reverse);
        if (throttle)
        {
            multiplier = -1;
            SetTorque(moveSpeed);
            temp = TrackOffsetX + dt;
            SetTrackOffset(temp);
        }
        else if (reverse)
        {
            multiplier = 1;
            SetTorque(moveSpeed / ReverseDivisor);
            temp = TrackOffsetX - dt;
            SetTrackOffset(temp);
        }
        else
        {
            SetTorque(0f);
            float speed = rb != null ? rb.Velocity.Length() : 0f;
            SetTrackOffset(speed * multiplier);
        }
    }

    protected override void OnFrame()
    {
        if (!FireInput.Wanted(Runtime)) return;
        if (!FireCadence.TryFire(ref nextFireTime, Time.Clock, missileRate)) return;
        spawnedMissile = MissileLaunch.Launch(Runtime, missile, missleSpawnPoint, rb, missileSpeedAdjustment) ?? spawnedMissile;

        var shake = mainCam is null ? null : mainCam.Object.GetComponent<ShakeObject>();
        if (shake != null) shake.ShakeForShot();
    }

    private float TrackOffsetX => tankTrack?.MainTextureOffset.X ?? 0f;

    private void SetTrackOffset(float x)
    {
        if (tankTrack is not null) tankTrack.MainTextureOffset = new Vector2(x, 0f);
    }

    private void SetTorque(float torque)
    {
        var wheels = tankWheels;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] != null) wheels[i].MotorTorque = torque;
    }
}
