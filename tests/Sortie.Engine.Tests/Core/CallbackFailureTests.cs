/*
 * Runs whole sessions for a fixed number of frames with something in them that fails, and checks
 * what the log holds and what keeps running. A Counter beside the failing part proves that frames
 * went on: its count must equal the frames run. Each test announces its error to TestErrors before
 * causing it, and LogCapture collects the lines for comparison. The capture starts before the
 * session, so errors from adding objects are included.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Testing;

namespace Sortie.Engine.Tests.Core;

/// <summary>A component that throws is reported once and put out of the way; the frames go on.</summary>
public sealed class CallbackFailureTests
{
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Name of the callback that throws; the empty default matches none of them.
        /// </summary>
        public string In = "";
        public int Frames;

        protected internal override void OnCreate() => Throw(nameof(OnCreate));
        protected internal override void OnStart() => Throw(nameof(OnStart));
        protected internal override void OnPhysicsStep() => Throw(nameof(OnPhysicsStep));

        protected internal override void OnFrame()
        {
            // Counted before the throw, so a failing OnFrame leaves 1 here, while a failing
            // OnCreate leaves 0.
            Frames++;
            Throw(nameof(OnFrame));
        }

        private void Throw(string callback)
        {
            if (callback == In) throw new InvalidOperationException("boom\nsecond line");
        }
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData("OnCreate")]
    [InlineData("OnStart")]
    [InlineData("OnPhysicsStep")]
    [InlineData("OnFrame")]
    public void A_throwing_callback_is_one_line_and_the_component_is_disabled(string callback)
    {
        TestErrors.Expect($"t:Thrower.{callback} failed: System.InvalidOperationException: boom");
        using var log = LogCapture.Start();
        using var session = new Session(new SessionOptions { ContentRoot = Path.Combine(Path.GetTempPath(), "sortie-none") });
        var obj = new SceneObject("t");
        var thrower = obj.AddComponent<Thrower>();
        // Set before the object joins the runtime, because that is when OnCreate runs.
        thrower.In = callback;
        var counter = obj.AddComponent<Counter>();
        session.Runtime.Add(obj);

        new FrameLoop(session, new FixedFrameClock(1 / 30f)).Run(frames: 30);

        var line = Assert.Single(log.Errors);
        // The line break in the message is written as a backslash and n, which keeps the entry on
        // one line.
        Assert.Equal($"t:Thrower.{callback} failed: System.InvalidOperationException: boom\\nsecond line (in Thrower.Throw); the component is disabled", line);
        Assert.False(thrower.Enabled);
        Assert.InRange(thrower.Frames, 0, 1);
        Assert.Equal(30, counter.Frames);
    }

    [Fact]
    public void A_collider_too_large_for_the_physics_world_is_left_out_and_the_frames_go_on()
    {
        // The broad phase refused its bounds by throwing out of the frame loop.
        TestErrors.Expect("left out of the physics world");
        using var log = LogCapture.Start();
        using var session = new Session(new SessionOptions { ContentRoot = Path.Combine(Path.GetTempPath(), "sortie-none") });
        var far = new SceneObject("far");
        far.Transform.Position = new System.Numerics.Vector3(1e30f, 0, 0);
        far.AddComponent<Sortie.Engine.Physics.BoxCollider>();
        var huge = new SceneObject("huge");
        // The radius is a finite float, but the width of 6e38 is beyond the largest one, about
        // 3.4e38.
        huge.AddComponent<Sortie.Engine.Physics.SphereCollider>().Radius = 3e38f;
        huge.AddComponent<Sortie.Engine.Physics.RigidBody>();
        var counter = new SceneObject("counter").AddComponent<Counter>();
        foreach (var o in new[] { far, huge, counter.Object }) session.Runtime.Add(o);

        new FrameLoop(session, new FixedFrameClock(1 / 30f)).Run(frames: 10);

        Assert.Equal(10, counter.Frames);
        // far logs nothing: its position is large, but only huge is refused.
        Assert.StartsWith("huge:SphereCollider: left out of the physics world: ", Assert.Single(log.Errors), StringComparison.Ordinal);
    }
}
