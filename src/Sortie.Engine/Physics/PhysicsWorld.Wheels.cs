using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sortie.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sortie.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int TyreIterations = 4;

    /// <summary>
    /// Wheels, before the world step. Each wheel casts a ray along its down axis to find the ground,
    /// and its spring and damper push the body up at the contact. Then all wheels drive; then brake and
    /// sideways grip are solved together over a few passes (alternating order, so no wheel is favoured),
    /// each bounded by grip × load. The motion to cancel includes what gravity adds during the step, so
    /// a parked car neither slides across a slope nor creeps down it with the brakes on.
    /// </summary>
    private void SimulateWheels(float dt)
    {
        for (int i = 0; i < wheels.Count; i++)
            Suspend(wheels[i], dt);
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.solving) continue;
            ApplyTyre(w, w.forward * w.driveImpulse);
        }
        for (int pass = 0; pass < TyreIterations; pass++)
        {
            bool reverse = (pass & 1) == 1;
            for (int k = 0; k < wheels.Count; k++)
            {
                var w = wheels[reverse ? wheels.Count - 1 - k : k];
                if (w.solving) SolveGrip(w, dt);
            }
        }
    }

    private void Suspend(WheelCollider w, float dt)
    {
        w.solving = false;
        var rb = w.owner;
        var jb = rb?.body;
        if (rb is null || jb is null) return;
        if (!jb.IsActive)
        {
            // A parked vehicle sleeps with its wheels as they were; driving wakes it.
            if (w.MotorTorque == 0f) return;
            jb.SetActivationState(true);
        }

        var t = w.Transform;
        var rotation = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var mount = t.Position + Vector3.Transform(w.Center, rotation);
        float travel = MathF.Max(0f, w.SuspensionDistance);
        float radius = MathF.Max(1e-3f, w.Radius);
        float reach = travel + radius;

        wheelBody = rb;
        wheelLayerMask = (int)layerMasks[w.Object.Layer];
        if (!Jitter.DynamicTree.RayCast(mount.ToJ(), (-up).ToJ(), reach, wheelPre, rayPost, out var proxy, out var hitNormal, out float distance))
        {
            w.grounded = false;
            w.compression = 0f;
            w.spin += w.rpm / 60f * MathF.Tau * dt;
            return;
        }

        var groundBody = ((RigidBodyShape)proxy!).RigidBody;
        w.groundBody = groundBody.MotionType == MotionType.Static ? null : groundBody;
        var normal = hitNormal.ToV();
        var contact = mount - up * distance;
        float compression = Math.Clamp(reach - distance, 0f, travel);
        var arm = contact - jb.Position.ToV();

        // The ground pushes back along its normal: pushing along the wheel's own axis would let a
        // slightly pitched car creep on flat ground.
        var relative = RelativeVelocity(w, jb, arm, contact);
        float upSpeed = Vector3.Dot(relative, up);
        float suspension = MathF.Max(0f, w.Spring * compression - w.Damper * upSpeed) * dt;
        // Never push harder than it takes to reach full extension in one step: stiff springs on light bodies stay stable.
        float cap = MathF.Max(0f, compression / dt - Vector3.Dot(relative, normal)) / Response(jb, arm, normal);
        if (suspension > cap) suspension = cap;
        bool pushes = rb.IsDynamic;
        if (pushes && suspension > 0f) Push(w, jb, normal * suspension, contact);

        var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * EulerMath.Deg2Rad);
        var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rotation), steer);
        forward -= normal * Vector3.Dot(forward, normal);
        float forwardLength = forward.Length();
        forward = forwardLength > 1e-6f ? forward / forwardLength : Vector3.Zero;
        var side = forwardLength > 1e-6f ? Vector3.Normalize(Vector3.Cross(normal, forward)) : Vector3.Zero;

        float load = suspension / dt;
        relative = RelativeVelocity(w, jb, arm, contact);
        float forwardSpeed = Vector3.Dot(relative, forward);
        w.grounded = true;
        w.compression = compression;
        w.rpm = forwardSpeed / (MathF.Tau * radius) * 60f;
        w.spin += forwardSpeed / radius * dt;
        w.lastHit = new WheelHit(((IColliderShape)proxy).Owner, contact, normal, load, forward, side, forwardSpeed, Vector3.Dot(relative, side));

        if (!pushes || load <= 0f || forwardLength <= 1e-6f) return;
        w.solving = true;
        w.contact = contact;
        w.arm = arm;
        w.forward = forward;
        w.side = side;
        w.forwardResponse = Response(jb, arm, forward);
        w.sideResponse = Response(jb, arm, side);
        float forwardLimit = MathF.Max(0f, w.ForwardFriction) * load * dt;
        w.sideLimit = MathF.Max(0f, w.SidewaysFriction) * load * dt;
        w.driveImpulse = Math.Clamp(w.MotorTorque / radius * dt, -forwardLimit, forwardLimit);
        // The brake may use what grip the drive leaves.
        float brakeLimit = MathF.Max(0f, w.BrakeTorque) / radius * dt;
        w.brakeLow = MathF.Max(-brakeLimit, -forwardLimit - w.driveImpulse);
        w.brakeHigh = MathF.Min(brakeLimit, forwardLimit - w.driveImpulse);
        w.brakeImpulse = 0f;
        w.sideImpulse = 0f;
    }

    /// <summary>One pass of brake and sideways grip: impulses accumulate within their limits.</summary>
    private void SolveGrip(WheelCollider w, float dt)
    {
        var jb = w.owner!.body!;
        var relative = RelativeVelocity(w, jb, w.arm, w.contact);
        if (w.owner.UseGravity) relative += Gravity * dt;

        float brake = Math.Clamp(w.brakeImpulse - Vector3.Dot(relative, w.forward) / w.forwardResponse, w.brakeLow, w.brakeHigh);
        float side = Math.Clamp(w.sideImpulse - Vector3.Dot(relative, w.side) / w.sideResponse, -w.sideLimit, w.sideLimit);
        var impulse = w.forward * (brake - w.brakeImpulse) + w.side * (side - w.sideImpulse);
        w.brakeImpulse = brake;
        w.sideImpulse = side;
        if (impulse != Vector3.Zero) ApplyTyre(w, impulse);
    }

    private void ApplyTyre(WheelCollider w, Vector3 impulse)
    {
        if (impulse != Vector3.Zero) Push(w, w.owner!.body!, impulse, w.contact);
    }

    private static void Push(WheelCollider w, JBody body, Vector3 impulse, Vector3 point)
    {
        Kick(body, impulse, point);
        if (w.groundBody is { MotionType: MotionType.Dynamic } ground)
            Kick(ground, -impulse, point);
    }

    // Written straight into the body's velocities: Jitter2's impulse calls keep a body awake, and a
    // wheel must not keep a resting vehicle from falling asleep.
    private static void Kick(JBody body, Vector3 impulse, Vector3 point)
    {
        ref var data = ref body.Data;
        var j = impulse.ToJ();
        data.Velocity += JVector.Multiply(j, data.InverseMassVector);
        var torque = Vector3.Cross(point - data.Position.ToV(), impulse).ToJ();
        data.AngularVelocity += JVector.Transform(torque, data.InverseInertiaWorld);
    }

    private static Vector3 RelativeVelocity(WheelCollider w, JBody body, Vector3 arm, Vector3 contact)
    {
        var v = PointVelocity(body, arm);
        if (w.groundBody is { } ground) v -= PointVelocity(ground, contact - ground.Position.ToV());
        return v;
    }

    private static Vector3 PointVelocity(JBody body, Vector3 arm) =>
        body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), arm);

    /// <summary>Velocity change at the arm along a unit direction per unit impulse there.</summary>
    private static float Response(JBody body, Vector3 arm, Vector3 direction)
    {
        ref var data = ref body.Data;
        float linear = Vector3.Dot(direction * data.InverseMassVector.ToV(), direction);
        var torque = Vector3.Cross(arm, direction).ToJ();
        var turn = JVector.Transform(torque, data.InverseInertiaWorld).ToV();
        float angular = Vector3.Dot(Vector3.Cross(turn, arm), direction);
        return MathF.Max(linear + angular, 1e-9f);
    }
}
