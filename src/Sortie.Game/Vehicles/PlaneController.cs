using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Physics;

namespace Sortie.Game.Vehicles;

/// <summary>
/// The game's own aeroplane control: thrust from a throttle slider, turning and pitching from the
/// device tilt or the on-screen joystick by rotating the transform, a visible body that banks in
/// turns, a fall when the throttle is closed in the air, landing gear near the ground, and missiles.
/// It flies exactly while it is enabled. Turning needs more than <see cref="steerSpeed"/>, pitching
/// more than <see cref="takeOffSpeed"/>.
/// </summary>
public sealed class PlaneController : Component, IFiresShots
{
    /// <summary>Below this throttle the aeroplane counts as gliding: in the air it falls.</summary>
    public const float ClosedThrottle = 0.05f;

    /// <summary>Tilt needed before the device's attitude steers.</summary>
    public const float TiltThreshold = 0.2f;

    /// <summary>Joystick travel needed before the stick steers.</summary>
    public const float StickThreshold = 0.8f;

    /// <summary>Reach of the ground ray that shows the landing gear.</summary>
    public const float GroundRayLength = 20f;

    /// <summary>Ground ray length above which an aeroplane at rest is not on its wheels yet.</summary>
    public const float WheelsDownHeight = 2.5f;

    /// <summary>Extra downward pull while falling, per unit of mass.</summary>
    public const float FallForce = 10f;

    public Transform? planeBody;
    public SceneObject? bottomWheels;
    public float rotationSpeedH = 1f;
    public float rotationSpeedV = 1f;
    public float moveSpeed = 500f;
    public float tiltBackSpeed = 5f;
    public float tiltSpeedMesh = 5f;
    public float tiltBackSpeedMesh = 5f;
    public float takeOffSpeed = 10f;
    public float steerSpeed = 0.3f;
    public float maxMeshTilt = 30f;
    public float maxVerticalAngle = 50f;
    public bool useTiltInput;
    public Button? tilt;
    public Button? joyStick;
    public SceneObject? joyStickImage;
    public Button? reset;
    private RigidBody? rb;
    private RaycastHit hit;
    private int layerMask = 1;
    private float h;
    private float v;
    private float forwardInput;
    private SoundSource? myAudio;
    private bool takeVerticalInput;
    private bool takeHorizontalInput;
    private bool isGrounded = true;
    private float yatstart;
    private float xatstart;
    private Transform? enemyTarget;
    private bool lookAtTarget;
    public bool MissileFire;
    public SceneObject? missile;
    private SceneObject? spawnedMissile;
    public float nextFireTime;
    public float missileRate;
    public float missileSpeedAdjustment = 1f;
    public Transform? missleSpawnLocation;
    private float inputVal;
    private bool firePressed;

    /// <summary>The ground ray touched something in the last physics step.</summary>
    public bool IsGrounded => isGrounded;

    /// <summary>The throttle as last taken from the slider.</summary>
    public float ForwardInput => forwardInput;

    /// <summary>The last horizontal and vertical steering values read.</summary>
    public float H => h;
    public float V => v;

    public bool TakesVerticalInput => takeVerticalInput;
    public bool TakesHorizontalInput => takeHorizontalInput;

    public SceneObject? SpawnedMissile => spawnedMissile;
    public Transform? EnemyTarget => enemyTarget;
    public bool LookAtTarget => lookAtTarget;

    /// <summary>The last ground ray's hit, when <see cref="IsGrounded"/>.</summary>
    public RaycastHit GroundHit => hit;

    public void SpawnAhead(Runtime runtime) => Vehicles.SpawnAhead.Shots(runtime, missile, missileRate);

