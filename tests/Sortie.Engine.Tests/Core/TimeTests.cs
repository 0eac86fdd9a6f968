/*
 * Checks that game time is the clamped, scaled frame time and that physics steps, timed calls and
 * waits in seconds follow it. A Counter component tallies what ran while a FrameHost is fed chosen
 * frame lengths. A routine that yields null goes by frames instead, so it keeps running at scale
 * 0.
 */
using System.Collections;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Core;

public sealed class TimeTests
{
    private sealed class Counter : Component
    {
        public int Steps, Calls, Frames, SecondsWaits;

        protected internal override void OnPhysicsStep() => Steps++;

        public void Call() => Calls++;

        public IEnumerator EveryFrame()
        {
            while (true) { Frames++; yield return null; }
        }

        public IEnumerator EveryWhile()
        {
            while (true) { yield return Wait.Seconds(0.65f); SecondsWaits++; }
        }
    }

    [Fact]
    public void ScaleZeroFreezesClockPhysicsTimedCallsAndSecondWaitsButNotFrameWaits()
    {
        using var frames = new FrameHost();
        var rt = frames.Runtime;
        var c = new SceneObject("c").AddComponent<Counter>();
        rt.Add(c.Object);
        // A frame of zero length takes the new object through one frame without moving the clock.
        frames.Frame(0f);
        c.CallRepeating(nameof(Counter.Call), 0.45f, 0.8f);
        c.StartRoutine(c.EveryFrame());
        c.StartRoutine(c.EveryWhile());
        for (int i = 0; i < 15; i++) frames.Frame(0.1f);
        // 1.5 s of game time give 75 steps of 0.02 s, calls at 0.45 and 1.25, and waits ending in
        // the frames at 0.7 and 1.4. EveryFrame has 16 because it also ran once when started.
        Assert.Equal((75, 2, 2, 16), (c.Steps, c.Calls, c.SecondsWaits, c.Frames));
        double frozenAt = rt.Time.Now;

        rt.Time.Scale = 0f;
        for (int i = 0; i < 100; i++) frames.Frame(0.1f);
        Assert.Equal((75, 2, 2, 116), (c.Steps, c.Calls, c.SecondsWaits, c.Frames));
        Assert.Equal(frozenAt, rt.Time.Now);
        Assert.Equal(0f, rt.Time.FrameDelta);
        Assert.Equal(0.1f, rt.Time.UnscaledDelta);

        // Thawed, everything picks up where it stood.
        rt.Time.Scale = 1f;
        for (int i = 0; i < 6; i++) frames.Frame(0.1f);
        // At 2.1 s the third call (2.05) and the third wait (1.4 + 0.65) have just come due.
        Assert.Equal((105, 3, 3, 122), (c.Steps, c.Calls, c.SecondsWaits, c.Frames));
    }

    /// <summary>
    /// In the last row a negative frame time counts as zero, so the clock cannot run backwards.
    /// </summary>
    [Theory]
    // scale, real frame time, frames → game seconds, physics steps
    [InlineData(1f, 1 / 60f, 60, 1.0, 50)]
    [InlineData(0.5f, 0.04f, 10, 0.2, 10)]
    [InlineData(2f, 0.01f, 10, 0.2, 10)]
    [InlineData(1f, 0.5f, 4, 0.4, 20)] // each frame clamped to 0.1 s
    [InlineData(1f, -1f, 3, 0.0, 0)]
    public void GameTimeIsClampedScaledFrameTimeAndPhysicsStepsFollowIt(float scale, float dt, int frames, double seconds, int steps)
    {
        using var host = new FrameHost();
        var rt = host.Runtime;
        var c = new SceneObject("c").AddComponent<Counter>();
        rt.Add(c.Object);
        host.Frame(0f);
        rt.Time.Scale = scale;
        for (int i = 0; i < frames; i++) host.Frame(dt);
        Assert.Equal(seconds, rt.Time.Now, 4);
        Assert.Equal(steps, c.Steps);
    }
}
