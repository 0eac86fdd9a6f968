using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Testing;

namespace Sortie.Engine.Tests.Core;

/// <summary>A component that throws is reported once and put out of the way; the frames go on.</summary>
public sealed class CallbackFailureTests
{
    private sealed class Thrower : Component
    {
        public string In = "";
        public int Frames;

        protected internal override void OnCreate() => Throw(nameof(OnCreate));
        protected internal override void OnStart() => Throw(nameof(OnStart));
        protected internal override void OnPhysicsStep() => Throw(nameof(OnPhysicsStep));

        protected internal override void OnFrame()
        {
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
        thrower.In = callback;
        var counter = obj.AddComponent<Counter>();
        session.Runtime.Add(obj);

        new FrameLoop(session, new FixedFrameClock(1 / 30f)).Run(frames: 30);

        var line = Assert.Single(log.Errors);
        Assert.Equal($"t:Thrower.{callback} failed: System.InvalidOperationException: boom\\nsecond line (in Thrower.Throw); the component is disabled", line);
        Assert.False(thrower.Enabled);
        Assert.InRange(thrower.Frames, 0, 1);
        Assert.Equal(30, counter.Frames);
    }
}
