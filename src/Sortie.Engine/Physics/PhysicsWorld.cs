using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sortie.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sortie.Engine.Physics;

/// <summary>
/// The physics simulation of one runtime, on Jitter2. Rigid bodies and colliders join it when
/// enabled and leave it when disabled; <see cref="Step"/> runs once per fixed step after every
/// <c>OnPhysicsStep</c>: pending forces and drag, wheels, the world step, body poses to transforms,
/// trigger overlaps, then the contact callbacks. Main-thread only; with <see cref="MultiThreaded"/>
/// Jitter2 uses worker threads inside the world step, and results then differ slightly from run to run.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but 2 ("Ignore Raycast"): the default mask of ray and line casts.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private readonly Runtime runtime;
    private World? jitter;
    // Bit b of entry a: layers a and b collide.
    private readonly uint[] layerMasks = new uint[Layers.Count];
    private readonly LayerFilter filter;

    // Bodies sorted by hierarchy depth, so a parent's pose is written before its children's.
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<WheelCollider> pendingWheels = new();
    private readonly Dictionary<ulong, IColliderShape> shapesById = new();
    // Reused so attaching and queries allocate nothing per call.
    private readonly List<Collider> colliderScratch = new();
    private readonly List<WheelCollider> wheelScratch = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private long nextSequence;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Array.Fill(layerMasks, uint.MaxValue);
        filter = new LayerFilter(layerMasks);
        rayPre = RayPre;
        rayPost = RayPost;
        wheelPre = WheelPre;
    }

    private bool disposed;

    /// <summary>Returns Jitter2's unmanaged memory; the runtime that owns the world calls it when it ends.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var world = jitter;
        jitter = null;
        world?.Dispose();
    }

    /// <summary>Gravity acceleration in m/s² (default 9.81 down).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Lets Jitter2 use worker threads in the world step (faster, not bit-for-bit repeatable). Default off.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Lets bodies at rest fall asleep until something wakes them. Default on.</summary>
    public bool AllowSleeping
    {
        get => allowSleeping;
        set
        {
            allowSleeping = value;
            if (jitter is not null) jitter.AllowDeactivation = value;
        }
    }

    private bool allowSleeping = true;

    /// <summary>
    /// Solves contacts in a fixed order so runs repeat exactly, across processes and with threads
    /// (about 10% slower). Default on: otherwise even single-threaded runs may differ from one process
    /// to the next wherever the outcome is touchy (a box landing on an edge).
    /// </summary>
    public bool Deterministic
    {
        get => deterministic;
        set
        {
            deterministic = value;
            if (jitter is not null) jitter.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    private bool deterministic = true;

    /// <summary>Whether queries report trigger volumes (each collider may still opt out). Default on.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// A hash of every body's pose and motion, bit for bit: two runs that hash alike after a step
    /// are, as far as physics goes, the same run. Allocates nothing.
    /// </summary>
    public uint StateHash()
    {
        uint h = 2166136261;
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].body;
            if (jb is null) continue;
            h = Mix(h, jb.Position.X); h = Mix(h, jb.Position.Y); h = Mix(h, jb.Position.Z);
            h = Mix(h, jb.Orientation.X); h = Mix(h, jb.Orientation.Y); h = Mix(h, jb.Orientation.Z); h = Mix(h, jb.Orientation.W);
            h = Mix(h, jb.Velocity.X); h = Mix(h, jb.Velocity.Y); h = Mix(h, jb.Velocity.Z);
        }
        return h;
    }

    private static uint Mix(uint h, float value) => (h ^ BitConverter.SingleToUInt32Bits(value)) * 16777619;

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Makes two layers pass through each other (or touch again). Applies to contacts that begin later.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            layerMasks[layer1] &= ~(1u << layer2);
            layerMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1u << layer2;
            layerMasks[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (layerMasks[layer1] & (1u << layer2)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
    }

    private bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    // Two static shapes never meet; kept out of the broad phase's pairs, many colliders piled in one
    // place would otherwise be a pair each with every other, walked on every step.
    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> staticPairs = static (a, b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && !(a is RigidBodyShape sa && b is RigidBodyShape sb && sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static);

    private World Jitter
    {
        get
        {
            if (jitter is not null) return jitter;
            ObjectDisposedException.ThrowIf(disposed, this);
            jitter = new World
            {
                BroadPhaseFilter = filter,
                AllowDeactivation = allowSleeping,
                Gravity = Gravity.ToJ(),
                SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            };
            jitter.DynamicTree.Filter = staticPairs;
            return jitter;
        }
    }

    // ---- The step ----

    /// <summary>One fixed step: forces and drag, wheels, world step, poses to transforms, triggers, then contact callbacks.</summary>
    internal void Step(float dt)
    {
        if (jitter is null && pendingColliders.Count == 0 && bodies.Count == 0)
        {
            Dispatch();
            return;
        }
        Sync();
        var world = Jitter;
        world.Gravity = Gravity.ToJ();

        for (int i = 0; i < bodies.Count; i++)
            PrepareBody(bodies[i], dt);
        if (wheels.Count > 0) SimulateWheels(dt);

        runtime.Observer?.Begin(FrameStage.PhysicsLibrary, null);
        try
        {
            world.Step(dt, MultiThreaded);
        }
        finally
        {
            runtime.Observer?.End(FrameStage.PhysicsLibrary, null);
        }
        StepCount++;

        for (int i = 0; i < bodies.Count; i++)
            FinishBody(bodies[i]);

        DetectTriggers();
        QueueCollisions();
        Dispatch();
    }

    private void PrepareBody(RigidBody rb, float dt)
    {
        var jb = rb.body!;
        rb.wasActive = jb.IsActive;
        if (rb.hasPending)
        {
            var deltaV = rb.pendingImpulse / rb.Mass + rb.pendingVelocity;
            var deltaW = AngularResponse(jb, rb.pendingAngularImpulse) + rb.pendingAngularVelocity;
            rb.ClearPending();
            if (!rb.IsKinematic)
            {
                jb.Velocity = (jb.Velocity.ToV() + deltaV).ToJ();
                jb.AngularVelocity = (jb.AngularVelocity.ToV() + deltaW).ToJ();
                jb.SetActivationState(true);
                rb.kicked = true;
            }
        }
        if (rb.IsKinematic)
        {
            if (rb.hasMoveTarget || rb.hasRotateTarget) StartKinematicMove(rb, jb, dt);
            return;
        }
        if (!jb.IsActive && !rb.kicked) return;
        ref var data = ref jb.Data;
        if (rb.Drag > 0f)
            data.Velocity *= 1f / (1f + rb.Drag * dt);
        if (rb.AngularDrag > 0f)
            data.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
    }

    private static void StartKinematicMove(RigidBody rb, JBody jb, float dt)
    {
        if (rb.hasMoveTarget)
            jb.Velocity = ((rb.moveTarget - jb.Position.ToV()) / dt).ToJ();
        if (rb.hasRotateTarget)
        {
            var delta = Quaternion.Normalize(rb.rotateTarget * Quaternion.Inverse(jb.Orientation.ToQ()));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            jb.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
        }
        rb.hasMoveTarget = rb.hasRotateTarget = false;
        rb.moving = true;
    }

    private void FinishBody(RigidBody rb)
    {
        var jb = rb.body!;
        if (rb.moving)
        {
            jb.Velocity = rb.StoredVelocity.ToJ();
            jb.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            rb.moving = false;
        }
        if (jb.IsActive || rb.wasActive || rb.kicked)
        {
            var t = rb.Transform;
            t.SetWorldPoseFromSimulation(jb.Position.ToV(), jb.Orientation.ToQ());
            rb.syncedVersion = t.Version;
        }
        if (!jb.IsActive)
        {
            // A push given on the step the body fell asleep would be lost; otherwise a sleeping
            // body is at rest and must not wake up with the drift it had.
            if (rb.kicked)
            {
                jb.SetActivationState(true);
            }
            else if (rb.wasActive)
            {
                jb.Data.Velocity = JVector.Zero;
                jb.Data.AngularVelocity = JVector.Zero;
            }
        }
        rb.kicked = false;
        rb.wakeRequested = false;
    }

    /// <summary>World angular velocity change of an angular impulse, from the body-space inverse inertia.</summary>
    private static Vector3 AngularResponse(JBody jb, Vector3 angularImpulse)
    {
        if (angularImpulse == Vector3.Zero) return Vector3.Zero;
        var q = jb.Orientation.ToQ();
        var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q)).ToJ();
        var inverseInertia = jb.InverseInertia;
        return Vector3.Transform(JVector.Transform(local, inverseInertia).ToV(), q);
    }

    // ---- Bodies ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.body is not null) return;
        var t = rb.Transform;
        var jb = TakeBody();
        jb.Tag = rb;
        jb.Damping = (0f, 0f);
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.AffectedByGravity = rb.UseGravity;
        jb.EnableCcd = rb.ContinuousCollision;
        jb.AllowedMotion = RigidBody.AllowedMotion(rb.Constraints);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.body = jb;
        rb.colliders ??= new List<Collider>();
        rb.wheels ??= new List<WheelCollider>();
        UpdateMass(rb);
        jb.Velocity = rb.StoredVelocity.ToJ();
        jb.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        rb.beginHandler ??= BeginHandler(rb);
        jb.BeginCollide += rb.beginHandler;
        rb.syncedVersion = t.Version;
        rb.syncedScale = t.LossyScale;
        rb.depth = Depth(t);
        InsertByDepth(rb);
        rb.movedHandler ??= MovedHandler(rb);
        t.Moved += rb.movedHandler;

        // Colliders and wheels below may now belong to this body instead of a static or outer one.
        colliderScratch.Clear();
        rb.Object.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
            if (c.wanted) MarkPending(c);
        wheelScratch.Clear();
        rb.Object.GetComponentsInChildren(wheelScratch);
        foreach (var w in wheelScratch)
            if (w.wanted) MarkPending(w);
    }

    /// <summary>What a body not yet in the world makes as it first joins: its handlers and its place in the body list.</summary>
    internal void PrepareJoining(RigidBody rb)
    {
        rb.colliders ??= new List<Collider>();
        rb.wheels ??= new List<WheelCollider>();
        colliderScratch.Clear();
        rb.Object.GetComponentsInChildren(colliderScratch, includeInactive: true);
        rb.colliders.EnsureCapacity(colliderScratch.Count);
        colliderScratch.Clear();
        wheelScratch.Clear();
        rb.Object.GetComponentsInChildren(wheelScratch, includeInactive: true);
        rb.wheels.EnsureCapacity(wheelScratch.Count);
        wheelScratch.Clear();
        rb.beginHandler ??= BeginHandler(rb);
        rb.movedHandler ??= MovedHandler(rb);
        rb.Transform.PrepareMoved();
        bodies.EnsureCapacity(bodies.Count + ++preparedBodies);
        AddSpareBody();
    }

    private int preparedBodies;

    // Made apart from AddBody, whose captured body would otherwise cost a closure on every call.
    private Action<Arbiter> BeginHandler(RigidBody rb) => arbiter => OnBeginCollide(arbiter, rb);

    private Action<Transform> MovedHandler(RigidBody rb) => _ => TeleportBody(rb);

    internal void RemoveBody(RigidBody rb)
    {
        var jb = rb.body;
        if (jb is null) return;
        if (rb.movedHandler is not null) rb.Transform.Moved -= rb.movedHandler;
        rb.StoredVelocity = jb.Velocity.ToV();
        rb.StoredAngularVelocity = jb.AngularVelocity.ToV();

        colliderScratch.Clear();
        colliderScratch.AddRange(rb.colliders!);
        foreach (var c in colliderScratch)
        {
            Detach(c);
            if (c.wanted) MarkPending(c);
        }
        rb.colliders!.Clear();
        foreach (var w in rb.wheels!)
        {
            wheels.Remove(w);
            w.owner = null;
            w.grounded = false;
            if (w.wanted) MarkPending(w);
        }
        rb.wheels.Clear();

        bodies.Remove(rb);
        if (rb.beginHandler is not null) jb.BeginCollide -= rb.beginHandler;
        ParkBody(jb);
        rb.body = null;
        rb.ClearPending();
        rb.kicked = rb.moving = rb.hasMoveTarget = rb.hasRotateTarget = false;
    }

    private void InsertByDepth(RigidBody rb)
    {
        int i = bodies.Count;
        while (i > 0 && bodies[i - 1].depth > rb.depth) i--;
        bodies.Insert(i, rb);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Code moved the body's transform: put the body there, keeping its velocity.</summary>
    private void TeleportBody(RigidBody rb)
    {
        var jb = rb.body;
        if (jb is null) return;
        var t = rb.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        rb.syncedVersion = t.Version;

        int depth = Depth(t);
        if (depth != rb.depth)
        {
            bodies.Remove(rb);
            rb.depth = depth;
            InsertByDepth(rb);
        }
        var scale = t.LossyScale;
        if (scale != rb.syncedScale)
        {
            rb.syncedScale = scale;
            foreach (var c in rb.colliders!) MarkPending(c);
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        var jb = rb.body!;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            UpdateMass(rb);
        }
        jb.SetActivationState(true);
    }

    internal void SetVelocity(RigidBody rb, Vector3 v)
    {
        var jb = rb.body!;
        jb.Velocity = v.ToJ();
        if (v != Vector3.Zero && !rb.IsKinematic) rb.kicked = true;
    }

    internal void SetAngularVelocity(RigidBody rb, Vector3 w)
    {
        var jb = rb.body!;
        jb.AngularVelocity = w.ToJ();
        if (w != Vector3.Zero && !rb.IsKinematic) rb.kicked = true;
    }

    /// <summary>Mass as set on the component; inertia from the solid colliders' shapes, scaled to that mass.</summary>
    internal void UpdateMass(RigidBody rb)
    {
        var jb = rb.body!;
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in rb.colliders!)
        {
            if (!c.HasVolume || c.builtAsTrigger || c.shapes is null) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateMassInertia(out var si, out _, out float sm);
                if (!(sm > 0f) || !float.IsFinite(sm)) continue;
                inertia = JSymmetricMatrix.Add(inertia, si);
                shapeMass += sm;
            }
        }
        float mass = rb.Mass;
        if (shapeMass > 1e-9f)
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
            try
            {
                jb.SetMassInertia(inertia, mass, false);
                return;
            }
            catch (ArgumentException) { }
            catch (InvalidOperationException) { }
        }
        // No solid shape: a ball of half a metre's radius stands in.
        var ball = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass * 0.25f);
        jb.SetMassInertia(ball, mass, false);
    }

    /// <summary>The nearest rigid body in the world on this object or above it.</summary>
    internal static RigidBody? FindOwner(SceneObject obj, bool inWorldOnly = false)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && !rb.IsDestroyed && (!inWorldOnly || rb.body is not null))
                    return rb;
        }
        return null;
    }
}
