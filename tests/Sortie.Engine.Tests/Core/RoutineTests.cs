/*
 * Checks when routines start, resume and end. Worker.Resumes counts how often an iterator body has
 * run on, and since StartRoutine runs a body up to its first wait at once, the expected count is
 * one for the start plus one for each frame in which it resumes. The tests compare such counts,
 * and Routine.IsDone, after a known number of frames run on the FrameHost.
 */
using System.Collections;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private sealed class Worker : Component
    {
        public int Resumes;

        public IEnumerator Loop()
        {
            while (true) { Resumes++; yield return null; }
        }

        /// <summary>Every kind of wait that is already over when it is first tested.</summary>
        public IEnumerator WaitsAlreadyOver(Routine finished)
        {
            // One pass takes four frames, as each wait costs one: the count is 1 at the start,
            // then 2, 3, 4, and 5 when Nested ends and the loop comes round.
            while (true)
            {
                Resumes++;
                yield return Wait.Seconds(0f);
                Resumes++;
                yield return Wait.Until(() => true);
                Resumes++;
                yield return finished;
                Resumes++;
                yield return Nested();
            }
        }

        private static IEnumerator Nested()
        {
            yield return null;
        }
    }

    private readonly FrameHost frames = new();

    private Runtime rt => frames.Runtime;

    public void Dispose() => frames.Dispose();

    private Worker Add(string name)
    {
        var w = new SceneObject(name).AddComponent<Worker>();
        rt.Add(w.Object);
        return w;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) frames.Frame(1 / 60f);
    }

    [Fact]
    public void ARoutineRunsUnderTheComponentThatStartsItAndEndsForGoodWithItsObject()
    {
        var creator = Add("creator");
        var runner = Add("runner");

        // The iterator belongs to creator, but its lifetime follows runner, the component it was
        // started on.
        var routine = runner.StartRoutine(creator.Loop());
        Assert.Same(runner, routine.Owner);
        Frames(3);
        Assert.Equal(4, creator.Resumes);

        // The creator's object going away does not matter, nor does disabling the runner.
        creator.Object.SetActive(false);
        runner.Enabled = false;
        Frames(2);
        Assert.Equal(6, creator.Resumes);

        // Deactivating the owner's object ends the routine, unlike disabling the component;
        // switching both back on does not revive it.
        runner.Object.SetActive(false);
        runner.Object.SetActive(true);
        runner.Enabled = true;
        Frames(3);
        Assert.Equal(6, creator.Resumes);
        Assert.True(routine.IsDone);

        var second = runner.StartRoutine(creator.Loop());
        rt.DestroyNow(runner.Object);
        Frames(2);
        Assert.True(second.IsDone);
        // The second routine added one at its start and was ended before any frame.
        Assert.Equal(7, creator.Resumes);
    }

    [Fact]
    public void ADeactivatedParentEndsTheRoutinesBelowIt()
    {
        var parent = Add("parent");
        var child = new SceneObject("child").AddComponent<Worker>();
        // Parenting brings the child into the runtime, so it can run a routine without an rt.Add
        // of its own.
        child.Transform.SetParent(parent.Transform);
        var routine = child.StartRoutine(child.Loop());

        parent.Object.SetActive(false);
        parent.Object.SetActive(true);
        Frames(2);

        Assert.True(routine.IsDone);
        Assert.Equal(1, child.Resumes);
    }

    [Fact]
    public void ARoutineResumesAtMostOncePerFrameWhateverItWaitsFor()
    {
        var w = Add("w");
        var finished = w.StartRoutine(Empty());
        // A body that ends without waiting is done by the time StartRoutine returns.
        Assert.True(finished.IsDone);

        w.StartRoutine(w.WaitsAlreadyOver(finished));
        Assert.Equal(1, w.Resumes);
        Frames(10);
        Assert.Equal(11, w.Resumes);

        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void ARoutineStartedByAnotherRoutineWaitsForTheNextFrame()
    {
        var w = Add("w");
        var inner = new List<long>();
        w.StartRoutine(Outer());
        Frames(3);
        // Started in frame 1 and run to its first wait then; resumed from frame 2 on.
        Assert.Equal([1, 2, 3], inner);

        IEnumerator Outer()
        {
            // Makes the inner start happen while a frame is resuming routines; the new one must
            // not be resumed again in that same pass.
            yield return null;
            w.StartRoutine(Inner());
        }

        IEnumerator Inner()
        {
            while (true) { inner.Add(rt.Time.FrameCount); yield return null; }
        }
    }

    [Fact]
    public void AFailingRoutineOrOneStartedOnAnInactiveObjectIsAnErrorLineNotACrash()
    {
        TestErrors.Expect("Routine of w:Worker failed: System.InvalidOperationException: boom");
        TestErrors.Expect("Routine of w:Worker failed in its wait: System.NullReferenceException");
        TestErrors.Expect("Routine not started: w is inactive");
        var w = Add("w");
        using var log = LogCapture.Start();

        var failing = w.StartRoutine(Throws());
        var badWait = w.StartRoutine(ThrowsInWait());
        Frames(2);
        w.Object.SetActive(false);
        // A refused start still returns a routine, already done, and the body of Loop never runs,
        // so Resumes stays 0.
        var refused = w.StartRoutine(w.Loop());
        Frames(1);

        Assert.True(failing.IsDone && badWait.IsDone && refused.IsDone);
        Assert.Equal(0, w.Resumes);
        Assert.Equal(3, log.Errors.Count());

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        static IEnumerator ThrowsInWait()
        {
            SceneObject? gone = null;
            // The iterator itself does not throw; the condition does when it is tested, which
            // gives the separate message for a failed wait.
            yield return Wait.Until(() => gone!.ActiveSelf);
        }
    }
}
