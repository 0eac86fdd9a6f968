using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Core;

/// <summary>Physics steps per frame follow the frame's own time, whatever the rate and its jitter: never two steps in a frame shorter than a step.</summary>
public sealed class PhysicsPacingTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    private sealed class JitteryClock(float frameTime, float jitter, int seed) : IFrameClock
    {
        private readonly Random random = new(seed);
        public float Last;

        public float NextFrameTime() => Last = frameTime * (1f + jitter * (2f * (float)random.NextDouble() - 1f));
    }

    [Theory]
    [InlineData(1f / 7, 0f)]
    [InlineData(1f / 50, 0f)]
    [InlineData(1f / 60, 0f)]
    [InlineData(1f / 60, 0.05f)]   // a vsync'd display's swap times
    [InlineData(1f / 60, 0.15f)]   // a timer-paced one, late now and then
    [InlineData(1f / 144, 0.1f)]
    [InlineData(1f / 240, 0.1f)]
    public void Steps_come_one_at_a_time_and_add_up_to_the_time_that_passed(float frameTime, float jitter)
    {
        using var session = new Session(new SessionOptions());
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        session.Runtime.Add(counter.Object);
        var clock = new JitteryClock(frameTime, jitter, seed: 24);
        var loop = new FrameLoop(session, clock);
        loop.Step();   // the counter starts in its first frame
        double gameTime = 0;
        int first = counter.Steps, before = first;
        for (int frame = 0; frame < 2000; frame++)
        {
            loop.Step();
            float delta = MathF.Min(clock.Last, GameTime.MaxFrameTime);
            gameTime += delta;
            int steps = counter.Steps - before;
            before = counter.Steps;
            // A frame carries at most the whole steps its own time holds, plus the one the leftover completes.
            int most = (int)MathF.Ceiling(delta / GameTime.PhysicsStepTime - 1e-4f);
            Assert.True(steps <= Math.Max(1, most), $"frame {frame} of {delta * 1000:F2} ms ran {steps} steps");
            // No time is lost or run twice: steps keep within one of the time that passed (the first frame left up to a step over).
            double owed = gameTime / GameTime.PhysicsStepTime - (counter.Steps - first);
            Assert.InRange(owed, -1 - 1e-3, 1 + 1e-3);
        }
    }
}
