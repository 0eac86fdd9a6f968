/*
 * Keeps a list of pending calls and fires those that are due against the runtime's game clock.
 * Scheduling resolves a method name to a delegate cached per component type and name, then appends
 * an entry. Cancelling only flags entries; Tick runs what is due and afterwards sweeps out flagged
 * entries and those of destroyed components, returning them to a pool. Because the list shrinks
 * only in that sweep, called methods may schedule and cancel freely while Tick walks it.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

/// <summary>
/// Calls of a component's parameterless methods by name, after a delay of game time, once or
/// repeating. They go on while the object is inactive and end when the component is destroyed.
/// </summary>
public sealed class TimedCallScheduler
{
    private sealed class Entry
    {
        public Component Target = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        /// <summary>
        /// Negative means the call fires once; otherwise the game time between repeats.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    // Open delegates, one per method: a call scheduled again allocates nothing.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> methods = new();
    private static readonly MethodInfo openCall = typeof(TimedCallScheduler).GetMethod(nameof(OpenCall), BindingFlags.Static | BindingFlags.NonPublic)!;
    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    private readonly Stack<Entry> spare = new();

    internal TimedCallScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Includes cancelled entries until the next Tick sweeps them out.
    /// </summary>
    public int Count => entries.Count;

    internal void Schedule(Component target, string methodName, float delay, float interval)
    {
        // A failed lookup is cached as null too, so a wrong name is searched for once per type but
        // logged at each attempt.
        var call = methods.GetOrAdd((target.GetType(), methodName), static key => Bind(key.Item1, key.Item2));
        if (call is null)
        {
            Log.Error($"Timed call: {target.GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        var entry = spare.Count > 0 ? spare.Pop() : new Entry();
        entry.Target = target;
        entry.Name = methodName;
        entry.Call = call;
        entry.Due = runtime.Time.Now + Math.Max(0f, delay);
        // A zero or negative interval would fire without end within one frame.
        entry.Interval = interval < 0f ? -1f : Math.Max(interval, 1e-4f);
        entry.Cancelled = false;
        entries.Add(entry);
    }

    internal void CancelAll(Component target)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target)) e.Cancelled = true;
    }

    /// <summary>
    /// Scheduling one name twice makes two entries, and this cancels both.
    /// </summary>
    internal void Cancel(Component target, string name)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && e.Name == name) e.Cancelled = true;
    }

    internal bool IsPending(Component target, string name)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && e.Name == name) return true;
        return false;
    }

    /// <summary>Runs due calls; a repeating call catches up if a frame spans several intervals.</summary>
    internal void Tick()
    {
        double now = runtime.Time.Now;
        // Fixed before the loop, so a call scheduled by a running call waits for the next Tick
        // even with zero delay.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            // Rechecked after each run, since the call may cancel itself or destroy its component.
            // With Due 1.0, Interval 0.5 and now 2.1 it runs three times and leaves Due at 2.5.
            while (!e.Cancelled && !e.Target.IsDestroyed && e.Due <= now)
            {
                // Settled before the call, so a one-shot method no longer counts as pending while
                // it runs and can schedule itself again.
                if (e.Interval < 0f) e.Cancelled = true;
                else e.Due += e.Interval;
                runtime.Observer?.Begin(FrameStage.TimedCall, e.Target);
                try
                {
                    e.Call(e.Target);
                }
                catch (Exception ex)
                {
                    // A repeating call that fails would fail again at each interval.
                    bool repeating = !e.Cancelled;
                    e.Cancelled = true;
                    Log.Error($"Timed call {e.Target}.{e.Name} failed: {FailureText.Of(ex)}{(repeating ? "; its repeats are cancelled" : "")}");
                }
                runtime.Observer?.End(FrameStage.TimedCall, e.Target);
            }
        }
        int write = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Target.IsDestroyed)
            {
                // Dropped so the pooled entry does not keep the component alive.
                e.Target = null!;
                spare.Push(e);
            }
            else entries[write++] = e;
        }
        entries.RemoveRange(write, entries.Count - write);
    }

    private static Action<Component>? Bind(Type type, string name)
    {
        var method = Find(type, name);
        // The delegate is typed to the declaring class, which for an inherited method is a base of
        // the scheduled type.
        return method is null ? null : (Action<Component>)openCall.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
    }

    private static Action<Component> OpenCall<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Walks up level by level because reflection on a derived type does not return private
        // methods of its bases; the most derived void match wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
