using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>Level 3 asks for what it teaches: the post is out of a missile's line from the start, and its guns punish a tank that sits still.</summary>
public sealed class PowderKegTests : IDisposable
{
    private readonly HeadlessHost host = LevelStart.Playing(2);

    public void Dispose() => host.Dispose();

    private SceneObject Tank => GameManager.instance!.activePlayer!;
    private TNT Post => host.Runtime.FindAll<TNT>().Single();

    private void StandAt(Vector3 at, Vector3 facing)
    {
        var look = facing - at;
        Tank.Transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(MathF.Atan2(look.X, look.Z), 0f, 0f));
        host.Step(30);
    }

    private void Fire()
    {
        host.Runtime.Input.SetKey("Space", true);
        host.Step();
        host.Runtime.Input.SetKey("Space", false);
        host.StepSeconds(2.5f);
    }

    [Theory]
    [InlineData(0f, -95f)]     // the spawn
    [InlineData(-15f, -85f)]   // the start line's west side
    [InlineData(15f, -85f)]    // and its east side
    public void A_missile_aimed_at_the_post_from_the_start_does_not_reach_it(float x, float z)
    {
        var post = Post.Transform.Position;
        StandAt(new Vector3(x, 1.5f, z), post);
        Fire();
        Fire();
        Assert.False(Post.Dead, "the post was shelled from the start line");
    }

    [Fact]
    public void A_tank_that_sits_still_where_the_post_comes_into_sight_is_worn_down()
    {
        StandAt(new Vector3(-14f, 1.5f, -25f), Post.Transform.Position);
        float before = GameManager.instance!.playerHealth;
        host.StepSeconds(20f);
        Assert.True(before - GameManager.instance!.playerHealth >= 20f, $"only {before - GameManager.instance!.playerHealth} health lost in 20 s");

        // From there the post can be shelled: the place teaches the lesson, it does not forbid it.
        Fire();
        Assert.True(Post.Dead);
    }
}
