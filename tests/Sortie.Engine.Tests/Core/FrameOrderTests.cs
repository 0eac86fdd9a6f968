/*
 * Pins down the order of work inside one frame, first through what components and routines write
 * to a list, then through the begin and end calls an IFrameObserver receives. Both test classes
 * run a first frame so that the probe is started, queue a timed call and a routine, then check a
 * second frame as one whole sequence. Frame lengths are multiples of the physics step, which fixes
 * how many steps the checked frame runs.
 */
using System.Collections;
using Sortie.Engine.Core;

namespace Sortie.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Doomed : Component
    {
        public List<string> Journal = new();
        protected internal override void OnDestroy() => Journal.Add("doomed.destroy");
    }

    private static IEnumerator Routine(List<string> journal)
    {
        // Reached at once by StartRoutine; the line below runs when the next frame resumes it.
        yield return null;
        journal.Add("a.routine");
    }

    [Fact]
    public void AFrameRunsInputPhysicsStartsFramesTimedCallsRoutinesThenDestruction()
    {
        var journal = new List<string>();
        using var frames = new FrameHost();
        var rt = frames.Runtime;
        rt.InputPoll += () => journal.Add("poll");
        var a = Probe.On<Probe>(new SceneObject("a"), journal, "a");
        var doomed = new SceneObject("doomed");
        doomed.AddComponent<Doomed>().Journal = journal;
        rt.Add(a.Object);
        rt.Add(doomed);
        Assert.Equal(["a.create", "a.enable"], journal);
        journal.Clear();

        // A new component gets no physics step before its start.
        frames.Frame(GameTime.PhysicsStepTime);
        Assert.Equal(["poll", "a.start", "a.frame"], journal);
        journal.Clear();

        a.CallLater(nameof(Probe.Timed), 0.01f);
        a.StartRoutine(Routine(journal));
        var b = Probe.On<Probe>(new SceneObject("b"), journal, "b");
        rt.Add(b.Object);
        // Only queued here; OnDestroy runs at the end of the next frame.
        rt.Destroy(doomed);
        journal.Clear();

        frames.Frame(2 * GameTime.PhysicsStepTime);
        // Two step lengths give a two physics calls; b gets none, as it starts after them, but
        // still has its first OnFrame.
        Assert.Equal(
            ["poll", "a.physics", "a.physics", "b.start", "a.frame", "b.frame", "a.timed", "a.routine", "doomed.destroy"],
            journal);
        Assert.True(doomed == null);
    }
}

public sealed class FrameObserverTests
{
    private sealed class Journal(List<string> lines) : IFrameObserver
    {
        public void Begin(FrameStage stage, object? subject) => lines.Add($"begin {stage} {Name(subject)}");

        public void End(FrameStage stage, object? subject) => lines.Add($"end {stage} {Name(subject)}");

        /// <summary>
        /// Routines are named by the component that owns them; a null subject, as for a stage of
        /// the whole runtime, shows as a dash.
        /// </summary>
        private static string Name(object? subject) => subject switch
        {
            Component c => c.Name,
            Routine r => $"routine of {r.Owner.Name}",
            _ => "-",
        };
    }

    private static IEnumerator Routine()
    {
        yield return null;
    }

    [Fact]
    public void TheObserverSeesEachCallbackAndStageInFrameOrderAsMatchedPairs()
    {
        using var frames = new FrameHost();
        var rt = frames.Runtime;
        var callbacks = new List<string>();
        var a = Probe.On<Probe>(new SceneObject("a"), callbacks, "a");
        rt.Add(a.Object);
        frames.Frame(GameTime.PhysicsStepTime);
        a.CallLater(nameof(Probe.Timed), 0.01f);
        a.StartRoutine(Routine());
        rt.BeforePhysicsStep += () => { };
        var seen = new List<string>();
        // Attached after the first frame, so a's start is not in the list.
        rt.Observer = new Journal(seen);

        frames.Frame(GameTime.PhysicsStepTime);

        Assert.Equal([
            "begin BeforePhysicsStep -", "end BeforePhysicsStep -",
            "begin PhysicsStep a", "end PhysicsStep a",
            "begin PhysicsWorld -", "end PhysicsWorld -",
            "begin Frame a", "end Frame a",
            "begin TimedCall a", "end TimedCall a",
            "begin Routine routine of a", "end Routine routine of a",
            "begin Destruction -", "end Destruction -",
            "begin Scenes -", "end Scenes -",
        ], seen);
        // The begin and end pair alone would not prove that the call reached its method.
        Assert.Contains("a.timed", callbacks);
    }
}
