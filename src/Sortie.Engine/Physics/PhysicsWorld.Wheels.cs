using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sortie.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sortie.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One wheel, before the world step: a ray along the wheel's down axis finds the ground; the
    /// spring and damper push the body up at the contact; then impulses along the ground plane
    /// drive, brake and cancel sideways sliding, each bounded by grip × load. The sliding to cancel
    /// includes what gravity will add during the step, so a car parked across a slope stays put.
    /// Wheels are solved one after another on the updated body velocity.
    /// </summary>
    private void SimulateWheel(WheelCollider w, float dt)
    {
        var rb = w.owner;
        var jb = rb?.body;
        if (rb is null || jb is null) return;
        if (!jb.IsActive)
        {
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

        var ground = (IColliderShape)proxy!;
        var groundBody = ((RigidBodyShape)proxy!).RigidBody;
        bool groundMoves = groundBody.MotionType != MotionType.Static;
        bool groundDynamic = groundBody.MotionType == MotionType.Dynamic;
        var normal = hitNormal.ToV();
        var contact = mount - up * distance;
        float compression = Math.Clamp(reach - distance, 0f, travel);
        var arm = contact - jb.Position.ToV();
        bool pushes = rb.IsDynamic;

        // Suspension.
        var relative = PointVelocity(jb, arm) - (groundMoves ? PointVelocity(groundBody, contact - groundBody.Position.ToV()) : Vector3.Zero);
        float upSpeed = Vector3.Dot(relative, up);
        float force = MathF.Max(0f, w.Spring * compression - w.Damper * upSpeed);
        float upResponse = Response(jb, arm, up);
        float suspension = force * dt;
        // Never push harder than it takes to reach full extension in one step: stiff springs on light bodies stay stable.
        float cap = MathF.Max(0f, compression / dt - upSpeed) / upResponse;
        if (suspension > cap) suspension = cap;
        if (pushes && suspension > 0f)
        {
            var impulse = (up * suspension).ToJ();
            var at = contact.ToJ();
            jb.ApplyImpulse(impulse, at, true);
            if (groundDynamic)
            {
                var reaction = -impulse;
                groundBody.ApplyImpulse(reaction, at, true);
            }
        }
        float load = suspension / dt;

        // Tyre.
        var steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * EulerMath.Deg2Rad);
        var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rotation), steer);
        forward -= normal * Vector3.Dot(forward, normal);
        float forwardLength = forward.Length();
        float forwardSpeed = 0f, sideSpeed = 0f;
        var side = Vector3.Zero;
        if (forwardLength > 1e-6f)
        {
            forward /= forwardLength;
            side = Vector3.Normalize(Vector3.Cross(normal, forward));
            relative = PointVelocity(jb, arm) - (groundMoves ? PointVelocity(groundBody, contact - groundBody.Position.ToV()) : Vector3.Zero);
            if (rb.UseGravity) relative += Gravity * dt;
            forwardSpeed = Vector3.Dot(relative, forward);
            sideSpeed = Vector3.Dot(relative, side);

            if (pushes && load > 0f)
            {
                float sideLimit = MathF.Max(0f, w.SidewaysFriction) * load * dt;
                float sideImpulse = Math.Clamp(-sideSpeed / Response(jb, arm, side), -sideLimit, sideLimit);

                float brakeLimit = MathF.Max(0f, w.BrakeTorque) / radius * dt;
                float brake = Math.Clamp(-forwardSpeed / Response(jb, arm, forward), -brakeLimit, brakeLimit);
                float forwardLimit = MathF.Max(0f, w.ForwardFriction) * load * dt;
                float drive = Math.Clamp(w.MotorTorque / radius * dt + brake, -forwardLimit, forwardLimit);

                var impulse = (side * sideImpulse + forward * drive).ToJ();
                var at = contact.ToJ();
                jb.ApplyImpulse(impulse, at, true);
                if (groundDynamic)
                {
                    var reaction = -impulse;
                    groundBody.ApplyImpulse(reaction, at, true);
                }
            }
        }

        w.grounded = true;
        w.compression = compression;
        w.rpm = forwardSpeed / (MathF.Tau * radius) * 60f;
        w.spin += forwardSpeed / radius * dt;
        w.lastHit = new WheelHit(ground.Owner, contact, normal, load, forward, side, forwardSpeed, sideSpeed);
    }

    private static Vector3 PointVelocity(JBody body, Vector3 arm) =>
        body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), arm);

    /// <summary>Velocity change at the arm along a unit direction per unit impulse there.</summary>
    private static float Response(JBody body, Vector3 arm, Vector3 direction)
    {
        ref var data = ref body.Data;
        var inverseMass = data.InverseMassVector.ToV();
        float linear = Vector3.Dot(direction * inverseMass, direction);
        var torque = Vector3.Cross(arm, direction);
        float angular = Vector3.Dot(Vector3.Cross(AngularResponse(body, torque), arm), direction);
        return MathF.Max(linear + angular, 1e-9f);
    }
}
