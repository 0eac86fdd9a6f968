using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Physics;

/// <summary>
/// A vehicle wheel on a child object of a <see cref="RigidBody"/>: a ray-cast suspension along the
/// wheel object's down axis from its position (plus <see cref="Center"/>), with a spring and damper,
/// and tyre forces applied to the body at the contact point each physics step. Motor torque drives
/// along the wheel's forward axis turned by <see cref="SteerAngle"/> about its up axis; sideways
/// grip holds the wheel on its line up to <see cref="SidewaysFriction"/> times the load. The wheel
/// itself does not collide; give the body a collider for its chassis. Main-thread only.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Mount point offset in the wheel object's local space.</summary>
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>Suspension travel in metres, from full compression (wheel centre at the mount) to full extension.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring rate in newtons per metre of compression.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate in newtons per metre per second of compression speed.</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Drive torque in newton-metres; positive drives forward, negative backward. A change wakes the body.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set => Change(ref motorTorque, value);
    }

    /// <summary>Brake torque in newton-metres (0 or more). A change wakes the body.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => Change(ref brakeTorque, value);
    }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns towards +X (right). A change wakes the body.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => Change(ref steerAngle, value);
    }

    private float motorTorque, brakeTorque, steerAngle;

    private void Change(ref float field, float value)
    {
        if (!float.IsFinite(value) || field == value) return;
        field = value;
        owner?.WakeUp();
    }

    /// <summary>Grip coefficient along the rolling direction (limits drive and brake forces to this × load).</summary>
    public float ForwardFriction { get; set; } = 1f;

    /// <summary>Grip coefficient across the rolling direction (limits the side force to this × load).</summary>
    public float SidewaysFriction { get; set; } = 1f;

    /// <summary>True when the suspension ray touched the ground in the last physics step.</summary>
    public bool IsGrounded => grounded;

    /// <summary>Rolling speed in revolutions per minute.</summary>
    public float Rpm => rpm;

    /// <summary>The rigid body the wheel pushes, or null while it has none.</summary>
    public RigidBody? AttachedRigidBody => owner;

    /// <summary>The last ground contact; false while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = lastHit;
        return grounded;
    }

    /// <summary>World pose of the wheel centre for drawing: at the suspension's current length, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = t.Position + Vector3.Transform(Center, rot);
        position = mount - up * (SuspensionDistance - compression);
        rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * EulerMath.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
    }

    // ---- Engine state, dropped on copies ----
    internal PhysicsWorld? world;
    internal RigidBody? owner;
    internal bool wanted;
    internal bool pending;
    internal bool grounded;
    internal float compression;
    internal float rpm;
    internal float spin;
    internal WheelHit lastHit;
    // Contact of the current step, for the tyre solver.
    internal bool solving;
    internal Jitter2.Dynamics.RigidBody? groundBody;
    internal Vector3 contact, arm, forward, side;
    internal float forwardResponse, sideResponse, sideLimit, driveImpulse, brakeLow, brakeHigh, brakeImpulse, sideImpulse;

    protected internal override void OnEnable()
    {
        world = Runtime.Physics;
        world.AddWheel(this);
    }

    protected internal override void OnDisable() => world?.RemoveWheel(this);

    protected internal override void OnCopied()
    {
        world = null;
        owner = null;
        wanted = pending = grounded = solving = false;
        groundBody = null;
        compression = rpm = spin = 0f;
        lastHit = default;
    }
}
