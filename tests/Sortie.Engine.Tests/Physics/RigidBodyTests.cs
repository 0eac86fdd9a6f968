/*
 * Checks how a rigid body moves when simulated in fixed steps: resting, drag, forces, explosions,
 * kinematic motion, axis locks, sleeping and transform syncing. Each test builds its own
 * PhysicsFixture, adds boxes to it, advances it with Steps or Seconds and then reads the body or
 * its transform. A step lasts 0.02 s, which the expected numbers rely on. Forces and kinematic
 * moves are requests that the next step carries out, so a step must come between the call and the
 * check.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Starts 10 m up with gravity off, so the tested force is the only influence on the body. The
    /// default mass of 1 makes an impulse equal in number to the velocity it gives.
    /// </summary>
    private static RigidBody Floating(PhysicsFixture f, float mass = 1f, Vector3? position = null) =>
        f.Box("body", position ?? new Vector3(0f, 10f, 0f), mass: mass, gravity: false).GetComponent<RigidBody>()!;

    [Fact]
    public void BoxComesToRestOnTheGroundAtTheRightHeight()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // The box is 2 m tall, so its centre must settle near y = 1. The range checked below lets
        // it sink up to 2 cm.
        var box = f.Box("box", new Vector3(0f, 3f, 0f), size: new Vector3(1f, 2f, 1f));
        f.Seconds(3f);
        var rb = box.GetComponent<RigidBody>()!;
        Assert.InRange(box.Transform.Position.Y, 0.98f, 1.01f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.True(rb.IsSleeping);
        Assert.Equal(0f, box.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void DragSlowsTheBodyByTheDragFormulaEachStep()
    {
        using var f = new PhysicsFixture();
        var rb = Floating(f);
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        f.Steps(50);
        // Each step divides the speed by 1 + drag × step. With drag 2 that is 1.04, so 50 steps
        // bring 10 m/s down to about 1.41 m/s.
        float expected = 10f * MathF.Pow(1f / (1f + 2f * PhysicsFixture.Step), 50);
        Assert.Equal(expected, rb.Velocity.X, 0.01f);

        rb.AngularDrag = 1f;
        rb.AngularVelocity = new Vector3(0f, 4f, 0f);
        f.Steps(25);
        // Spin follows the same formula: 4 / 1.02^25 is about 2.44.
        Assert.Equal(4f * MathF.Pow(1f / (1f + PhysicsFixture.Step), 25), rb.AngularVelocity.Y, 0.01f);
    }

    [Fact]
    public void WithoutDragAFloatingBodyKeepsItsSpeed()
    {
        using var f = new PhysicsFixture();
        var rb = Floating(f);
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(3f, 0f, 0f);
        f.Seconds(2f);
        Assert.Equal(3f, rb.Velocity.X, 0.001f);
        // 3 m/s for 2 s from x = 0 gives 6 m.
        Assert.Equal(6f, rb.Position.X, 0.05f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f, 10f * 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f, 10f * 0.02f)]
    [InlineData(ForceMode.Impulse, 2f, 10f, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    [InlineData(ForceMode.Impulse, 500f, 500f, 1f)]
    public void EachForceModeChangesTheVelocityByTheRightAmount(ForceMode mode, float mass, float force, float expectedDelta)
    {
        using var f = new PhysicsFixture();
        var rb = Floating(f, mass);
        f.Steps(1);
        // Force and Impulse divide by the mass, Acceleration and VelocityChange do not, and Force
        // and Acceleration also scale by the step. A force of 10 on mass 2 therefore gives 10 ×
        // 0.02 / 2 = 0.1 m/s.
        rb.AddForce(new Vector3(force, 0f, 0f), mode);
        // The force is held until the next step, so the velocity must not have changed yet.
        Assert.Equal(0f, rb.Velocity.X);
        f.Steps(1);
        Assert.Equal(expectedDelta, rb.Velocity.X, 1e-4f);
        // A second step without a new force must leave the velocity alone, which shows the force
        // was used up once and not applied again.
        f.Steps(1);
        Assert.Equal(expectedDelta, rb.Velocity.X, 1e-4f);
    }

    [Fact]
    public void ForcesAddUpWithinAStepAndTorqueTurnsTheBody()
    {
        using var f = new PhysicsFixture();
        var rb = Floating(f);
        // Without this, angular drag would damp the spin in the same step and the result would
        // fall short of 3.
        rb.AngularDrag = 0f;
        rb.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        f.Steps(1);
        Assert.Equal(new Vector3(1f, 0f, 2f), rb.Velocity);
        Assert.Equal(3f, rb.AngularVelocity.Y, 1e-4f);

        // A push off the centre also spins: +X at a point in front (+Z) turns +Z towards +X, a positive yaw.
        using var g = new PhysicsFixture();
        var other = Floating(g);
        other.AngularDrag = 0f;
        g.Steps(1);
        other.AddForceAtPosition(new Vector3(1f, 0f, 0f), other.Position + new Vector3(0f, 0f, 0.5f), ForceMode.Impulse);
        g.Steps(1);
        // The offset must not weaken the push: an impulse of 1 on mass 1 still gives the centre 1
        // m/s.
        Assert.Equal(1f, other.Velocity.X, 1e-4f);
        // Only the direction and a minimum are checked, so the test does not depend on the exact
        // inertia of the box.
        Assert.True(other.AngularVelocity.Y > 0.1f, $"angular {other.AngularVelocity}");
    }

    [Theory]
    // body offset from the centre, radius, upward modifier, expected push
    [InlineData(4f, 0f, 0f, 8f, 0f, 5f, 0f, 0f)]     // halfway: half strength, straight away
    [InlineData(-6f, 0f, 0f, 8f, 0f, -2.5f, 0f, 0f)]  // three quarters out: a quarter
    [InlineData(0f, 0f, 9f, 8f, 0f, 0f, 0f, 0f)]      // beyond the radius: nothing
    [InlineData(0f, 0f, 8f, 8f, 0f, 0f, 0f, 0f)]      // exactly at the radius: nothing
    [InlineData(2f, 0f, 0f, 0f, 0f, 10f, 0f, 0f)]     // no radius: full strength anywhere
    public void ExplosionPushesAwayFallingLinearlyToTheRadius(float dx, float dy, float dz, float radius, float upwards,
        float ex, float ey, float ez)
    {
        using var f = new PhysicsFixture();
        var rb = Floating(f);
        f.Steps(1);
        // The centre is placed at the body's position minus the offset, so the push points along
        // the offset. Its strength is 10 × (1 − distance / radius): at 6 m of 8 m, 10 × 0.25 = 2.5
        // towards −X. A radius of 0 turns the falloff off.
        rb.AddExplosionForce(10f, rb.Position - new Vector3(dx, dy, dz), radius, upwards, ForceMode.Impulse);
        f.Steps(1);
        var v = rb.Velocity;
        Assert.True(Vector3.Distance(v, new Vector3(ex, ey, ez)) < 1e-3f, $"velocity {v}");
    }

    [Fact]
    public void ExplosionUpwardModifierLiftsThePush()
    {
        using var f = new PhysicsFixture();
        var rb = Floating(f);
        f.Steps(1);
        // The modifier acts as if the blast came from 4 m lower, so the direction becomes (4, 4,
        // 0) and X and Y get equal shares, about 3.54 each. The strength still uses the real
        // distance of 4 m, giving 5; the lowered point, 5.66 m away, would give only about 2.9.
        rb.AddExplosionForce(10f, rb.Position - new Vector3(4f, 0f, 0f), 8f, 4f, ForceMode.Impulse);
        f.Steps(1);
        var v = rb.Velocity;
        Assert.Equal(5f, v.Length(), 1e-3f);
        Assert.Equal(v.X, v.Y, 1e-3f);
        Assert.True(v.X > 0f);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndForcesAndPushesDynamicBodies()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Box("pusher", new Vector3(-3f, 0.5f, 0f), mass: 1f).GetComponent<RigidBody>()!;
        pusher.IsKinematic = true;
        var crate = f.Box("crate", new Vector3(0f, 0.5f, 0f), mass: 1f);
        var lifted = f.Box("lifted", new Vector3(10f, 5f, 0f)).GetComponent<RigidBody>()!;
        lifted.IsKinematic = true;

        // An impulse this large would throw a dynamic body far off, so an unchanged height of 5
        // shows that both it and gravity were ignored.
        lifted.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        // A kinematic body still moves by the velocity set on it: 2 m/s for 3 s takes the pusher
        // from −3 to 3.
        pusher.Velocity = new Vector3(2f, 0f, 0f);
        f.Seconds(3f);

        Assert.Equal(5f, lifted.Position.Y, 1e-4f);
        Assert.Equal(3f, pusher.Position.X, 0.05f);
        Assert.Equal(0.5f, pusher.Position.Y, 1e-4f);
        // The pusher's centre stops at 3, so a crate beyond 3.5 was carried along in front of it
        // rather than passed through.
        Assert.True(crate.Transform.Position.X > 3.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyThereInOneStepAndPushesOnTheWay()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var paddle = f.Box("paddle", new Vector3(-2f, 0.5f, 0f)).GetComponent<RigidBody>()!;
        paddle.IsKinematic = true;
        var crate = f.Box("crate", new Vector3(0f, 0.5f, 0f));
        // Gives the crate time to settle before the paddle reaches it.
        f.Seconds(2f);
        for (int i = 1; i <= 50; i++)
        {
            // The target advances 0.04 m per step, or 2 m/s, and reaches x = 0 at i = 50. The
            // position is checked after each step, so lagging behind the target would fail at
            // once.
            paddle.MovePosition(new Vector3(-2f + i * 0.04f, 0.5f, 0f));
            f.Steps(1);
            Assert.Equal(-2f + i * 0.04f, paddle.Position.X, 1e-3f);
        }
        paddle.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        f.Steps(1);
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(paddle.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f))) > 0.9999f);
        // No new target is given here. The paddle must stay where it is with zero velocity instead
        // of coasting on at the speed of its last move.
        f.Steps(5);
        Assert.Equal(0f, paddle.Position.X, 1e-3f);
        Assert.Equal(Vector3.Zero, paddle.Velocity);
        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void MakingABodyKinematicFreezesIt()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box("falling", new Vector3(0f, 20f, 0f)).GetComponent<RigidBody>()!;
        // Half a second of falling builds up about 4.9 m/s, which the switch to kinematic must
        // discard.
        f.Seconds(0.5f);
        rb.IsKinematic = true;
        float y = rb.Position.Y;
        f.Seconds(1f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(y, rb.Position.Y, 1e-4f);

        rb.IsKinematic = false;
        f.Seconds(0.5f);
        // Falling from rest for 0.5 s covers about 1.2 m, so half a metre is a loose bound that
        // still proves gravity is back.
        Assert.True(rb.Position.Y < y - 0.5f);
    }

    [Fact]
    public void AxisLocksHoldPositionAndRotation()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box("locked", new Vector3(0f, 5f, 0f)).GetComponent<RigidBody>()!;
        rb.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;
        f.Steps(1);
        // An off-centre push like this one spins a free body, so zero angular velocity below shows
        // the rotation lock at work while X stays free to move.
        rb.AddForceAtPosition(new Vector3(1f, 0f, 0f), rb.Position + new Vector3(0f, 0f, 0.5f), ForceMode.Impulse);
        f.Seconds(1f);
        Assert.Equal(5f, rb.Position.Y, 1e-4f);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(rb.Position.X > 0.9f);
    }

    [Fact]
    public void ImpulseWakesASleepingBodyWhateverTheStepItArrivesOn()
    {
        // Measures on which step a resting box falls asleep. The loop below repeats the same setup
        // and relies on it falling asleep at the same step.
        using var probe = new PhysicsFixture();
        probe.Ground();
        var probeBody = probe.Box("box", new Vector3(0f, 0.49f, 0f)).GetComponent<RigidBody>()!;
        int sleepStep = 0;
        // The limit of 500 steps ends the loop if the body never sleeps, and the assertion after
        // it then fails.
        while (!probeBody.IsSleeping && sleepStep < 500) { probe.Steps(1); sleepStep++; }
        Assert.True(probeBody.IsSleeping);

        // Kicks from two steps before the measured step to one after it, covering a body that is
        // awake, just falling asleep and already asleep.
        for (int at = sleepStep - 2; at <= sleepStep + 1; at++)
        {
            using var f = new PhysicsFixture();
            f.Ground();
            var rb = f.Box("box", new Vector3(0f, 0.49f, 0f)).GetComponent<RigidBody>()!;
            f.Steps(at);
            rb.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
            f.Steps(3);
            // Three steps at 5 m/s lift the box by almost 0.3 m, while a lost kick would leave it
            // near 0.5.
            Assert.True(rb.Position.Y > 0.6f, $"kick after {at} steps lost: y {rb.Position.Y}");
        }
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0f, 10f, 0f), gravity: false);
        var rb = box.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        f.Steps(5);
        box.Transform.Position = new Vector3(50f, 10f, 0f);
        box.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // Read before any step, so the body has to report the new position immediately.
        Assert.Equal(50f, rb.Position.X, 1e-4f);
        f.Steps(1);
        // The teleport kept the velocity: 50 + 1 m/s × 0.02 s = 50.02.
        Assert.Equal(50.02f, box.Transform.Position.X, 1e-3f);
        Assert.Equal(1f, rb.Velocity.X, 1e-4f);
        Assert.Equal(90f, box.Transform.EulerAngles.Y, 0.01f);
    }

    [Fact]
    public void PosesAreWrittenToChildTransformsUnderAMovingParent()
    {
        using var f = new PhysicsFixture();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        child.AddComponent<SphereCollider>();
        var rb = child.AddComponent<RigidBody>();
        // Adding the parent brings the child and its body into the runtime with it.
        f.Runtime.Add(parent);
        f.Seconds(1f);
        // The child starts at a world height of 10 and falls about 4.9 m in a second.
        Assert.True(child.Transform.Position.Y < 6f);
        // The parent's offset must be taken out when the pose is written back. Storing the world
        // position as the local one would put the child at x = 20.
        Assert.Equal(10f, child.Transform.Position.X, 1e-4f);

        // Moving the parent from code carries the body along.
        parent.Transform.Position = new Vector3(20f, 0f, 0f);
        // The body takes up the parent's move by the end of this step.
        f.Steps(1);
        Assert.Equal(20f, rb.Position.X, 1e-3f);
    }
}