    protected override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        myAudio = GetComponent<SoundSource>();
    }

    /// <summary>Bound to the throttle slider.</summary>
    public void sliderValueChange(float val) => inputVal = val;

    /// <summary>Bound to the tilt button: steer by the device's attitude, taken as neutral now.</summary>
    public void ActivateTilt()
    {
        useTiltInput = true;
        ResetAcceleration();
        SetActive(tilt, false);
        SetActive(joyStick, true);
        SetActive(reset, true);
        joyStickImage?.SetActive(false);
    }

    /// <summary>Bound to the joystick button: steer with the on-screen stick.</summary>
    public void ActivateJoyStick()
    {
        useTiltInput = false;
        SetActive(tilt, true);
        SetActive(joyStick, false);
        joyStickImage?.SetActive(true);
        SetActive(reset, false);
    }

    /// <summary>The device's present attitude becomes neutral.</summary>
    public void ResetAcceleration()
    {
        var a = Runtime.Input.Acceleration;
        xatstart = a.X;
        yatstart = a.Y;
    }

    public void SetEnemy(Transform target)
    {
        enemyTarget = target;
        lookAtTarget = true;
    }

    public void UnSetEnemy()
    {
        enemyTarget = null;
        lookAtTarget = false;
    }

    /// <summary>An Euler angle of 0..360 as a signed one: 350 gives -10.</summary>
    public float ClampAngle(float angle)
    {
        float a = MathF.Abs(angle);
        return a > 270f ? a - 360f : a;
    }

    // A press is seen in the frame it comes; firing waits for the next physics step. Read there
    // instead, a press in a frame without a step (most frames at a high frame rate) was lost.
    protected override void OnFrame()
    {
        if (FireInput.Wanted(Runtime)) firePressed = true;
    }

    // Near the ground gravity is off, so an aeroplane that ran out of speed with its throttle closed
    // would hang there in the air, over a landing zone that never sees it: too slow to fly, it
    // comes down onto its wheels instead.
    private bool Settling(float speed) =>
        forwardInput < ClosedThrottle && speed < takeOffSpeed && isGrounded && hit.Distance > WheelsDownHeight;

    /// <summary>Gravity on, an extra pull down and the nose dropping: a closed throttle in the air.</summary>
    public void FallingDown()
    {
        if (rb != null)
        {
            rb.UseGravity = true;
            rb.AddForce(new Vector3(0f, -FallForce * rb.Mass, 0f));
        }
        PitchLocal(Transform.LocalRotation.X + 0.5f * rotationSpeedV);
    }

    protected override void OnPhysicsStep()
    {
        // Throttle, input gates and the fall are taken each physics step, not each drawn frame: a
        // force or a turn per frame would fly the aeroplane differently at every frame rate.
        forwardInput = inputVal;
        float speed = Speed;
        takeVerticalInput = speed > takeOffSpeed;
        takeHorizontalInput = speed > steerSpeed;
        if (forwardInput < ClosedThrottle && !isGrounded) FallingDown();
        else if (rb != null) rb.UseGravity = Settling(speed);
        bottomWheels?.SetActive(isGrounded);

        if (missleSpawnLocation is not null)
        {
            if (lookAtTarget && enemyTarget is not null && !enemyTarget.Object.IsDestroyed)
                missleSpawnLocation.LookAt(enemyTarget.Position, Vector3.UnitY);
            else
                missleSpawnLocation.LocalEulerAngles = Vector3.Zero;
        }
        isGrounded = Runtime.Physics.Raycast(Transform.Position, -Transform.Up, out hit, GroundRayLength, layerMask);
        TakeInputs();
    }

    /// <summary>Horizontal control, vertical control, thrust, then firing.</summary>
    public void TakeInputs()
    {
        float dt = Time.DeltaTime;
        var input = Runtime.Input;
        Horizontal(input, dt);
        Vertical(input, dt);
        if (forwardInput > 0f && rb != null)
            rb.AddForce(Transform.Forward * (moveSpeed * forwardInput * dt), ForceMode.Acceleration);
        Fire();
    }

    private void Horizontal(Engine.Input.InputRegistry input, float dt)
    {
        if (useTiltInput)
        {
            h = Math.Clamp(input.Acceleration.X - xatstart, -1f, 1f);
            if (MathF.Abs(h) > TiltThreshold && takeHorizontalInput)
            {
                if (h > TiltThreshold) TurnRight();
                else TurnLeft();
            }
            else LevelBody(dt);
            return;
        }

        h = input.GetAxis(VirtualButtons.Horizontal1);
        if (h != 0f && takeHorizontalInput)
        {
            if (h > StickThreshold) TurnRight();
            else if (h < -StickThreshold) TurnLeft();
        }
        else LevelBody(dt);
    }

    private void Vertical(Engine.Input.InputRegistry input, float dt)
    {
        if (useTiltInput)
        {
            v = Math.Clamp(input.Acceleration.Y - yatstart, -1f, 1f);
            if (MathF.Abs(v) > TiltThreshold && takeVerticalInput)
            {
                float qx = Transform.LocalRotation.X;
                if (v > ClosedThrottle) PitchLocal(qx + rotationSpeedV);
                else if (v < -ClosedThrottle) PitchLocal(qx - rotationSpeedV);
            }
            else LevelOut(dt);
            return;
        }

        v = input.GetAxis(VirtualButtons.Vertical1);
        if (v == 0f || !takeVerticalInput)
        {
            LevelOut(dt);
            return;
        }
        var e = Transform.EulerAngles;
        float pitch = ClampAngle(e.X);
        if (v > StickThreshold && pitch < maxVerticalAngle)
            Transform.EulerAngles = new Vector3(e.X + rotationSpeedV, e.Y, 0f);
        else if (v < -StickThreshold && pitch > -maxVerticalAngle)
            Transform.EulerAngles = new Vector3(e.X - rotationSpeedV, e.Y, 0f);
    }

    private void TurnRight()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y + rotationSpeedH, 0f);
        if (planeBody is null) return;
        float z = planeBody.LocalEulerAngles.Z;
        if (ClampAngle(z) > -maxMeshTilt && !isGrounded)
            planeBody.LocalEulerAngles = new Vector3(0f, 0f, z - tiltSpeedMesh);
    }

    private void TurnLeft()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y - rotationSpeedH, 0f);
        if (planeBody is null) return;
        float z = planeBody.LocalEulerAngles.Z;
        if (ClampAngle(z) < maxMeshTilt && !isGrounded)
            planeBody.LocalEulerAngles = new Vector3(0f, 0f, z + tiltSpeedMesh);
    }

    private void LevelBody(float dt)
    {
        if (planeBody is null) return;
        float z = planeBody.LocalEulerAngles.Z;
        planeBody.LocalEulerAngles = new Vector3(0f, 0f, EulerMath.LerpAngle(z, 0f, dt * tiltBackSpeedMesh));
    }

    private void LevelOut(float dt)
    {
        var e = Transform.LocalEulerAngles;
        float t = dt * tiltBackSpeed;
        Transform.LocalEulerAngles = new Vector3(EulerMath.LerpAngle(e.X, 0f, t), e.Y, EulerMath.LerpAngle(e.Z, 0f, t));
    }

    // The pitch step turns by the quaternion's x component plus the step, in degrees, about the local x axis.
    private void PitchLocal(float degrees) =>
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * EulerMath.Deg2Rad);

    private void Fire()
    {
        if (!firePressed) return;
        // A press the cadence refuses is dropped, not kept for later.
        firePressed = false;
        if (!FireCadence.TryFire(ref nextFireTime, Time.Clock, missileRate)) return;
        spawnedMissile = MissileLaunch.Launch(Runtime, missile, missleSpawnLocation, rb, missileSpeedAdjustment) ?? spawnedMissile;
    }

    private float Speed => rb != null ? rb.Velocity.Length() : 0f;

    private static void SetActive(Button? button, bool active) => button?.Object.SetActive(active);
}
