/*
 * Finds which callback allocates by running the runtime's frame by hand and reading the thread's
 * allocation counter around the calls it makes. LevelPlayBenchmark.Play uses it in place of the
 * normal loop step, switches Counting on after warm-up, and prints Charged at the end. Frame works
 * on the runtime's own private lists, reached by reflection, so it advances the real game state
 * and must keep the same order of phases and the same bookkeeping as the runtime.
 */
using System.Collections;
using System.Reflection;
using Sortie.Engine.Core;

namespace Sortie.Bench.Game;

/// <summary>
/// Runs a frame the way <see cref="Runtime.RunFrame"/> does, one callback at a time, and charges
/// each callback's allocated bytes to its component type (routines to their method). A tool for
/// finding an allocation, not a host: it follows the frame order of the runtime by hand.
/// </summary>
public sealed class FrameAllocationProbe(Runtime runtime)
{
    /// <summary>
    /// The lookups below go by name. Renaming one of those private members still compiles, but
    /// leaves a null here that fails only on use.
    /// </summary>
    private static readonly BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo FrameList = typeof(Runtime).GetField("frameList", Private)!;
    private static readonly FieldInfo PhysicsList = typeof(Runtime).GetField("physicsList", Private)!;
    private static readonly FieldInfo PendingStart = typeof(Runtime).GetField("pendingStart", Private)!;
    private static readonly FieldInfo RoutineList = typeof(RoutineScheduler).GetField("routines", Private)!;
    private static readonly FieldInfo RoutineStack = typeof(Routine).GetField("stack", Private)!;
    private static readonly MethodInfo RunDestruction = typeof(Runtime).GetMethod("RunDestruction", Private)!;

    private readonly Dictionary<string, long> charged = new();

    public IReadOnlyDictionary<string, long> Charged => charged;

    /// <summary>Whether this frame's bytes are charged (off for the frames before play).</summary>
    public bool Counting { get; set; }

    /// <summary>One frame of <paramref name="delta"/> seconds; the returned total is what the frame allocated.</summary>
    public long Frame(float delta)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        runtime.PollInput();
        runtime.Input.BeginFrame(delta);
        runtime.Time.BeginFrame(delta);
        // The tolerance lets a step run when rounding leaves the accumulator a hair short. With a
        // step of 0.02 s, 0.05 s accumulated runs two steps and carries 0.01 s over.
        while (runtime.Time.PhysicsAccumulator + 1e-9 >= GameTime.PhysicsStepTime)
        {
            runtime.Time.PhysicsAccumulator -= GameTime.PhysicsStepTime;
            runtime.Time.InPhysicsStep = true;
            var physics = (SlotList)PhysicsList.GetValue(runtime)!;
            // The count is taken once, so the pass does not grow while callbacks run. The pattern
            // skips empty slots and components that have not started.
            for (int i = 0, n = physics.Count; i < n; i++)
                if (physics[i] is { Started: true } c) Charge(c.GetType().Name + ".OnPhysicsStep", c.OnPhysicsStep);
            Charge("physics world", () => runtime.Physics.Step(GameTime.PhysicsStepTime));
            runtime.Time.InPhysicsStep = false;
        }
        var pending = (List<Component>)PendingStart.GetValue(runtime)!;
        // Count is read again on each turn, so a component queued by another's OnStart is started
        // in this same frame.
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            // Cleared before the checks because the entry leaves the list either way, even when
            // the component is skipped.
            c.PendingStart = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled || !c.Live) continue;
            // Set even for a type without OnStart, since the frame and physics passes call only
            // started components.
            c.Started = true;
            if (c.Info.HasStart) Charge(c.GetType().Name + ".OnStart", c.OnStart);
        }
        pending.Clear();
        var frame = (SlotList)FrameList.GetValue(runtime)!;
        for (int i = 0, n = frame.Count; i < n; i++)
            if (frame[i] is { Started: true } c) Charge(c.GetType().Name + ".OnFrame", c.OnFrame);
        Charge("timed calls", runtime.TimedCalls.Tick);
        var routines = (List<Routine>)RoutineList.GetValue(runtime.Routines)!;
        // Routines beyond the starting count were added during this pass: they are kept but not
        // ticked yet. Survivors move down in place; if the second of three ends, the third moves
        // to index 1 and RemoveRange(2, 1) drops the tail.
        int count = routines.Count, write = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            bool alive = !r.IsDone;
            if (i < count)
            {
                // The name is read before the tick, which may change the top of the stack.
                var body = ((Stack<IEnumerator>)RoutineStack.GetValue(r)!).TryPeek(out var top) ? top.GetType().Name : "?";
                Charge($"routine {r.Owner.GetType().Name} {body}", () => alive = r.Tick(runtime.Time));
            }
            if (alive) routines[write++] = r;
        }
        routines.RemoveRange(write, routines.Count - write);
        Charge("destruction", () => RunDestruction.Invoke(runtime, null));
        runtime.Scenes.Update();
        // Compacting waits until the passes over the lists are over, and writes each new slot back
        // to its component.
        frame.Compact(static (c, slot) => c.FrameSlot = slot);
        ((SlotList)PhysicsList.GetValue(runtime)!).Compact(static (c, slot) => c.PhysicsSlot = slot);
        runtime.Input.EndFrame();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    /// <summary>
    /// Labels and delegates are created before the first reading and the dictionary is updated
    /// after the second, so their bytes are not charged to the callback, though they do count in
    /// Frame's total. Only this thread's allocations are seen.
    /// </summary>
    private void Charge(string what, Action call)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        call();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0 && Counting) charged[what] = charged.GetValueOrDefault(what) + bytes;
    }
}
