/*
 * Checks raycasts, linecasts and sphere overlaps against colliders at known places, and what
 * unusual shapes and settings do. Only the mesh ground and bad settings tests step the simulation;
 * the others query at once, so a query has to see what was added, moved, disabled or destroyed
 * since the last one. Row supplies the scene for several tests, and expected distances run to a
 * collider's face, not its centre. Layer masks hold one bit per layer, so ~(1 << 6) means all
 * layers but 6.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Three unit boxes on the X axis at 5, 10 (layer 6) and 15, and a trigger volume at 20.</summary>
    private static PhysicsFixture Row()
    {
        // Along the X axis the faces are at 4.5 to 5.5, 9.5 to 10.5, 14.5 to 15.5 and 19 to 21 for
        // the zone. Near, far and zone are on layer 0.
        var f = new PhysicsFixture();
        f.StaticBox("near", new Vector3(5f, 0f, 0f), Vector3.One);
        f.StaticBox("middle", new Vector3(10f, 0f, 0f), Vector3.One, layer: 6);
        f.StaticBox("far", new Vector3(15f, 0f, 0f), Vector3.One);
        f.StaticBox("zone", new Vector3(20f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        return f;
    }

    [Fact]
    public void RaycastReportsTheNearestHitWithPointNormalDistanceAndCollider()
    {
        using var f = Row();
        // The direction has length 2, yet the distance comes out as 4.5 and not 2.25: it is
        // measured in metres, whatever the length of the direction.
        Assert.True(f.Physics.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), out var hit));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0f, 0f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f);
        Assert.Null(hit.RigidBody);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    /// <summary>
    /// A length of 4 ends before the first face at 4.5, while 5 reaches it. Masking out layer 0
    /// removes near, far and the zone together and leaves middle; masking out layer 6 as well
    /// leaves nothing to hit.
    /// </summary>
    [Theory]
    [InlineData(4f, PhysicsWorld.AllLayers, null)]
    [InlineData(100f, ~(1 << 0), "middle")]
    [InlineData(100f, ~((1 << 0) | (1 << 6)), null)]
    [InlineData(12f, 1 << 6, "middle")]
    [InlineData(5f, PhysicsWorld.AllLayers, "near")]
    public void RaycastHonoursDistanceAndLayerMask(float maxDistance, int mask, string? expected)
    {
        using var f = Row();
        bool hit = f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, maxDistance, mask);
        Assert.Equal(expected, hit ? h.Collider.Name : null);
    }

    [Fact]
    public void RaysStartingInsideAColliderPassThroughIt()
    {
        using var f = Row();
        // The ray starts at the centre of near and leaves through its far face without reporting
        // it, so the next collider on the way is middle.
        Assert.True(f.Physics.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal("middle", hit.Collider.Name);
    }

    [Fact]
    public void TriggersAreHitUnlessTheyOrTheWorldOptOut()
    {
        using var f = Row();
        // Starts beyond far, which ends at 15.5, so the zone is the only collider ahead.
        var from = new Vector3(17f, 0f, 0f);
        Assert.True(f.Physics.Raycast(from, Vector3.UnitX, out var hit));
        Assert.Equal("zone", hit.Collider.Name);

        f.Physics.QueriesHitTriggers = false;
        Assert.False(f.Physics.Raycast(from, Vector3.UnitX, out _));
        // The world's switch goes back on first, so the misses that follow come from the
        // collider's own flag alone. That flag hides it from overlaps as well as from rays.
        f.Physics.QueriesHitTriggers = true;
        f.Runtime.Find("zone")!.GetComponent<Collider>()!.HitByQueries = false;
        Assert.False(f.Physics.Raycast(from, Vector3.UnitX, out _));
        Assert.Empty(f.Physics.OverlapSphere(new Vector3(20f, 0f, 0f), 3f));
    }

    [Fact]
    public void TheIgnoreRaycastLayerIsLeftOutByDefault()
    {
        // Layer 2 is missing from the default mask but is found once the caller passes AllLayers.
        using var f = new PhysicsFixture();
        f.StaticBox("hidden", new Vector3(3f, 0f, 0f), Vector3.One, layer: 2);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, PhysicsWorld.AllLayers));
    }

    /// <summary>
    /// The line from 6 to 14.6 also crosses far's face at 14.5, so the nearer of two hits has to
    /// win. From 14 back to 6 the line runs along -X and meets middle from its other side.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, null)]
    [InlineData(0f, 6f, "near")]
    [InlineData(6f, 14.6f, "middle")]
    [InlineData(14f, 6f, "middle")]
    public void LinecastFindsTheFirstColliderBetweenTwoPoints(float from, float to, string? expected)
    {
        using var f = Row();
        bool hit = f.Physics.Linecast(new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), out var h, PhysicsWorld.AllLayers);
        Assert.Equal(expected, hit ? h.Collider.Name : null);
    }

    [Fact]
    public void OverlapSphereReturnsEachTouchingColliderOnceInJoinOrder()
    {
        using var f = new PhysicsFixture();
        // Joined in this order; sorted by it whatever the tree returns.
        var names = new[] { "d", "b", "e", "a", "c" };
        for (int i = 0; i < names.Length; i++)
            f.StaticBox(names[i], new Vector3(i * 1.5f - 3f, 0f, 0f), Vector3.One, layer: i == 2 ? 7 : 0);
        // The row above has its centres at x = -3, -1.5, 0, 1.5 and 3, with e on layer 7. This box
        // spans x from 2 to 3 and y from 1.9 to 2.9.
        var corner = f.StaticBox("corner", new Vector3(2.5f, 2.4f, 0f), Vector3.One);

        var all = f.Physics.OverlapSphere(Vector3.Zero, 10f).Select(c => c.Name);
        Assert.Equal(["d", "b", "e", "a", "c", "corner"], all);

        // The corner box's bounds reach into the sphere but the box itself does not.
        var near = f.Physics.OverlapSphere(new Vector3(1.5f, 1.2f, 0f), 0.75f).Select(c => c.Name);
        // The corner box's nearest point, (2, 1.9), is 0.86 m from the sphere's centre, more than
        // the radius of 0.75. The top of a at y = 0.5 is 0.7 m away and counts.
        Assert.Equal(["a"], near);

        var masked = f.Physics.OverlapSphere(Vector3.Zero, 10f, ~(1 << 7)).Select(c => c.Name);
        Assert.Equal(["d", "b", "a", "c", "corner"], masked);

        // The list starts with an entry that the sphere does not touch. It must be gone
        // afterwards: the call replaces the contents instead of adding to them, and returns the
        // number found.
        var list = new List<Collider> { corner.GetComponent<Collider>()! };
        Assert.Equal(2, f.Physics.OverlapSphere(new Vector3(-3f, 0f, 0f), 1.6f, list));
        Assert.Equal(["d", "b"], list.Select(c => c.Name));
    }

    [Fact]
    public void QueriesSeeCollidersAddedMovedAndRemovedThisFrame()
    {
        using var f = new PhysicsFixture();
        var wall = f.StaticBox("wall", new Vector3(5f, 0f, 0f), Vector3.One);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        wall.Transform.Position = new Vector3(5f, 10f, 0f);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));

        // Moving an ancestor moves a static collider too.
        var holder = new SceneObject("holder");
        f.Runtime.Add(holder);
        // With worldPositionStays false the wall keeps its local pose, which is then zeroed, so it
        // sits exactly on the holder. At z = 7 its near face is at 6.5.
        wall.Transform.SetParent(holder.Transform, worldPositionStays: false);
        wall.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.Position = new Vector3(0f, 0f, 7f);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(6.5f, hit.Distance, 1e-3f);

        wall.SetActive(false);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.SetActive(true);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // DestroyNow takes effect within the call, so the very next ray misses without a step in
        // between.
        f.Runtime.DestroyNow(wall);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void ScaledAndOffsetCollidersAreWhereTheyAppear()
    {
        using var f = new PhysicsFixture();
        var o = new SceneObject("scaled");
        o.Transform.Position = new Vector3(0f, 0f, 10f);
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0f, 1f);    // local +Z is world +X after the turn: centre at x = 2
        box.Size = new Vector3(1f, 1f, 1f);       // 2 m across once scaled
        f.Runtime.Add(o);
        Assert.True(f.Physics.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitZ, out var hit));
        // The scaled box reaches 1 m to each side of its centre at (2, 0, 10), so its near face is
        // at z = 9.
        Assert.Equal(9f, hit.Distance, 1e-3f);
        // The box covers x from 1 to 3. Had the offset been lost, it would cover -1 to 1 and this
        // ray would hit.
        Assert.False(f.Physics.Raycast(new Vector3(-0.1f, 0f, 0f), Vector3.UnitZ, out _));

        // Scaling later rebuilds the shape.
        o.Transform.LocalScale = Vector3.One;
        Assert.True(f.Physics.Raycast(new Vector3(1f, 0f, 0f), Vector3.UnitZ, out hit));
        // At scale 1 the offset and the size both halve: the centre moves to x = 1 and the near
        // face to z = 9.5.
        Assert.Equal(9.5f, hit.Distance, 1e-3f);

        var capsule = new SceneObject("capsule");
        capsule.Transform.Position = new Vector3(0f, 0f, -10f);
        var c = capsule.AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along x. Height includes both round ends, so it reaches to
        // x = ±3: the ray at 2.9 hits and the one at 3.1 misses.
        c.Direction = 0;
        c.Height = 6f;
        c.Radius = 0.5f;
        f.Runtime.Add(capsule);
        Assert.True(f.Physics.Raycast(new Vector3(2.9f, 5f, -10f), -Vector3.UnitY, out hit));
        Assert.Equal("capsule", hit.Collider.Name);
        Assert.False(f.Physics.Raycast(new Vector3(3.1f, 5f, -10f), -Vector3.UnitY, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMeshGroundIsHitFromEitherSideAndCarriesBodies(bool flipWinding)
    {
        using var f = new PhysicsFixture();
        var ground = new SceneObject("mesh");
        var mesh = ground.AddComponent<MeshCollider>();
        // Both orders describe the same square from two triangles, with the corners of each
        // triangle running the opposite way round.
        int[] tris = flipWinding ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
        mesh.SetMesh([new(-20f, 0f, -20f), new(-20f, 0f, 20f), new(20f, 0f, 20f), new(20f, 0f, -20f)], tris);
        f.Runtime.Add(ground);

        Assert.True(f.Physics.Raycast(new Vector3(1f, 5f, 1f), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 1e-3f);
        // The normal faces the side the ray came from, up for a ray from above and down for one
        // from below, whichever way the triangles wind.
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f);
        Assert.True(f.Physics.Raycast(new Vector3(1f, -5f, 1f), Vector3.UnitY, out hit));
        Assert.True(Vector3.Distance(-Vector3.UnitY, hit.Normal) < 1e-3f);

        var box = f.Box("box", new Vector3(2f, 2f, 3f));
        f.Seconds(2f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void BadShapeSettingsAreReportedAndTheGameGoesOn()
    {
        TestErrors.Expect("mass 0 is not above 0");
        TestErrors.Expect("flat:BoxCollider: Value must be finite");
        TestErrors.Expect("triangle index 7 is outside");
        TestErrors.Expect("a mesh collider cannot move with a non-kinematic rigid body");
        using var log = LogCapture.Start();
        using var f = new PhysicsFixture();
        // Four bad settings share one run: a box with no height, a triangle index beyond the
        // vertices, a mesh on a body that moves, and a mass of 0. Each must lead to an error
        // naming its object and component.
        f.StaticBox("flat", Vector3.Zero, new Vector3(1f, 0f, 1f));
        var broken = new SceneObject("broken");
        broken.AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 7]);
        f.Runtime.Add(broken);
        var moving = f.Box("moving", new Vector3(0f, 5f, 0f));
        moving.AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 2]);
        moving.GetComponent<RigidBody>()!.Mass = 0f;
        f.Seconds(0.5f);

        Assert.Contains(log.Errors, e => e.StartsWith("flat:BoxCollider: "));
        Assert.Contains(log.Errors, e => e == "broken:MeshCollider: triangle index 7 is outside the 3 vertices");
        Assert.Contains(log.Errors, e => e.StartsWith("moving:MeshCollider: a mesh collider cannot move"));
        Assert.Contains("moving:RigidBody: mass 0 is not above 0; keeping 1", log.Errors);
        // The refused mesh and the rejected mass do not stop the body: it still has its box
        // collider, keeps a mass of 1 and falls.
        Assert.True(moving.Transform.Position.Y < 5f);
    }
}
