using System.Numerics;
using Jitter2.Dynamics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sortie.Engine.Physics;

/// <summary>
/// Puts its object under the physics simulation. The colliders on this object and below it (down to
/// the next rigid body) form its shape. The body joins the world when enabled and leaves it when
/// disabled or destroyed; its pose is written to the transform after each physics step, and setting
/// the transform from code moves (teleports) the body. Forces and impulses take effect in the next
/// physics step. A kinematic body is moved by code or by its velocity and pushes dynamic ones; it
/// feels no forces or gravity. All members are main-thread only.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool continuousCollision;
    private RigidBodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    /// <summary>Mass in kilograms (above 0). The inertia follows the shape of the solid colliders.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"{this}: mass {value} is not above 0; keeping {mass}");
                return;
            }
            mass = value;
            if (body is not null) world!.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second: each physics step multiplies the velocity by 1 / (1 + Drag × step).</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag per second, applied to the angular velocity as <see cref="Drag"/> is to the velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Setting it stops the body (velocities become zero) so it stays where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value)
            {
                velocity = angularVelocity = Vector3.Zero;
                ClearPending();
            }
            if (body is not null) world!.ApplyMotionType(this);
        }
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body is not null) body.EnableCcd = value;
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is not null) body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => body is null ? velocity : body.Velocity.ToV();
        set
        {
            if (!IsFinite(value)) return;
            velocity = value;
            if (body is not null) world!.SetVelocity(this, value);
        }
    }

    /// <summary>World angular velocity in radians per second, turning as rotations do (positive about +Y turns +Z towards +X).</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity.ToV();
        set
        {
            if (!IsFinite(value)) return;
            angularVelocity = value;
            if (body is not null) world!.SetAngularVelocity(this, value);
        }
    }

    /// <summary>World position of the body as simulated (the transform's position between steps).</summary>
    public Vector3 Position => body is null ? Transform.Position : body.Position.ToV();

    public Quaternion Rotation => body is null ? Transform.Rotation : body.Orientation.ToQ();

    /// <summary>True while the simulation has put the body to rest; it wakes on contact, force or <see cref="WakeUp"/>.</summary>
    public bool IsSleeping => body is not null && !body.IsActive && !wakeRequested;

    /// <summary>Wakes the body for the next physics step.</summary>
    public void WakeUp()
    {
        if (body is null) return;
        wakeRequested = true;
        body.SetActivationState(true);
    }

    /// <summary>Puts the body to rest at the next physics step.</summary>
    public void Sleep()
    {
        if (body is null || isKinematic) return;
        wakeRequested = false;
        body.SetActivationState(false);
    }

    /// <summary>Adds a force at the centre of mass; see <see cref="ForceMode"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingImpulse += force * GameTime.PhysicsStepTime; break;
            case ForceMode.Acceleration: pendingVelocity += force * GameTime.PhysicsStepTime; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocity += force; break;
        }
        hasPending = true;
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>Adds a torque (world axes); Acceleration and VelocityChange ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * GameTime.PhysicsStepTime; break;
            case ForceMode.Acceleration: pendingAngularVelocity += torque * GameTime.PhysicsStepTime; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocity += torque; break;
        }
        hasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Pushes the body away from an explosion: <paramref name="explosionForce"/> at the centre, falling
    /// linearly to zero at <paramref name="explosionRadius"/> (measured from the centre to the body's
    /// position), nothing beyond it; a radius of 0 or less pushes with full strength at any distance.
    /// The push points from the centre lowered by <paramref name="upwardsModifier"/> to the body, so a
    /// positive modifier lifts it.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition) || !float.IsFinite(upwardsModifier)) return;
        var position = Position;
        float distance = Vector3.Distance(position, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var direction = position - from;
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-12f) return;
        rotateTarget = Quaternion.Normalize(rotation);
        hasRotateTarget = true;
    }

    // ---- Engine state, dropped on copies ----
    internal PhysicsWorld? world;
    internal JBody? body;
    [KeptOnReuse] internal List<Collider>? colliders;
    [KeptOnReuse] internal List<WheelCollider>? wheels;
    [KeptOnReuse] internal Action<Transform>? movedHandler;
    [KeptOnReuse] internal Action<Arbiter>? beginHandler;
    internal int syncedVersion;
    internal Vector3 syncedScale;
    internal int depth;
    internal bool wakeRequested;
    internal bool wasActive;
    internal bool kicked;
    internal bool hasPending;
    internal Vector3 pendingImpulse, pendingVelocity, pendingAngularImpulse, pendingAngularVelocity;
    internal bool hasMoveTarget, hasRotateTarget, moving;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget;

    internal Vector3 StoredVelocity { get => velocity; set => velocity = value; }
    internal Vector3 StoredAngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    internal bool IsDynamic => !isKinematic;

    protected internal override void OnEnable()
    {
        world = Runtime.Physics;
        world.AddBody(this);
    }

    protected internal override void OnDisable() => world?.RemoveBody(this);

    protected internal override void OnCopied()
    {
        colliders = null;
        wheels = null;
        movedHandler = null;
        beginHandler = null;
        OnReused();
    }

    protected internal override void PrepareAhead(Runtime runtime) => runtime.Physics.PrepareJoining(this);

    // The lists were emptied as the body left the world; the handlers are this copy's own.
    protected internal override void OnReused()
    {
        world = null;
        body = null;
        syncedVersion = depth = 0;
        wakeRequested = wasActive = kicked = moving = false;
        hasMoveTarget = hasRotateTarget = false;
        ClearPending();
    }

    internal void ClearPending()
    {
        hasPending = false;
        pendingImpulse = pendingVelocity = pendingAngularImpulse = pendingAngularVelocity = Vector3.Zero;
    }

    private bool CanPush(Vector3 v) => body is not null && !isKinematic && IsFinite(v);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static MotionAxes AllowedMotion(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
