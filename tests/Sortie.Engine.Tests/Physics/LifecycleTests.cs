/*
 * Checks that the simulation follows what happens to scene objects: spawning, destroying and
 * deactivating them, and changing their bodies, shapes or parents while the scene runs. Scenes are
 * built on PhysicsFixture, and CrateTemplate supplies a compound body with a child collider. A
 * test makes its change, runs at least one step, then compares positions, attached bodies or debug
 * shapes. Raycasts serve as a probe for whether an object is present in the physics world.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class LifecycleTests
{
    /// <summary>
    /// Builds a crate whose lid is a child with a collider but no body, so both shapes belong to
    /// the crate's body. The lid spans 0.5 to 0.7 m above the crate's centre and so sits on its top
    /// face. The object is not added to a runtime; callers hand it to Spawn, which makes the live
    /// copies.
    /// </summary>
    private static SceneObject CrateTemplate()
    {
        var t = new SceneObject("crate");
        t.AddComponent<BoxCollider>();
        t.AddComponent<RigidBody>().Mass = 3f;
        var lid = new SceneObject("lid");
        lid.Transform.SetParent(t.Transform, worldPositionStays: false);
        lid.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        return t;
    }

    [Fact]
    public void SpawnedCopiesOfATemplateGetTheirOwnBodies()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var template = CrateTemplate();
        var a = f.Runtime.Spawn(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var b = f.Runtime.Spawn(template, new Vector3(5f, 6f, 0f), Quaternion.Identity);
        var rbA = a.GetComponent<RigidBody>()!;
        var rbB = b.GetComponent<RigidBody>()!;
        // Only b is pushed sideways. If the copies shared a body, a would drift as well, so its z
        // must stay 0 while b passes 1 m.
        rbB.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        f.Seconds(3f);

        Assert.InRange(a.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(b.Transform.Position.Y, 0.48f, 0.51f);
        Assert.Equal(0f, a.Transform.Position.Z, 0.01f);
        Assert.True(b.Transform.Position.Z > 1f);
        Assert.Equal(3f, rbB.Mass);
        // The lid of a copy must lead to that copy's body, not to the template's or to the one of
        // the other copy.
        Assert.Same(rbA, a.Transform.GetChild(0).Object.GetComponent<Collider>()!.AttachedRigidBody);
        // The template never joined the world.
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        // A ray of 9.9 m from y = 10 ends 0.1 m above the ground, so the ground itself cannot give
        // a hit.
        Assert.False(f.Physics.Raycast(new Vector3(0f, 10f, 10f), -Vector3.UnitY, out var h, 9.9f));

        // A copy of a live object gets bodies of its own too; destroying one leaves the other in place.
        var c = f.Runtime.Spawn(b, new Vector3(-5f, 4f, 0f), Quaternion.Identity);
        f.Seconds(2f);
        Assert.InRange(c.Transform.Position.Y, 0.48f, 0.51f);
        Assert.NotSame(rbB, c.GetComponent<RigidBody>());
        f.Runtime.Destroy(a);
        f.Runtime.Destroy(c);
        f.Seconds(0.5f);
        Assert.InRange(b.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(f.Physics.Raycast(b.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out h));
        // The ray from above meets the lid first, and the lid's object is a child, so its parent
        // is compared. A crate hit directly has no parent and is compared itself.
        Assert.Same(b, h.Collider.Object.Parent ?? h.Collider.Object);
        // Once more the ray stops at y = 0.1, short of the ground, so a crate still standing at x
        // = -5 is what it would find.
        Assert.False(f.Physics.Raycast(new Vector3(-5f, 5f, 0f), -Vector3.UnitY, out h, 4.9f));
        Assert.Equal(b.Transform.Position, rbB.Position);
    }

    [Fact]
    public void ADeactivatedBodyLeavesTheWorldAndComesBackWithItsVelocity()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0f, 10f, 0f), gravity: false);
        var rb = box.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        // Ten steps of 0.02 s at 1 m/s move the box 0.2 m. It stays there for the ten steps it is
        // inactive, then covers another 0.2 m, which shows that the velocity was kept.
        f.Steps(10);
        box.SetActive(false);
        f.Steps(10);
        Assert.Equal(0.2f, box.Transform.Position.X, 1e-3f);
        // The ray runs through the place where the box stopped, so a miss means that its collider
        // left the world too.
        Assert.False(f.Physics.Raycast(new Vector3(0.2f, 20f, 0f), -Vector3.UnitY, out _));
        box.SetActive(true);
        f.Steps(10);
        Assert.Equal(0.4f, box.Transform.Position.X, 1e-3f);
        Assert.True(f.Physics.Raycast(new Vector3(0.4f, 20f, 0f), -Vector3.UnitY, out _));
    }

    /// <summary>
    /// The chain is root with outer, arm with inner, and hand with just a collider. A collider
    /// belongs to the nearest enabled body on its own object or an ancestor, so hand goes from
    /// inner to outer to none as the bodies are switched off, and back to inner when that returns.
    /// </summary>
    [Fact]
    public void CollidersJoinTheNearestEnabledBodyAboveThemOrStayStatic()
    {
        using var f = new PhysicsFixture();
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0f, 10f, 0f);
        var outer = root.AddComponent<RigidBody>();
        // Without gravity the bodies stay at y = 10, which the distance check further down relies
        // on.
        outer.UseGravity = false;
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform, worldPositionStays: false);
        var inner = arm.AddComponent<RigidBody>();
        inner.UseGravity = false;
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform, worldPositionStays: false);
        var handBox = hand.AddComponent<BoxCollider>();
        var rootBox = root.AddComponent<SphereCollider>();
        f.Runtime.Add(root);
        f.Steps(1);
        Assert.Same(inner, handBox.AttachedRigidBody);
        Assert.Same(outer, rootBox.AttachedRigidBody);

        inner.Enabled = false;
        f.Steps(1);
        Assert.Same(outer, handBox.AttachedRigidBody);
        outer.Enabled = false;
        f.Steps(1);
        Assert.Null(handBox.AttachedRigidBody);
        // With both bodies off, the colliders remain in the world as static ones. Their top is at
        // y = 10.5, so a ray from y = 20 travels 9.5 m.
        Assert.True(f.Physics.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(9.5f, hit.Distance, 1e-3f);

        inner.Enabled = true;
        f.Steps(1);
        Assert.Same(inner, handBox.AttachedRigidBody);
        // Inner sits below root and cannot claim root's collider, and outer is still off, so that
        // collider stays static.
        Assert.Null(rootBox.AttachedRigidBody);
    }

    [Fact]
    public void ChangingShapeSettingsAndTriggerFlagTakesEffect()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 0.5f, 0f));
        f.Seconds(0.5f);
        // The box grows around its centre, which puts its underside about 1 m below the surface.
        // The contact has to push it up until the centre is at 1.5 m, half the new height.
        box.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 3f, 1f);
        f.Seconds(1f);
        Assert.InRange(box.Transform.Position.Y, 1.48f, 1.51f);

        // The ground does not hold up a trigger, so 1 s of free fall takes the box about 4.9 m
        // down from 1.5 m.
        box.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Seconds(1f);
        Assert.True(box.Transform.Position.Y < 0f);
    }

    [Fact]
    public void DebugShapesOutlineEveryColliderAndWheelWhereTheSimulationHasIt()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var crate = f.Runtime.Spawn(CrateTemplate(), new Vector3(3f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, 2f, 5f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        sphere.IsTrigger = true;
        var pill = new SceneObject("pill");
        pill.Transform.Position = new Vector3(0f, 2f, -5f);
        var capsule = pill.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        var wheel = new SceneObject("wheel");
        // The wheel is hung on a crate that is already live and joins the runtime that way, with
        // no Add call of its own.
        wheel.Transform.SetParent(crate.Transform, worldPositionStays: false);
        wheel.AddComponent<WheelCollider>();
        var mesh = new SceneObject("mesh");
        mesh.AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
        f.Runtime.Add(ball);
        f.Runtime.Add(pill);
        f.Runtime.Add(mesh);
        f.Steps(1);

        var shapes = new List<DebugShape>();
        f.Physics.GetDebugShapes(shapes);
        // Ground, crate, lid, ball, pill, wheel and mesh: the lid and the wheel count apart from
        // the crate that carries them.
        Assert.Equal(7, shapes.Count);
        var lid = shapes.Single(s => s.Collider.Name == "lid");
        Assert.Equal(DebugShapeKind.Box, lid.Kind);
        Assert.False(lid.IsStatic);
        Assert.True(Vector3.Distance(crate.Transform.TransformPoint(new Vector3(0f, 0.6f, 0f)), lid.Position) < 1e-3f);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is tested against 1.
        Assert.True(MathF.Abs(Quaternion.Dot(crate.Transform.Rotation, lid.Rotation)) > 0.9999f);
        Assert.Equal(new Vector3(1f, 0.2f, 1f), lid.Size);
        var ballShape = shapes.Single(s => s.Collider == sphere);
        Assert.True(ballShape.IsTrigger && ballShape.IsStatic);
        Assert.Equal(0.3f, ballShape.Radius);
        var pillShape = shapes.Single(s => s.Collider == capsule);
        Assert.Equal(DebugShapeKind.Capsule, pillShape.Kind);
        Assert.Equal(2f, pillShape.Height);
        // Direction 2 lays the capsule along z. The shape's rotation turns its own y axis onto the
        // capsule's axis, so a reader of the shape does not need Direction.
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, pillShape.Rotation)) < 1e-4f);
        Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Mesh);
        Assert.Contains(shapes, s => s.Kind == DebugShapeKind.Wheel && s.Radius == 0.5f);
    }
}
