using System.Numerics;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void BoxComesToRestOnTheGroundAtTheRightHeight()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 3f, 0f));
        f.Seconds(3f);
        var rb = box.GetComponent<RigidBody>()!;
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"velocity {rb.Velocity}");
        Assert.True(rb.IsSleeping);
    }
}
