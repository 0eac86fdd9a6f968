using System.Collections;
using System.Numerics;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

// Spawning copies and destroying objects and components.
public sealed partial class Runtime
{
    /// <summary>Spawns a deep copy of <paramref name="template"/> at a world pose, as a root object.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TakePooled(template) ?? ObjectCopier.Copy(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: true);
            if (copy.Runtime is null) Register(copy);
        }
        else
        {
            Register(copy);
        }
        return copy;
    }

    /// <summary>Spawns a copy with the template's own pose.</summary>
    public SceneObject Spawn(SceneObject template) =>
        Spawn(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    // ---- Destruction ----

    /// <summary>Destroys an object (with its subtree) or a component at the end of this frame, or after a game-time delay.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f)
            delayedDestroy.Add((target, Time.Now + delay));
        else
            destroyAtEndOfFrame.Add(target);
    }

    /// <summary>Destroys at once: disable and destroy callbacks run before this returns.</summary>
    public void DestroyNow(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case SceneObject o: DestroyObject(o); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void RunDestruction()
    {
        if (delayedDestroy.Count > 0)
        {
            double now = Time.Now;
            for (int i = 0; i < delayedDestroy.Count; i++)
                if (delayedDestroy[i].due <= now) destroyAtEndOfFrame.Add(delayedDestroy[i].target);
            int write = 0;
            for (int i = 0; i < delayedDestroy.Count; i++)
                if (delayedDestroy[i].due > now && !delayedDestroy[i].target.IsDestroyed)
                    delayedDestroy[write++] = delayedDestroy[i];
            delayedDestroy.RemoveRange(write, delayedDestroy.Count - write);
        }
        // Destruction callbacks may mark further objects; they go in this same pass.
        for (int i = 0; i < destroyAtEndOfFrame.Count; i++)
            DestroyNow(destroyAtEndOfFrame[i]);
        destroyAtEndOfFrame.Clear();
        ReturnToPool();
    }

    private void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveSelf && obj.Runtime == this)
        {
            // Run disable callbacks for the subtree while it is still intact.
            obj.SetActive(false);
        }
        MarkDestroyed(obj);
        obj.Transform.DetachFromParentSilently();
        UnlistRoot(obj);
        OfferToPool(obj);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            MarkDestroyed(kids[i].Object);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            FinishComponent(comps[i]);
        obj.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DeactivateComponent(c);
        c.StopAllRoutines();
        FinishComponent(c);
        c.Object.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live) DeactivateComponent(c);
        c.StopAllRoutines();
        if (c.Created && c.Info.HasDestroy)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Report(c, nameof(Component.OnDestroy), e); }
        }
        c.IsDestroyed = true;
    }

    /// <summary>Destroys every root object except those marked to survive scene loads.</summary>
    internal void ClearScene()
    {
        foreach (var root in roots.ToArray())
            if (!root.SurvivesSceneLoads)
                DestroyObject(root);
        delayedDestroy.Clear();
        destroyAtEndOfFrame.Clear();
        ForgetPool();
    }
}
