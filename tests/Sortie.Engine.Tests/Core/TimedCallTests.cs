/*
 * Checks calls scheduled by method name: when they run, how they are cancelled, what a bad name
 * does and that a warm schedule allocates nothing. Add puts a Beeper in the runtime, the test
 * schedules on it, and RunFor advances the clock in frames of Dt. Beeper records game times or a
 * count, which the asserts compare with the due times.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public sealed class TimedCallTests : IDisposable
{
    private sealed class Beeper : Component
    {
        public List<double> Times = new();
        public int Others;

        public void Beep() => Times.Add(Runtime.Time.Now);

        private void Other() => Others++;

        public void WithArgument(int x) => Others += x;

        /// <summary>
        /// Schedules itself from inside its own call, so the scheduler has to accept a new entry
        /// while it is running a due one.
        /// </summary>
        public void Again()
        {
            Others++;
            CallLater(nameof(Again), 0.05f);
        }
    }

    // A binary fraction, so the clock lands exactly on every due time.
    private const float Dt = 1 / 64f;

    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();

    private Beeper Add()
    {
        var b = new SceneObject("b").AddComponent<Beeper>();
        rt.Add(b.Object);
        return b;
    }

    private void RunFor(double seconds)
    {
        // Rounds to whole frames, for example 0.5 s to 32, so a tiny error in the division cannot
        // drop one.
        for (int i = 0; i < (int)Math.Round(seconds / Dt); i++) frames.Frame(Dt);
    }

    [Fact]
    public void ARepeatingCallComesFirstAfterTheDelayThenEveryIntervalAlsoWhileInactive()
    {
        var b = Add();
        b.CallRepeating(nameof(Beeper.Beep), 0.5f, 0.25f);
        RunFor(0.75);
        b.Object.SetActive(false);
        // The calls at 1.0 and 1.25 fall in this stretch, while the object is inactive.
        RunFor(0.5);

        Assert.Equal([0.5, 0.75, 1.0, 1.25], b.Times);
        Assert.True(b.IsCallPending(nameof(Beeper.Beep)));

        rt.Destroy(b.Object);
        RunFor(1);
        Assert.Equal(4, b.Times.Count);
        Assert.Equal(0, rt.TimedCalls.Count);
    }

    [Fact]
    public void SingleCallsRunOnceAndCancellingStopsPendingOnes()
    {
        var b = Add();
        b.CallLater(nameof(Beeper.Beep), 0.25f);
        b.CallLater("Other", 0.25f); // private methods bind as well
        b.CallRepeating("Other", 0.5f, 0.125f);
        RunFor(0.5);
        // Other has run twice by now: once at 0.25 and once at 0.5, the first beat of the
        // repeating call.
        b.CancelCalls("Other");
        b.CallLater(nameof(Beeper.Beep), 0.25f);
        RunFor(0.125);
        // Now at 0.625 s, before the second Beep falls due at 0.75, so that one must not appear in
        // Times.
        b.CancelCalls();
        RunFor(1);

        Assert.Equal([0.25], b.Times);
        Assert.Equal(2, b.Others);
        Assert.False(b.IsCallPending(nameof(Beeper.Beep)));
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData(nameof(Beeper.WithArgument))]
    public void AnUnknownMethodNameIsAnErrorLineNotACrash(string name)
    {
        TestErrors.Expect("Timed call: Beeper has no parameterless method");
        var b = Add();
        using var log = LogCapture.Start();

        b.CallRepeating(name, 0f, 0.1f);
        b.CallLater(name, 0f);
        RunFor(0.5);

        // One error for each scheduling call; the repeating one does not report again at every
        // interval.
        Assert.Equal(2, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Contains(name, e));
        Assert.Equal(0, rt.TimedCalls.Count);
    }

    [Fact]
    public void CallsScheduledAgainAndAgainAllocateNothingOnceWarm()
    {
        var b = Add();
        b.CallLater(nameof(Beeper.Again), 0f);
        b.CallRepeating("Other", 0f, 0.03f);
        RunFor(0.5);
        int before = b.Others;

        long start = GC.GetAllocatedBytesForCurrentThread();
        RunFor(2);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        // Other runs about 67 times in 2 s at 0.03 s. Again adds 32 if its delay counts from the
        // frame it ran in (0.05 s rounds up to 4 frames).
        Assert.InRange(b.Others - before, 90, 110);
    }
}
