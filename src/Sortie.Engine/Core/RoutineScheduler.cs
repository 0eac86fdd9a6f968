/*
 * Keeps the routines in start order and resumes them once per frame. Start runs a new routine to
 * its first wait at once, and Tick resumes the listed ones and drops those that ended. Stopping
 * takes a routine off its owner's list only, so its entry here stays, and counts, until the next
 * Tick.
 */
using System.Collections;

namespace Sortie.Engine.Core;

/// <summary>The routines of one runtime.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.Object.ActiveInHierarchy || owner.Object.Runtime is null)
        {
            Diagnostics.Log.Error($"Routine not started: {owner.Object.Name} is inactive");
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= new List<Routine>()).Add(routine);
        routines.Add(routine);
        // Stepped only after joining both lists: a body that ends at once calls Stop, which must
        // find it in the owner's list.
        routine.Step(runtime.Time);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void Tick()
    {
        // Survivors slide down over ended entries. With three routines, if the first starts
        // another and the second ends, write finishes at 3 and one leftover slot is cut.
        int count = routines.Count;
        int write = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            bool alive;
            if (i < count)
            {
                runtime.Observer?.Begin(FrameStage.Routine, r);
                alive = r.Tick(runtime.Time);
                runtime.Observer?.End(FrameStage.Routine, r);
            }
            else alive = !r.IsDone;
            if (alive)
                routines[write++] = r;
        }
        routines.RemoveRange(write, routines.Count - write);
    }

    /// <summary>Ends every routine owned by components of the object.</summary>
    internal static void StopAllOf(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Stop removes the routine from this same list, hence the backward walk.
            var list = comps[i].Routines;
            if (list is null || list.Count == 0) continue;
            for (int j = list.Count - 1; j >= 0; j--)
                list[j].Stop();
        }
    }
}
