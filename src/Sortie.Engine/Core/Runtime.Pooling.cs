namespace Sortie.Engine.Core;

// Spawned copies are reused: a destroyed copy of a template, still shaped as it was made, is set back
// to the template's state for the next spawn of that template instead of being copied anew.
public sealed partial class Runtime
{
    private readonly Dictionary<SceneObject, Stack<SpawnRecord>> spawnPool = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpawnRecord> returning = new();

    /// <summary>Destroyed copies of <paramref name="template"/> waiting to be reused.</summary>
    public int PooledCopies(SceneObject template) => spawnPool.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>
    /// Makes <paramref name="copies"/> more copies of <paramref name="template"/> ahead of need, with
    /// their buffers, shapes and bodies, for spawners that know how many of theirs can be out at once:
    /// their first spawns then cost what later ones do. Call it as the spawner starts.
    /// </summary>
    public void Prewarm(SceneObject? template, int copies)
    {
        if (template is null || template.IsDestroyed || copies <= 0) return;
        if (!spawnPool.TryGetValue(template, out var stack))
            spawnPool[template] = stack = new Stack<SpawnRecord>();
        for (int i = 0; i < copies; i++)
        {
            var record = ObjectCopier.Copy(template).Spawned!;
            foreach (var c in record.CopyComponents) c.PrepareAhead(this);
            stack.Push(record);
        }
    }

    /// <summary>
    /// Makes ahead what the components under <paramref name="root"/> not in play yet (objects switched on
    /// later, a part woken by an objective) would make as they first wake: bodies, shapes, buffers. Call it
    /// as a level loads, so waking them in play costs nothing new.
    /// </summary>
    public void PrepareWaiting(SceneObject root)
    {
        if (root.IsDestroyed) return;
        // What is in play joins the world first, so the bodies made here are left for what wakes.
        Physics.Sync();
        var components = new List<Component>();
        root.GetComponentsInChildren(components, includeInactive: true);
        int frames = 0, steps = 0, starts = 0;
        foreach (var c in components)
        {
            if (c.Object.ActiveInHierarchy) continue;
            c.PrepareAhead(this);
            if (c.Info.HasFrame) frames++;
            if (c.Info.HasPhysicsStep) steps++;
            if (!c.Started) starts++;
        }
        // The callback lists make room for all of them at once, as if every one were awake.
        frameList.EnsureCapacity(frameList.Count + frames);
        physicsList.EnsureCapacity(physicsList.Count + steps);
        pendingStart.EnsureCapacity(pendingStart.Count + starts);
    }

    private SceneObject? TakePooled(SceneObject template)
    {
        if (!spawnPool.TryGetValue(template, out var stack)) return null;
        while (stack.TryPop(out var record))
            if (record.TemplateIntact()) return ObjectCopier.Reset(record);
        return null;
    }

    /// <summary>Called as an object is destroyed: a spawned copy goes back once the frame's destruction is over.</summary>
    private void OfferToPool(SceneObject obj)
    {
        if (obj.Spawned is { } record && ReferenceEquals(record.Root, obj)) returning.Add(record);
    }

    /// <summary>
    /// After destruction: what still points at the returned copies (pending destruction, timed calls) is
    /// dropped first, so nothing meant for a destroyed copy reaches its next life.
    /// </summary>
    private void ReturnToPool()
    {
        if (returning.Count == 0) return;
        int write = 0;
        for (int i = 0; i < delayedDestroy.Count; i++)
            if (!delayedDestroy[i].target.IsDestroyed) delayedDestroy[write++] = delayedDestroy[i];
        delayedDestroy.RemoveRange(write, delayedDestroy.Count - write);
        foreach (var record in returning)
        {
            foreach (var c in record.CopyComponents) TimedCalls.CancelAll(c);
            if (!record.CopyIntact()) continue;
            if (!spawnPool.TryGetValue(record.Template, out var stack))
                spawnPool[record.Template] = stack = new Stack<SpawnRecord>();
            stack.Push(record);
        }
        returning.Clear();
    }

    private void ForgetPool()
    {
        spawnPool.Clear();
        returning.Clear();
    }
}
