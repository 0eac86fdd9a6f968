using System.Numerics;
using Sortie.Engine.Physics;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Content.Tests;

/// <summary>Level 10's posts lock the aeroplane's missiles when it points roughly at them, as gun posts do.</summary>
public sealed class PostLockTests
{
    [Theory]
    [InlineData(15f, true)]    // off the nose, inside the lock: the missile is aimed at the post
    [InlineData(60f, false)]   // far off the nose: no lock, the missile flies straight on and misses
    public void A_missile_fired_near_the_post_is_aimed_at_it(float degreesOff, bool destroyed)
    {
        using var host = LevelStart.Playing(9);
        host.StepSeconds(1f);   // the launcher's first shot waits one fire interval of game time
        var gm = GameManager.instance!;
        var post = host.Find("ValleyPost1")!;
        var tnt = post.GetComponent<TNT>()!;
        var plane = gm.activePlayer!;
        var p = post.Transform.Position;
        var heading = Quaternion.CreateFromYawPitchRoll(degreesOff * MathF.PI / 180f, 0f, 0f);
        plane.Transform.SetPositionAndRotation(new Vector3(p.X, 40f, p.Z - 150f), heading);
        plane.GetComponent<RigidBody>()!.Velocity = Vector3.Transform(Vector3.UnitZ, heading) * 40f;
        host.Step(3);
        Assert.Equal(destroyed, gm.activeObjective!.GetComponent<PostLock>()!.Locked);

        host.Tap(VirtualButtons.FireMissile);
        host.StepSeconds(5f);
        Assert.Equal(destroyed, tnt.Dead || tnt.IsDestroyed);
    }
}
