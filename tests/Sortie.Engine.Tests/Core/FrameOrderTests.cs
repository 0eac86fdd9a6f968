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
        rt.Destroy(doomed);
        journal.Clear();

        frames.Frame(2 * GameTime.PhysicsStepTime);
        Assert.Equal(
            ["poll", "a.physics", "a.physics", "b.start", "a.frame", "b.frame", "a.timed", "a.routine", "doomed.destroy"],
            journal);
        Assert.True(doomed == null);
    }
}
