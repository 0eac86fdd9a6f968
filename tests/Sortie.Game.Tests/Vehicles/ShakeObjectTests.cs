/*
 * Checks camera shake in a headless host, one stepped frame at a time. Each test loads a single
 * object at (1, 2, 3), starts shakes through ShakeCamera and compares positions before and after
 * stepping. Together they pin that a shake moves the object in X and Y by no more than its amount,
 * leaves it where it ended, and stands still while game time does.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

public sealed class ShakeObjectTests
{
    private static (HeadlessHost, ShakeObject) Load()
    {
        var host = new HeadlessHost();
        Assert.True(host.LoadSceneText("""
            format: 1
            objects:
              - name: Cam
                position: [1, 2, 3]
                components:
                  - ShakeObject: {}
            """));
        return (host, host.Find("Cam")!.GetComponent<ShakeObject>()!);
    }

    [Fact]
    public void A_shake_of_duration_zero_still_displaces_once_along_x_and_y_only()
    {
        var (host, shake) = Load();
        using var _ = host;
        host.Step(2);   // a new shake object runs one frame with no displacement, then idles
        Assert.Equal(new Vector3(1, 2, 3), shake.Transform.Position);
        Assert.True(shake.shakeTimer < 0f);

        shake.ShakeCamera(0.5f, 0f);
        host.Step();
        var moved = shake.Transform.Position;
        Assert.NotEqual(new Vector3(1, 2, 3), moved);
        Assert.Equal(3f, moved.Z);
        Assert.True(new Vector2(moved.X - 1, moved.Y - 2).Length() <= 0.5f + 1e-5f);
        // The object is not moved back when the shake ends, so the displaced position has to
        // survive these idle frames unchanged.
        host.Step(3);
        Assert.Equal(moved, shake.Transform.Position);
    }

    [Fact]
    public void A_second_shake_replaces_the_first_and_a_frozen_clock_holds_it()
    {
        var (host, shake) = Load();
        using var _ = host;
        shake.ShakeCamera(2f, 5f);
        host.Step();
        shake.ShakeCamera(0.1f, 0.1f);
        Assert.Equal((0.1f, 0.1f), (shake.shakeAmount, shake.shakeTimer));
        // Twelve frames at 60 a second are 0.2 s, twice the new duration. The bound is on the move
        // from one frame to the next, so a frame still shaking by the old amount of 2 could break
        // it.
        for (int i = 0; i < 12; i++)
        {
            var before = shake.Transform.Position;
            host.Step();
            var d = shake.Transform.Position - before;
            Assert.True(new Vector2(d.X, d.Y).Length() <= 0.1f + 1e-5f);
        }
        var settled = shake.Transform.Position;
        host.Step(5);
        Assert.Equal(settled, shake.Transform.Position);   // 0.1 s ran out within the frames above

        shake.ShakeCamera(1f, 0.2f);
        host.Runtime.Time.Scale = 0f;
        host.Step(10);
        Assert.Equal(settled, shake.Transform.Position);
        Assert.Equal(0.2f, shake.shakeTimer);
    }
}
