/*
 * Pins down the conventions of Transform and EulerMath: angle ranges, rotation order, axis
 * directions, looking at a target, and conversion between local and world space. Make builds bare
 * scene objects with no runtime, as transforms work without one. Most expected values are
 * axis-aligned so that they can be checked by hand, and Near.Equal absorbs the float error. Code
 * that builds on these conventions depends on +Z being forward, +Y up and +X right when nothing is
 * rotated.
 */
using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Attaches with worldPositionStays false, so a new child keeps its identity local values and
    /// starts at its parent's pose. The tests on turned parents depend on that.
    /// </summary>
    private static Transform Make(string name = "t", Transform? parent = null)
    {
        var t = new SceneObject(name).Transform;
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        return t;
    }

    /// <summary>
    /// Angles are wrapped into one turn: 400 reads back as 40, -20 as 340, and both 720 and -360 as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(0f, -30f, 0f, 0f, 330f, 0f)]
    [InlineData(10f, 400f, -20f, 10f, 40f, 340f)]
    [InlineData(30f, 60f, 45f, 30f, 60f, 45f)]
    [InlineData(0f, 720f, -360f, 0f, 0f, 0f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Make();
        t.EulerAngles = new Vector3(x, y, z);
        Near.Equal(new Vector3(ex, ey, ez), t.EulerAngles, 1e-2f);
        // Without a parent, local and world angles must agree.
        Near.Equal(new Vector3(ex, ey, ez), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void AnyRotationReadsBackAsAnglesInRangeThatRebuildIt()
    {
        // The fixed seed gives the same rotations on each run, so a failure can be repeated.
        var random = new Random(7);
        var rotations = new List<Quaternion>
        {
            EulerMath.FromEuler(90f, 30f, 20f),  // straight down: yaw and roll on one axis
            EulerMath.FromEuler(270f, 10f, 45f), // straight up
            EulerMath.FromEuler(89.99f, 0f, 10f),
        };
        // Adds arbitrary orientations to the hand-picked ones near the poles. Normalising is
        // needed because only unit quaternions stand for pure rotations.
        for (int i = 0; i < 300; i++)
            rotations.Add(Quaternion.Normalize(new Quaternion(
                random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)));

        foreach (var q in rotations)
        {
            var e = EulerMath.ToEuler(q);
            // The upper bound lies just under 360, so an angle that rounds up to a full turn fails
            // instead of passing as 0.
            foreach (var angle in new[] { e.X, e.Y, e.Z })
                Assert.InRange(angle, 0f, 359.99999f);
            // Compares rotations, not angles: when pitch is straight up or down, different yaw and
            // roll pairs describe the same rotation.
            Near.Equal(q, EulerMath.FromEuler(e), 1e-4f);
        }
    }

    /// <summary>
    /// Take the last row, pitch 90 and yaw 90. Pitch first turns forward to -Y and up to +Z; yaw
    /// about Y then leaves -Y alone and turns up from +Z to +X. The other order would give a
    /// different up vector.
    /// </summary>
    [Theory]
    // Z, then X, then Y: roll first, then pitch, then yaw; positive yaw turns +Z towards +X,
    // positive pitch lowers the nose.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f, 1f, 0f, 0f)]
    public void EulerAnglesApplyRollThenPitchThenYaw(float x, float y, float z, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var t = Make();
        t.EulerAngles = new Vector3(x, y, z);
        Near.Equal(new Vector3(fx, fy, fz), t.Forward);
        Near.Equal(new Vector3(ux, uy, uz), t.Up);
        // Up × forward gives right, as in +Y × +Z = +X for an unrotated transform.
        Near.Equal(Vector3.Cross(t.Up, t.Forward), t.Right);
    }

    /// <summary>
    /// The hint need not be perpendicular to the view direction. Only its perpendicular part
    /// counts: looking along (1, 1, 0) with hint +Y leaves (-0.5, 0.5, 0), which normalises to the
    /// expected up vector of the last row.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> LookAtCases => new()
    {
        // from, target, up hint, expected forward, expected up
        { Vector3.Zero, new(0, 0, 5), Vector3.UnitY, Vector3.UnitZ, Vector3.UnitY },
        { Vector3.Zero, new(3, 0, 0), Vector3.UnitY, Vector3.UnitX, Vector3.UnitY },
        { new(1, 1, 1), new(1, 1, -4), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitX },
        { Vector3.Zero, new(0, 0, 1), new(0, 1, 1), Vector3.UnitZ, Vector3.UnitY },
        { Vector3.Zero, new(2, 2, 0), Vector3.UnitY, Vector3.Normalize(new(1, 1, 0)), Vector3.Normalize(new(-1, 1, 0)) },
    };

    [Theory]
    [MemberData(nameof(LookAtCases))]
    public void LookAtTurnsForwardToTheTargetAndUpTowardsTheHint(Vector3 from, Vector3 target, Vector3 up, Vector3 forward, Vector3 expectedUp)
    {
        // Under a turned, scaled parent, so world and local differ.
        var parent = Make("parent");
        parent.Position = new Vector3(5, -2, 7);
        parent.EulerAngles = new Vector3(20, 130, 10);
        parent.LocalScale = new Vector3(2, 2, 2);
        var t = Make("t", parent);
        // Set in world space, so the setter has to undo the parent's turn, scale and offset.
        t.Position = from;

        t.LookAt(target, up);

        Near.Equal(forward, t.Forward);
        Near.Equal(expectedUp, t.Up);
        // Looking at something may change the rotation only, never the position.
        Near.Equal(from, t.Position);
    }

    [Fact]
    public void LookAtAlongTheUpHintOrAtItselfStaysValid()
    {
        var t = Make();
        // The hint is parallel to the view direction here and cannot fix the roll, so only forward
        // is checked.
        t.LookAt(new Vector3(0, 5, 0), Vector3.UnitY);
        Near.Equal(Vector3.UnitY, t.Forward);
        var before = t.Rotation;
        // The target equals the position, which gives no direction at all. The rotation must stay
        // exactly as it was, hence the comparison without tolerance.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void RotateTurnsAboutLocalOrWorldAxesWhateverTheParent()
    {
        var parent = Make("parent");
        parent.EulerAngles = new Vector3(0, 90, 0); // the child's forward is world +X
        var self = Make("self", parent);
        var world = Make("world", parent);

        // The same axis and angle are applied in both spaces. The parent's yaw makes local X and
        // world X differ, so the results must differ too.
        self.Rotate(Vector3.UnitX, 90f, Space.Self);
        world.Rotate(Vector3.UnitX, 90f, Space.World);

        // Local X is world -Z: pitching about it lowers the nose.
        Near.Equal(-Vector3.UnitY, self.Forward);
        // World X is the forward axis itself: it rolls.
        Near.Equal(Vector3.UnitX, world.Forward);
        Near.Equal(Vector3.UnitZ, world.Up);

        // The same with Euler angles.
        var eulerSelf = Make("eulerSelf", parent);
        var eulerWorld = Make("eulerWorld", parent);
        eulerSelf.Rotate(new Vector3(0, 0, 90), Space.Self);
        eulerWorld.Rotate(new Vector3(0, 0, 90), Space.World);
        // Local Z is the forward axis, world +X, so turning about it rolls: forward stays and up
        // goes from +Y to +Z.
        Near.Equal(Vector3.UnitX, eulerSelf.Forward);
        Near.Equal(Vector3.UnitZ, eulerSelf.Up);
        // World Z is across the forward axis, so the turn lifts forward from +X to +Y and tips up
        // over to -X.
        Near.Equal(Vector3.UnitY, eulerWorld.Forward);
        Near.Equal(-Vector3.UnitX, eulerWorld.Up);
    }

    [Fact]
    public void PointsAndDirectionsConvertBetweenLocalAndWorld()
    {
        var parent = Make("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Local +Z is scaled to 2, turned to world +X and moved by 10, which gives 12.
        Near.Equal(new Vector3(12, 0, 0), parent.TransformPoint(Vector3.UnitZ));
        Near.Equal(Vector3.UnitZ, parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // Directions take only the rotation, so the result keeps length 1 in spite of the scale of
        // 2.
        Near.Equal(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near.Equal(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        // Local +X points to world -Z under a yaw of 90, and the scale doubles the offset.
        Near.Equal(new Vector3(10, 0, -2), child.Position);

        child.Position = new Vector3(10, 4, 0);
        // The world offset of 4 along Y is halved by the parent's scale.
        Near.Equal(new Vector3(0, 2, 0), child.LocalPosition);

        // World values follow a moved parent.
        parent.Position = new Vector3(0, 0, 0);
        // The child's local offset of 2 still counts as 4 in the world, now measured from the
        // origin.
        Near.Equal(new Vector3(0, 4, 0), child.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalValues()
    {
        var a = Make("a");
        a.Position = new Vector3(1, 2, 3);
        a.EulerAngles = new Vector3(0, 45, 0);
        var b = Make("b");
        b.Position = new Vector3(-4, 0, 8);
        b.EulerAngles = new Vector3(10, 200, 30);
        b.LocalScale = new Vector3(2, 2, 2);
        var t = Make("t", a);
        t.LocalPosition = new Vector3(0, 0, 1);
        t.LocalEulerAngles = new Vector3(0, 10, 0);
        var worldPos = t.Position;
        var worldRot = t.Rotation;

        // Keeping the world pose means rewriting the local values against the new parent, whose
        // scale of 2 forces a local scale of 0.5.
        t.SetParent(b, worldPositionStays: true);
        Near.Equal(worldPos, t.Position);
        Near.Equal(worldRot, t.Rotation);
        Near.Equal(new Vector3(0.5f, 0.5f, 0.5f), t.LocalScale);
        Near.Equal(Vector3.One, t.LossyScale);
        Assert.Same(t, b.Find("t"));
        // The old parent must lose the child, or it would be listed under two parents.
        Assert.Equal(0, a.ChildCount);

        t.SetParent(null, worldPositionStays: true);
        // With no parent, local space is world space.
        Near.Equal(worldPos, t.LocalPosition);
        Assert.Null(t.Parent);

        t.LocalPosition = new Vector3(0, 0, 1);
        // This time the local values are kept, so the world position jumps to wherever they lie
        // under the new parent.
        t.SetParent(b, worldPositionStays: false);
        Near.Equal(new Vector3(0, 0, 1), t.LocalPosition);
        Near.Equal(b.TransformPoint(new Vector3(0, 0, 1)), t.Position);
    }

    [Fact]
    public void ChildrenAreFoundByIndexNameAndPathAndCyclesAreRefused()
    {
        var root = Make("root");
        var arm = Make("arm", root);
        var hand = Make("hand", arm);
        var leg = Make("leg", root);

        Assert.Same(leg, root.GetChild(1));
        Assert.Same(arm, root.Find("arm"));
        Assert.Same(hand, root.Find("arm/hand"));
        // A bare name matches direct children only. A grandchild needs its path, as in arm/hand.
        Assert.Null(root.Find("hand"));
        Assert.Null(root.Find("arm/foot"));
        // The hand is a descendant of the root, so this would close a loop in the tree. The
        // refusal must leave the existing links untouched.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(hand));
        Assert.Same(root, arm.Parent);
    }
}
