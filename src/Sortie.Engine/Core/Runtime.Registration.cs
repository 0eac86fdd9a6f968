/*
 * Brings object trees into the runtime and switches their components' callbacks on and off.
 * Registration first sets the runtime on the whole subtree with its activity flags cleared, then
 * calls RefreshActivity, which walks the tree and comes back through ActivateComponent for
 * components of active objects. Activation fills the frame, physics and pending-start lists that
 * RunFrame works through; deactivation takes components out of the first two. Callback exceptions
 * are logged, so one failing component does not stop the rest.
 */
using System.Collections;
using System.Numerics;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

// Objects entering the runtime, and components becoming live or not.
public sealed partial class Runtime
{
    /// <summary>Adds a root object (and its subtree) to the scene; active objects get their callbacks now.</summary>
    public void Add(SceneObject root)
    {
        if (root.Parent is not null)
            throw new ArgumentException("Only root objects are added; parent the object instead.", nameof(root));
        // Set before registering, because creation callbacks run inside Register and may look up
        // Current.
        current = this;
        Register(root);
    }

    /// <summary>
    /// Adds several roots as one scene: all of them belong to the runtime before the first creation
    /// callback runs, so a callback can find any object of the scene.
    /// </summary>
    public void AddRange(IReadOnlyList<SceneObject> newRoots)
    {
        current = this;
        foreach (var root in newRoots)
        {
            // Roots already in this runtime are skipped here, and their refresh below does nothing
            // if their activity is unchanged.
            if (root.Parent is not null || root.Runtime == this) continue;
            SetRuntimeSilently(root, this);
            ListRoot(root);
        }
        foreach (var root in newRoots)
            root.RefreshActivity();
    }

    internal void Register(SceneObject obj)
    {
        if (obj.Runtime == this) return;
        SetRuntimeSilently(obj, this);
        if (obj.Parent is null) ListRoot(obj);
        obj.RefreshActivity();
    }

    private static void SetRuntimeSilently(SceneObject obj, Runtime runtime)
    {
        obj.Runtime = runtime;
        obj.InitHierarchyFlag(false);
        // InitHierarchyFlag(false) clears the whole subtree; the refresh at the top brings it back with callbacks.
        SetRuntimeOnChildren(obj, runtime);
    }

    private static void SetRuntimeOnChildren(SceneObject obj, Runtime runtime)
    {
        foreach (var child in obj.Transform.ChildList)
        {
            child.Object.Runtime = runtime;
            SetRuntimeOnChildren(child.Object, runtime);
        }
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Parent is null)
        {
            // A destroyed object that loses its parent must not return to the root list.
            if (!obj.IsDestroyed) ListRoot(obj);
        }
        else
        {
            UnlistRoot(obj);
        }
    }

    private void ListRoot(SceneObject obj)
    {
        if (obj.IsListedRoot) return;
        obj.IsListedRoot = true;
        roots.Add(obj);
    }

    private void UnlistRoot(SceneObject obj)
    {
        if (!obj.IsListedRoot) return;
        obj.IsListedRoot = false;
        roots.Remove(obj);
    }

    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        var info = c.Info;
        if (!c.Created)
        {
            // Marked before the call, so OnCreate runs once even if it throws or causes another
            // activation.
            c.Created = true;
            if (info.HasCreate)
            {
                try { c.OnCreate(); }
                catch (Exception e) { Report(c, nameof(Component.OnCreate), e); }
            }
        }
        // Checked again because OnCreate may have disabled or destroyed the component, deactivated
        // its object, or already made it live through a nested call.
        if (c.Live || !c.Enabled || !c.Object.ActiveInHierarchy || c.IsDestroyed) return;
        c.Live = true;
        if (info.HasFrame) c.FrameSlot = frameList.Add(c);
        if (info.HasPhysicsStep) c.PhysicsSlot = physicsList.Add(c);
        // A component toggled off and on before the start pass is still queued, so PendingStart
        // prevents a second entry.
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            pendingStart.Add(c);
        }
        if (info.HasEnable)
        {
            try { c.OnEnable(); }
            catch (Exception e) { Report(c, nameof(Component.OnEnable), e); }
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.Live)
        {
            // A disabled component is not live, yet deactivating its object must still stop the
            // object's routines. Disabling a component on an active object leaves them running.
            if (!c.Object.ActiveInHierarchy) RoutineScheduler.StopAllOf(c.Object);
            return;
        }
        c.Live = false;
        frameList.RemoveAt(c.FrameSlot);
        physicsList.RemoveAt(c.PhysicsSlot);
        c.FrameSlot = c.PhysicsSlot = -1;
        if (!c.Object.ActiveInHierarchy)
            RoutineScheduler.StopAllOf(c.Object);
        if (c.Info.HasDisable)
        {
            try { c.OnDisable(); }
            catch (Exception e) { Report(c, nameof(Component.OnDisable), e); }
        }
    }
}
