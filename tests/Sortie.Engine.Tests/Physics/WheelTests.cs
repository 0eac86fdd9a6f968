/*
 * Tests WheelCollider through a complete car instead of a lone wheel. Car builds the ground,
 * chassis and four wheels, lets them settle for a second, and returns the live world; each test
 * then sets torque, brakes or steering on the wheels and runs on. Expected ranges come from simple
 * mechanics such as spring load and force over mass. The slope tests take their starting position
 * only after settling, so the first drop does not count as sliding.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class WheelTests
{
    private const float Mass = 1200f;

    /// <summary>A four-wheel box car on ground tilted by <paramref name="tilt"/>, settled for a second.</summary>
    private static (PhysicsFixture f, SceneObject car, WheelCollider[] wheels) Car(Quaternion? tilt = null)
    {
        var f = new PhysicsFixture();
        var rotation = tilt ?? Quaternion.Identity;
        f.Ground(rotation: rotation);
        var car = new SceneObject("car");
        car.Transform.Rotation = rotation;
        // The offset is rotated along with the ground, so the car starts 0.7 from a slope's
        // surface along its normal, just as on the flat.
        car.Transform.Position = Vector3.Transform(new Vector3(0f, 0.7f, 0f), rotation);
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.6f, 4f);
        chassis.Center = new Vector3(0f, 0.3f, 0f);
        car.AddComponent<RigidBody>().Mass = Mass;
        var wheels = new WheelCollider[4];
        int i = 0;
        // The order matters to callers: wheels 0 and 1 are the front pair, which the steering test
        // turns, and 2 and 3 are the rear pair. +Z is forward.
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
        {
            var w = new SceneObject(i < 2 ? "front" : "rear");
            w.Transform.SetParent(car.Transform, worldPositionStays: false);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            wheels[i] = w.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.35f;
            i++;
        }
        // The car joins the runtime only when chassis, body and wheels are complete, so one Add
        // brings in the whole hierarchy.
        f.Runtime.Add(car);
        f.Seconds(1f);
        return (f, car, wheels);
    }

    [Fact]
    public void ACarRestsOnItsSuspension()
    {
        var (f, car, wheels) = Car();
        f.Seconds(1f);
        // Each spring carries a quarter of the weight: 1200 × 9.81 / 4 / 35000 = 0.084 m of 0.3.
        Assert.InRange(car.Transform.Position.Y, 0.55f, 0.58f);
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(w.IsGrounded);
            // A quarter of the weight is 2943 N, and each wheel may differ from it by 5 per cent.
            Assert.Equal(Mass * 9.81f / 4f, hit.Force, Mass * 9.81f / 4f * 0.05f);
            Assert.Equal(0f, hit.Point.Y, 0.01f);
            Assert.Equal("Ground", hit.Collider.Name);
            w.GetWorldPose(out var centre, out _);
            Assert.Equal(0.35f, centre.Y, 0.01f);
        }
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f);

        // Lifting the car far out of reach must clear the contact, so that a stale hit is not
        // reported.
        car.Transform.Position = new Vector3(0f, 20f, 0f);
        f.Steps(2);
        Assert.All(wheels, w => Assert.False(w.GetGroundHit(out _)));
    }

    [Fact]
    public void MotorTorqueDrivesTheCarStraight()
    {
        var (f, car, wheels) = Car();
        foreach (var w in wheels) w.MotorTorque = 400f;
        f.Seconds(3f);
        var p = car.Transform.Position;
        // 4 × 400 / 0.35 N on 1200 kg: 3.8 m/s², about 17 m in 3 s.
        Assert.InRange(p.Z, 14f, 19f);
        Assert.Equal(0f, p.X, 0.05f);
        float yaw = car.Transform.EulerAngles.Y;
        // Euler angles read as 0 to 360, so a slight turn to the left shows up just below 360.
        Assert.True(yaw < 0.5f || yaw > 359.5f, $"yaw {yaw}");
        // About 11 m/s on a 0.35 m wheel is roughly 310 rpm, so 200 leaves room for slip.
        Assert.True(wheels[0].Rpm > 200f);

        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 3000f; }
        f.Seconds(3f);
        Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);

        // The brakes are released before reversing, as they would otherwise work against the motor
        // torque.
        foreach (var w in wheels) { w.BrakeTorque = 0f; w.MotorTorque = -400f; }
        float before = car.Transform.Position.Z;
        f.Seconds(1f);
        Assert.True(car.Transform.Position.Z < before - 1f);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void ASteerAngleTurnsTheCarThatWay(float angle)
    {
        var (f, car, wheels) = Car();
        wheels[0].SteerAngle = wheels[1].SteerAngle = angle;
        foreach (var w in wheels) w.MotorTorque = 250f;
        f.Seconds(4f);
        float yaw = car.Transform.EulerAngles.Y;
        // Maps the yaw to -180 to 180 so that its sign gives the direction: 340 becomes -20.
        float signedYaw = yaw > 180f ? yaw - 360f : yaw;
        Assert.True(MathF.Sign(signedYaw) == MathF.Sign(angle) && MathF.Abs(signedYaw) > 30f, $"yaw {yaw}");
        Assert.True(MathF.Sign(car.Transform.Position.X) == MathF.Sign(angle));
        // Grip holds the line: little sliding across the wheels.
        Assert.True(MathF.Abs(wheels[2].GetGroundHit(out var hit) ? hit.SidewaysSlip : 99f) < 0.5f);
    }

    [Fact]
    public void ACarParkedAcrossATenDegreeSlopeDoesNotSlideSideways()
    {
        // A tilt about Z slopes across the car, so gravity pulls sideways. No brakes are set:
        // sideways grip alone has to hold it.
        var (f, car, _) = Car(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * EulerMath.Deg2Rad));
        var start = car.Transform.Position;
        f.Seconds(5f);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.02f, $"moved {car.Transform.Position - start}");
    }

    [Fact]
    public void BrakesHoldACarFacingDownATenDegreeSlope()
    {
        // A tilt about X slopes along the car's length, the way the wheels roll, so here the
        // brakes have to hold it.
        var (f, car, wheels) = Car(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * EulerMath.Deg2Rad));
        foreach (var w in wheels) w.BrakeTorque = 1000f;
        f.Seconds(0.5f);
        var start = car.Transform.Position;
        f.Seconds(5f);
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.02f, $"moved {car.Transform.Position - start}");

        // The same car must roll away once released, which shows that the brakes were what held
        // it.
        foreach (var w in wheels) w.BrakeTorque = 0f;
        f.Seconds(2f);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 1f, "rolls once the brakes are off");
    }
}
