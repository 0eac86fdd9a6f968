/*
 * Checks which trigger and collision callbacks two objects receive from the physics engine, in
 * what order and with which contact data. A test builds its scene through PhysicsFixture, attaches
 * ContactLog components, which append a line for each callback, then steps the simulation and
 * compares the lines. A layer or kinematic flag set after an object joins the runtime, but before
 * the first step, already applies to that step. The tests of layers, friction and bounce judge by
 * where the bodies end up instead. Two private components put a callback under strain, one by
 * throwing and one by destroying its own object.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>A static trigger volume at the origin and a weightless ball heading through it along +X.</summary>
    private static (PhysicsFixture f, SceneObject volume, SceneObject ball) PassThrough(float speed = 2f)
    {
        // The ball has radius 0.25 and the volume reaches to x = ±1, so they overlap from x =
        // -1.25 to 1.25. At the default 2 m/s the ball enters after 0.875 s, is at the centre
        // after 1.5 s and leaves after 2.125 s, so runs of 1, 1.5 and 4 s end just inside, in the
        // middle and well beyond.
        var f = new PhysicsFixture();
        var volume = f.StaticBox("volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        volume.AddComponent<ContactLog>();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(-3f, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = ball.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(speed, 0f, 0f);
        ball.AddComponent<ContactLog>();
        // The ball joins the runtime with its collider, body and log complete, while the volume
        // gets its log after joining; both are in place before the first step.
        f.Runtime.Add(ball);
        return (f, volume, ball);
    }

    [Fact]
    public void ABodyPassingThroughATriggerGetsEnterStayExitInOrderOnBothSides()
    {
        var (f, volume, ball) = PassThrough();
        f.Seconds(4f);
        // A stay is logged for each step of overlap, hence the folding. The folded list would
        // still show a second enter or an exit that came too early.
        Assert.Equal(["enter ball", "stay ball", "exit ball"], volume.GetComponent<ContactLog>()!.Folded());
        Assert.Equal(["enter volume", "stay volume", "exit volume"], ball.GetComponent<ContactLog>()!.Folded());
        // Inside from x = -1.25 to 1.25 at 2 m/s: about 1.25 s of stays.
        int stays = volume.GetComponent<ContactLog>()!.Lines.Count(l => l == "stay ball");
        // At 0.02 s a step, 1.25 s is 62.5 steps, and the step that logs the enter logs no stay.
        // The range leaves room for where the two edges fall within a step.
        Assert.InRange(stays, 58, 64);
        // A trigger gives no collision response.
        Assert.Equal(2f, ball.GetComponent<RigidBody>()!.Velocity.X, 1e-4f);
    }

    [Theory]
    [InlineData("deactivate ball")]
    [InlineData("destroy ball")]
    [InlineData("disable collider")]
    [InlineData("deactivate volume")]
    public void APairEndedByDeactivationOrDestructionGetsItsExit(string action)
    {
        var (f, volume, ball) = PassThrough();
        // After 1.5 s the ball is at x = 0, deep inside the volume, so the action strikes a pair
        // that is in its stay phase.
        f.Seconds(1.5f);
        var volumeLog = volume.GetComponent<ContactLog>()!;
        var ballLog = ball.GetComponent<ContactLog>()!;
        Assert.Equal("stay ball", volumeLog.Lines[^1]);
        switch (action)
        {
            case "deactivate ball": ball.SetActive(false); break;
            case "destroy ball": f.Runtime.Destroy(ball); break;
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate volume": volume.SetActive(false); break;
        }
        f.Seconds(1f);
        // An object that has left the scene hears nothing more: the deactivated volume keeps "stay
        // ball" as its last line, and the exit reaches the ball alone.
        if (action == "deactivate volume")
        {
            Assert.Equal(["enter volume", "stay volume", "exit volume"], ballLog.Folded());
            Assert.Equal("stay ball", volumeLog.Lines[^1]);
        }
        else
        {
            Assert.Equal(["enter ball", "stay ball", "exit ball"], volumeLog.Folded());
            // Disabling just the collider leaves the ball's object active, so its log gets the
            // exit too. A deactivated or destroyed ball ends on its last stay.
            if (action == "disable collider")
                Assert.Equal("exit volume", ballLog.Lines[^1]);
            else
                Assert.Equal("stay volume", ballLog.Lines[^1]);
        }
    }

    /// <summary>
    /// The volume and the wall overlap, but neither has a body, so three steps log nothing. The
    /// kinematic mover then gives exactly two lines in two steps: the first step of overlap brings
    /// the enter, the next one the stay.
    /// </summary>
    [Fact]
    public void TriggerEventsNeedABodyOnOneSideAndAKinematicBodyCounts()
    {
        using var f = new PhysicsFixture();
        var volume = f.StaticBox("volume", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var log = volume.AddComponent<ContactLog>();
        f.StaticBox("wall", new Vector3(0.5f, 0f, 0f), Vector3.One);
        f.Steps(3);
        Assert.Empty(log.Lines);

        var mover = f.Box("mover", new Vector3(0f, 0.5f, 0f), gravity: false);
        mover.GetComponent<RigidBody>()!.IsKinematic = true;
        f.Steps(2);
        Assert.Equal(["enter mover", "stay mover"], log.Lines);
    }

    /// <summary>
    /// The bullet travels 7.5 m, overlapping the wall from x = 1.4 to 2.6 and then crossing the
    /// ghost's place at 3.5 to 4.5. Layers 8 and 9 ignore each other, so the ghost leaves no line
    /// in the log.
    /// </summary>
    [Fact]
    public void AMovingTriggerFindsStaticCollidersAndLayersItIgnores()
    {
        using var f = new PhysicsFixture();
        f.Physics.IgnoreLayerCollision(8, 9);
        f.StaticBox("wall", new Vector3(2f, 0f, 0f), Vector3.One);
        f.StaticBox("ghost", new Vector3(4f, 0f, 0f), Vector3.One, layer: 9);
        var bullet = f.Box("bullet", Vector3.Zero, size: new Vector3(0.2f, 0.2f, 0.2f), gravity: false, trigger: true);
        bullet.Layer = 8;
        var log = bullet.AddComponent<ContactLog>();
        bullet.GetComponent<RigidBody>()!.Velocity = new Vector3(5f, 0f, 0f);
        f.Seconds(1.5f);
        Assert.Equal(["enter wall", "stay wall", "exit wall"], log.Folded());
    }

    [Fact]
    public void CollisionEnterFiresOncePerContactStartWithAPointOnTheSurface()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var box = f.Box("box", new Vector3(0f, 3f, 0f));
        var boxLog = box.AddComponent<ContactLog>();
        f.Seconds(3f);

        // The fall takes about 0.7 s of the three seconds and the box rests for the remainder; a
        // single line on each side shows that a lasting contact does not repeat the callback.
        Assert.Equal(["collision Ground"], boxLog.Lines);
        Assert.Equal(["collision box"], groundLog.Lines);
        var hit = boxLog.Collisions[0];
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.Collider);
        // The ground is static and has no body, so the box's record holds null here, while the
        // ground's record below names the box's body.
        Assert.Null(hit.RigidBody);
        Assert.InRange(hit.ContactCount, 1, 4);
        // The points lie under the box, whose face spans ±0.5 m, and close to the surface at y =
        // 0. The normal points towards the object that receives the callback: up for the box, down
        // for the ground.
        foreach (var c in hit.Contacts)
        {
            Assert.InRange(c.Point.Y, -0.1f, 0.05f);
            Assert.InRange(c.Point.X, -0.51f, 0.51f);
            Assert.True(Vector3.Distance(c.Normal, Vector3.UnitY) < 0.01f, $"normal {c.Normal}");
        }
        // Fell 2.5 m: about 7 m/s at impact; the ground rose towards the box.
        Assert.InRange(hit.RelativeVelocity.Y, 6.5f, 7.5f);
        Assert.Same(box.GetComponent<RigidBody>(), groundLog.Collisions[0].RigidBody);
        Assert.True(Vector3.Distance(groundLog.Collisions[0].GetContact(0).Normal, -Vector3.UnitY) < 0.01f);

        // Lifted off and dropped again: a new contact start.
        box.GetComponent<RigidBody>()!.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        // A jump at 5 m/s lasts about 2 × 5 / 9.81 = 1.02 s, so 2 s leave time to land and come to
        // rest.
        f.Seconds(2f);
        Assert.Equal(["collision Ground", "collision Ground"], boxLog.Lines);
    }

    [Fact]
    public void CallbacksReachTheBodysObjectForAChildColliderAndTheTeleportingBodyKeepsItsContact()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var tank = new SceneObject("tank");
        tank.Transform.Position = new Vector3(0f, 2f, 0f);
        tank.AddComponent<RigidBody>();
        var tankLog = tank.AddComponent<ContactLog>();
        var hull = new SceneObject("hull");
        hull.Transform.SetParent(tank.Transform, worldPositionStays: false);
        // The hull's underside is 1 + 0.25 = 1.25 m below the tank's origin, which is therefore
        // the height at which the tank comes to rest.
        hull.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 3f);
        var hullLog = hull.AddComponent<ContactLog>();
        f.Runtime.Add(tank);
        f.Seconds(2f);

        // One contact is reported both to the object with the body and to the child that holds the
        // collider.
        Assert.Equal(["collision Ground"], tankLog.Lines);
        Assert.Equal(["collision Ground"], hullLog.Lines);
        Assert.InRange(tank.Transform.Position.Y, 1.23f, 1.26f);

        // Turning the transform every step while resting on the ground starts no new contact.
        for (int i = 0; i < 50; i++)
        {
            // Each pass changes the pose through the transform, from outside the simulation. If
            // that restarted the contact, the log would grow beyond its single line.
            tank.Transform.EulerAngles = new Vector3(0f, tank.Transform.EulerAngles.Y + 1f, 0f);
            f.Steps(1);
        }
        Assert.Single(tankLog.Lines);
    }

    /// <summary>
    /// Both boxes start 0.1 m deep in the ground and overlap each other by half their width, so the
    /// empty log means that such pairs are left out, not that they never met.
    /// </summary>
    [Fact]
    public void KinematicAndStaticBodiesDoNotCollideWithEachOther()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var k = f.Box("k", new Vector3(0f, 0.4f, 0f));
        k.GetComponent<RigidBody>()!.IsKinematic = true;
        var log = k.AddComponent<ContactLog>();
        var k2 = f.Box("k2", new Vector3(0.5f, 0.4f, 0f));
        k2.GetComponent<RigidBody>()!.IsKinematic = true;
        f.Seconds(1f);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The ghost drops some 19 m in 2 s, straight through the ground on layer 3, while the solid
    /// box on another layer lands and proves that the ground does carry. The pair is set as (3, 4)
    /// and read as (4, 3) because the order of the layers does not matter.
    /// </summary>
    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var f = new PhysicsFixture();
        f.Ground(layer: 3);
        var ghost = f.Box("ghost", new Vector3(0f, 2f, 0f));
        ghost.Layer = 4;
        var solid = f.Box("solid", new Vector3(5f, 2f, 0f));
        f.Physics.IgnoreLayerCollision(3, 4);
        Assert.True(f.Physics.GetIgnoreLayerCollision(4, 3));
        f.Seconds(2f);
        Assert.True(ghost.Transform.Position.Y < -5f);
        Assert.InRange(solid.Transform.Position.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void MaterialsSetFrictionAndBounce()
    {
        float SlideDistance(float friction)
        {
            using var f = new PhysicsFixture();
            var ground = f.Ground();
            ground.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(friction, 0f);
            var box = f.Box("box", new Vector3(0f, 0.5f, 0f));
            box.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(friction, 0f);
            // Five steps let the box settle on the ground before it is pushed, so friction acts
            // from the start of the slide.
            f.Steps(5);
            box.GetComponent<RigidBody>()!.Velocity = new Vector3(4f, 0f, 0f);
            f.Seconds(2f);
            return box.Transform.Position.X;
        }
        // Without friction, 4 m/s for 2 s gives 8 m. With friction 1 the box stops after v² /
        // (2μg) = 16 / 19.62, about 0.8 m.
        Assert.True(SlideDistance(0f) > 7f);
        Assert.True(SlideDistance(1f) < 1.5f);

        // Against ground left at the default: the average holds a slippery box back, its own minimum does not.
        float OnDefaultGround(FrictionCombine rule)
        {
            using var f = new PhysicsFixture();
            f.Ground();
            var box = f.Box("box", new Vector3(0f, 0.5f, 0f));
            box.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(0f, 0f) { FrictionCombine = rule };
            f.Steps(5);
            box.GetComponent<RigidBody>()!.Velocity = new Vector3(4f, 0f, 0f);
            f.Seconds(2f);
            return box.Transform.Position.X;
        }
        // The default friction is 0.6, as the Multiply case below shows with 0.5 × 0.6 = 0.3. The
        // average of 0 and 0.6 is also 0.3, which stops the box after about 2.7 m; the minimum is
        // 0 and lets it slide the full 8 m.
        Assert.True(OnDefaultGround(FrictionCombine.Average) < 3f);
        Assert.True(OnDefaultGround(FrictionCombine.Minimum) > 7f);
        // Null stands for the default material, and Multiply wins over the rule on that side.
        Assert.Equal(0.3f, PhysicsMaterial.CombinedFriction(new PhysicsMaterial(0.5f, 0f) { FrictionCombine = FrictionCombine.Multiply }, null), 4);
        // Differing rules: the later one in the list wins.
        Assert.Equal(0.2f, PhysicsMaterial.CombinedFriction(new PhysicsMaterial(0.2f, 0f) { FrictionCombine = FrictionCombine.Maximum },
            new PhysicsMaterial(0.1f, 0f) { FrictionCombine = FrictionCombine.Minimum }), 4);

        using var g = new PhysicsFixture();
        g.Ground().GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(0.6f, 1f);
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>().Material = new PhysicsMaterial(0.6f, 1f);
        ball.AddComponent<RigidBody>();
        g.Runtime.Add(ball);
        float highest = 0f;
        // The first second covers the fall and the impact, so the starting height of 3 m cannot
        // count as the highest point. The next 60 steps, 1.2 s, catch the top of the bounce.
        g.Seconds(1f);
        for (int i = 0; i < 60; i++) { g.Steps(1); highest = MathF.Max(highest, ball.Transform.Position.Y); }
        Assert.True(highest > 2f, $"bounced to {highest}");
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndTheOthersStillRun()
    {
        TestErrors.Expect("ball:Throwing.OnTriggerEnter failed: System.InvalidOperationException: boom");
        using var log = LogCapture.Start();
        var (f, volume, ball) = PassThrough();
        ball.AddComponent<Throwing>();
        // By now the ball has been inside the volume for about 0.1 s, so the enter callbacks have
        // run. The logs on both sides must have their line, including the one that shares the ball
        // with the throwing component.
        f.Seconds(1f);
        Assert.Contains(log.Errors, e => e.StartsWith("ball:Throwing.OnTriggerEnter failed: System.InvalidOperationException: boom"));
        Assert.Contains("enter ball", volume.GetComponent<ContactLog>()!.Lines);
        Assert.Contains("enter volume", ball.GetComponent<ContactLog>()!.Lines);
    }

    [Fact]
    public void CallbacksSeeThePosesOfThisStepAndMayDestroyTheOtherSide()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 3f, 0f));
        var killer = box.AddComponent<DestroyOnHit>();
        f.Seconds(2f);
        Assert.NotNull(killer.SeenAt);
        // The centre is 0.5 m up when the box touches the ground, and at 7 m/s it moves 0.14 m a
        // step, so the band admits only poses close to the impact and not one from well before it.
        Assert.InRange(killer.SeenAt!.Value.Y, 0.3f, 0.6f);
        Assert.True(box.IsDestroyed);
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    private sealed class DestroyOnHit : Component
    {
        /// <summary>
        /// Stays null until a collision arrives, so a callback that never came can be told from one
        /// at the origin.
        /// </summary>
        public Vector3? SeenAt;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            SeenAt = Transform.Position;
            // Destroys the component's own object while its callback is still running.
            Runtime.Destroy(Object);
        }
    }
}
