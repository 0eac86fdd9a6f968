/*
 * Checks the Tween calls by starting tweens on scene objects, stepping a fixed number of frames
 * and comparing transforms with values worked out by hand. Settings travel in tables made by
 * Tween.Hash from alternating keys and values, and a TweenRunner on the target object carries the
 * tween forward while frames pass. The constructor adds a shared object at the origin for each
 * test; tests that need more objects must add them to the runtime themselves. The expected numbers
 * rest on the frame step of one sixteenth of a second, so changing it means reworking the frame
 * counts.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Packages.Tweening;

namespace Sortie.Packages.Tests.Tweening;

public class TweenTests : IDisposable
{
    // A binary fraction, so sixteen frames make exactly one second and ends are hit exactly.
    private const float Dt = 1f / 16f;

    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();
    private readonly SceneObject obj = new("bar");

    public TweenTests() => rt.Add(obj);

    /// <summary>
    /// Steps n sixteenths of a second of unscaled time: 8 is half a second, 16 a full one.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) frames.Frame(Dt);
    }

    private float X => obj.Transform.Position.X;

    /// <summary>
    /// The tests add no TweenRunner themselves; a Tween call puts it on the object, so use this
    /// after one.
    /// </summary>
    private bool Running(TweenKind kind) => obj.GetComponent<TweenRunner>()!.IsRunning(kind);

    [Fact]
    public void MoveTo_reaches_the_end_on_time_and_stops_there()
    {
        Tween.MoveTo(obj, Tween.Hash("position", new Vector3(10, 0, 0), "time", 1f, "easeType", "linear"));
        Frames(8);
        Assert.Equal(5f, X, 4);
        Assert.True(Running(TweenKind.Move));
        Frames(8);
        Assert.Equal(10f, X, 4);
        Assert.False(Running(TweenKind.Move));
        // Half a second past the end shows that a finished tween neither overshoots nor starts
        // again.
        Frames(8);
        Assert.Equal(10f, X, 4);
    }

    [Fact]
    public void Delay_holds_the_start_then_the_tween_takes_its_full_time()
    {
        // Whole numbers must be accepted where the other tests pass floats. The delay takes 8
        // frames, so the 16 frames of motion end at frame 24.
        Tween.MoveTo(obj, Tween.Hash("x", 10, "time", 1, "delay", 0.5f));
        Frames(8);
        Assert.Equal(0f, X, 4);
        Frames(8);
        Assert.Equal(5f, X, 4);
        Frames(8);
        Assert.Equal(10f, X, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_tween_and_its_delay()
    {
        // The delay uses 4 of the 8 frames and the other 4 are a quarter of the motion, hence 2.5.
        // With no easeType given, this needs a default curve that is linear here.
        Tween.MoveTo(obj, Tween.Hash("x", 10f, "time", 1f, "delay", 0.25f));
        Frames(8);
        Assert.Equal(2.5f, X, 4);
        rt.Time.Scale = 0f;
        Frames(30);
        Assert.Equal(2.5f, X, 4);
        rt.Time.Scale = 1f;
        // The 30 frozen frames must not count: 4 + 4 frames of motion make half the way, 5.
        Frames(4);
        Assert.Equal(5f, X, 4);
    }

    [Fact]
    public void Ignore_time_scale_runs_a_tween_and_its_delay_on_a_frozen_clock()
    {
        rt.Time.Scale = 0f;
        // The scale is zero throughout, so progress can come from unscaled time alone: 4 frames of
        // delay, then 4 of motion to 2.5, and 12 more to the end.
        Tween.MoveTo(obj, Tween.Hash("x", 10f, "time", 1f, "delay", 0.25f, Tween.IgnoreTimeScaleKey, true));
        Frames(8);
        Assert.Equal(2.5f, X, 4);
        Frames(12);
        Assert.Equal(10f, X, 4);
        Assert.False(Running(TweenKind.Move));
    }

    [Fact]
    public void Loop_restarts_and_ping_pong_comes_back_and_keeps_going()
    {
        Tween.MoveTo(obj, Tween.Hash("x", 10f, "time", 1f, "loopType", LoopType.Loop));
        // 20 frames are one full pass of 16 plus 4 into the next, so X is back at 2.5.
        Frames(20);
        Assert.Equal(2.5f, X, 4);

        var other = new SceneObject("pp");
        rt.Add(other);
        Tween.MoveTo(other, Tween.Hash("x", 10f, "time", 1f, "loopType", "pingPong"));
        // Sampled every half second: out through 5 to 10, back through 5 to 0, then out again,
        // which shows that the return leg is not the end.
        float[] expected = [5f, 10f, 5f, 0f, 5f];
        foreach (var x in expected)
        {
            Frames(8);
            Assert.Equal(x, other.Transform.Position.X, 4);
        }
        Assert.True(other.GetComponent<TweenRunner>()!.IsRunning(TweenKind.Move));
    }

    /// <summary>
    /// The values follow from the formulas: in-quad is t * t, out-cubic is 1 - 0.5^3 = 0.875, and
    /// in-out-quad below the middle is 2 * 0.25^2 = 0.125. Out-bounce at 0.5 lies on its second
    /// arc, 7.5625 * (0.5 - 1.5 / 2.75)^2 + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.EaseOutBounce, 0.5f, 0.765625f)]
    public void Curves_have_their_textbook_values(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_curve_starts_at_zero_ends_at_one_and_back_overshoots()
    {
        // Looping over the enum brings a newly added ease under this check without touching the
        // test.
        foreach (var ease in Enum.GetValues<EaseType>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-4f, $"{ease} at 0");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-4f, $"{ease} at 1");
        }
        // The back curves leave the 0 to 1 range on purpose, so Evaluate must not clamp its
        // result.
        Assert.True(Easing.Evaluate(EaseType.EaseOutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(EaseType.EaseInBack, 0.2f) < 0f);
    }

    [Fact]
    public void Ease_given_by_name_by_enum_or_by_number_is_the_same_curve()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        rt.Add(a); rt.Add(b); rt.Add(c);
        // The name is matched without regard to case. No time is given, so 2.5 after half a second
        // (10 * 0.5^2) also pins the default duration at one second.
        Tween.MoveTo(a, Tween.Hash("x", 10f, "easeType", "EASEINQUAD"));
        Tween.MoveTo(b, Tween.Hash("x", 10f, "easeType", EaseType.EaseInQuad));
        Tween.MoveTo(c, Tween.Hash("x", 10f, "easeType", (int)EaseType.EaseInQuad));
        Frames(8);
        Assert.Equal(2.5f, a.Transform.Position.X, 4);
        Assert.Equal(2.5f, b.Transform.Position.X, 4);
        Assert.Equal(2.5f, c.Transform.Position.X, 4);
    }

    [Fact]
    public void Scale_from_snaps_at_once_and_returns_to_the_scale_before_the_call()
    {
        obj.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        // One table serves both calls below, so ScaleFrom must leave it fit for reuse. It has no
        // z, so that axis must keep its 2.
        var pop = Tween.Hash("x", 1.5f, "y", 1.5f, "time", 0.5f, "easeType", "linear");
        Tween.ScaleFrom(obj, pop);
        // No frame has run yet: the jump happens inside the call itself, so the old scale is not
        // drawn for a frame.
        Assert.Equal(new Vector3(1.5f, 1.5f, 2f), obj.Transform.LocalScale);
        Frames(4);
        Assert.Equal(1.25f, obj.Transform.LocalScale.X, 4);
        Assert.Equal(2f, obj.Transform.LocalScale.Z, 4);

        // A second pop mid-way must still settle on the resting scale, not on the half-popped one.
        Tween.ScaleFrom(obj, pop);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 4);
        Frames(8);
        Assert.Equal(new Vector3(1f, 1f, 2f), obj.Transform.LocalScale);
        // The second call must reuse the runner already on the object; two would both write the
        // same scale.
        Assert.Single(obj.GetComponents<TweenRunner>());
    }

    [Fact]
    public void Move_from_jumps_now_and_comes_back()
    {
        obj.Transform.Position = new Vector3(3, 0, 0);
        Tween.MoveFrom(obj, Tween.Hash("position", new Vector3(-5, 0, 0), "time", 1f));
        Assert.Equal(-5f, X, 4);
        Frames(16);
        Assert.Equal(3f, X, 4);
    }

    [Fact]
    public void A_new_tween_of_the_same_kind_replaces_the_old_one_and_other_kinds_run_alongside()
    {
        Tween.MoveTo(obj, Tween.Hash("x", 10f, "time", 1f));
        Tween.ScaleTo(obj, Tween.Hash("scale", new Vector3(2, 2, 2), "time", 1f));
        Frames(8);
        // The first move has reached 5 when it is replaced. The new one runs from there to 0 and
        // is at 2.5 half a second later, where the old one would have reached 10. The scale tween
        // finishes on its own schedule.
        Tween.MoveTo(obj, Tween.Hash("x", 0f, "time", 1f));
        Frames(8);
        Assert.Equal(2.5f, X, 4);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 4);
        Frames(8);
        Assert.Equal(0f, X, 4);
    }

    [Fact]
    public void Rotate_to_takes_the_shorter_way_and_speed_decides_the_duration()
    {
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        // From 350 to 10 is 20 degrees through zero, so halfway is 0; the long way round would be
        // at 180. DeltaAngle is used because the angle may read just under 360.
        Tween.RotateTo(obj, Tween.Hash("y", 10f, "time", 1f));
        Frames(8);
        Assert.True(EulerMath.DeltaAngle(obj.Transform.EulerAngles.Y, 0f) is > -0.01f and < 0.01f);
        Frames(8);
        Assert.Equal(10f, obj.Transform.EulerAngles.Y, 3);

        var spinner = new SceneObject("spin");
        rt.Add(spinner);
        // Speed wins over time: 90 degrees at 45 per second takes 2 seconds, not 99.
        Tween.RotateTo(spinner, Tween.Hash("z", 90f, "time", 99f, "speed", 45f));
        Frames(16);
        Assert.Equal(45f, spinner.Transform.EulerAngles.Z, 3);
        Frames(16);
        Assert.Equal(90f, spinner.Transform.EulerAngles.Z, 3);
        Assert.False(spinner.GetComponent<TweenRunner>()!.IsRunning(TweenKind.Rotate));
    }

    [Fact]
    public void Is_local_moves_in_the_parent_space()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var local = new SceneObject("local");
        var world = new SceneObject("world");
        local.Transform.SetParent(parent.Transform, false);
        world.Transform.SetParent(parent.Transform, false);
        // Adding the parent is enough for the children's tweens to run.
        rt.Add(parent);
        Tween.MoveTo(local, Tween.Hash("position", new Vector3(10, 0, 0), "isLocal", true, "time", 0.5f));
        // The same target lands at 100 + 10 = 110 in the world when taken as local, and at 10 when
        // taken as a world position.
        Tween.MoveTo(world, Tween.Hash("position", new Vector3(10, 0, 0), "isLocal", false, "time", 0.5f));
        Frames(8);
        Assert.Equal(110f, local.Transform.Position.X, 3);
        Assert.Equal(10f, world.Transform.Position.X, 3);
    }

    [Fact]
    public void Zero_time_lands_on_the_end_at_the_first_frame()
    {
        // A zero duration must not be divided by; the first frame puts the exact end value in
        // place.
        Tween.ScaleTo(obj, Tween.Hash("scale", new Vector3(3, 3, 3), "time", 0f));
        Frames(1);
        Assert.Equal(new Vector3(3, 3, 3), obj.Transform.LocalScale);
    }

    [Fact]
    public void Bad_tables_and_targets_log_errors_and_keep_the_good_parts()
    {
        TestErrors.Expect("Tween.Hash: odd number of arguments");
        TestErrors.Expect("Tween.Hash: argument 0 must be a key name");
        TestErrors.Expect("Tween.MoveTo: 'time' expects a number");
        TestErrors.Expect("Tween.MoveTo: unknown easeType");
        TestErrors.Expect("Tween.MoveTo: 'isLocal' expects true or false");
        TestErrors.Expect("Tween.ScaleTo: the target object is missing");
        using var log = LogCapture.Start();
        // The last key has no value, so it is dropped with an error while the complete pair before
        // it stays.
        var odd = Tween.Hash("time", 2f, "delay");
        Assert.Equal(2f, odd["time"]);
        Assert.Single(odd.Keys);

        // A pair whose key is not a string is skipped whole and reading goes on with the next
        // pair. Looking up "X" shows that keys ignore case.
        var badKey = Tween.Hash(5, 1f, "x", 4f);
        Assert.Equal(4f, badKey["X"]);
        Assert.Single(badKey.Keys);

        // Each bad value is reported and its default used, so x still arrives at 8 after the
        // default second. The number 1 does not pass for true.
        Tween.MoveTo(obj, Tween.Hash("x", 8f, "time", "soon", "easeType", "wobble", "isLocal", 1));
        Tween.ScaleTo(null!, Tween.Hash("x", 2f));
        Frames(16);
        Assert.Equal(8f, X, 4);

        var errors = log.Errors.ToList();
        // Two errors from the tables, three from MoveTo and one from the missing target.
        Assert.Equal(6, errors.Count);
        Assert.Contains(errors, e => e.Contains("odd number"));
        Assert.Contains(errors, e => e.Contains("wobble"));
        Assert.Contains(errors, e => e.Contains("missing"));
    }
}
