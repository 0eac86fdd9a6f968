/*
 * Searches the scene by name, tag or component type, walking depth first from the roots through
 * each object's child list. No index is kept, so each lookup costs a walk that grows with the
 * scene. Unless inactive objects are asked for, an inactive object ends the walk of its branch,
 * and its children are not looked at. The single-result lookups stop at the first match and give
 * null without one; the others gather or count matches through recursive helpers, while AllObjects
 * yields lazily from its own stack.
 */
using System.Collections;
using System.Numerics;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Core;

// Finding objects and components in the scene, without allocating where a caller can avoid it.
public sealed partial class Runtime
{
    /// <summary>The first active object with this name, depth first in scene order.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        for (int i = 0; i < roots.Count; i++)
            if (FindIn(roots[i], name, includeInactive) is { } found) return found;
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        // The name must match exactly, case included. A destroyed object cannot match, but the
        // walk still goes on to its children.
        if (obj.Name == name && !obj.IsDestroyed) return obj;
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (FindIn(kids[i].Object, name, includeInactive) is { } found) return found;
        return null;
    }

    public SceneObject? FindWithTag(string tag, bool includeInactive = false)
    {
        for (int i = 0; i < roots.Count; i++)
            if (FindTagIn(roots[i], tag, includeInactive) is { } found) return found;
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject obj, string tag, bool includeInactive)
    {
        // Unlike the search by name, a destroyed object ends its whole branch here.
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return null;
        if (obj.Tag == tag) return obj;
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (FindTagIn(kids[i].Object, tag, includeInactive) is { } found) return found;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false)
    {
        // Makes a new list on each call; callers that search often can pass their own to the
        // overload.
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list, includeInactive);
        return list;
    }

    /// <summary>Like <see cref="FindAllWithTag(string, bool)"/>, into a list the caller reuses (cleared first).</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results, bool includeInactive = false)
    {
        // Cleared even when nothing matches, so an empty list means no object has the tag.
        results.Clear();
        for (int i = 0; i < roots.Count; i++)
            FindAllTagIn(roots[i], tag, results, includeInactive);
    }

    /// <summary>How many objects <see cref="FindAllWithTag(string, bool)"/> would find, without a list.</summary>
    public int CountWithTag(string tag, bool includeInactive = false)
    {
        int count = 0;
        for (int i = 0; i < roots.Count; i++)
            count += CountTagIn(roots[i], tag, includeInactive);
        return count;
    }

    // Walked as AllObjects walks, without its iterator and stack: lookups made in play allocate nothing.
    private static void FindAllTagIn(SceneObject obj, string tag, List<SceneObject> results, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return;
        if (obj.Tag == tag) results.Add(obj);
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            FindAllTagIn(kids[i].Object, tag, results, includeInactive);
    }

    private static int CountTagIn(SceneObject obj, string tag, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return 0;
        // Counts the object itself, then adds its children's totals. A tagged root with two tagged
        // children, one of them inactive, gives 1 + 1 + 0 = 2, or 3 with inactive ones included.
        int count = obj.Tag == tag ? 1 : 0;
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            count += CountTagIn(kids[i].Object, tag, includeInactive);
        return count;
    }

    /// <summary>The first component of the type in the scene (active objects unless told otherwise).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
            if (FindFirstIn<T>(roots[i], includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The object's own component wins over any in its children, and an earlier sibling's whole
    /// branch is searched before the next sibling. The walk itself tests whether the object is
    /// active, not whether the component is enabled.
    /// </summary>
    private static T? FindFirstIn<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return null;
        if (obj.GetComponent<T>() is { } c) return c;
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (FindFirstIn<T>(kids[i].Object, includeInactive) is { } found) return found;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of the type to <paramref name="results"/>; a reused list makes the lookup allocation-free.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // The list is not cleared here, unlike in FindAllWithTag: a caller that reuses it must
        // clear it first, or earlier results stay in front of the new ones.
        for (int i = 0; i < roots.Count; i++)
            FindAllIn(roots[i], results, includeInactive);
    }

    private static void FindAllIn<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return;
        // The walk hands the same list to each object, so it needs GetComponents to append;
        // clearing there would lose what earlier objects gave.
        obj.GetComponents(results);
        var kids = obj.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            FindAllIn(kids[i].Object, results, includeInactive);
    }

    /// <summary>Every object in scene order, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        var stack = new Stack<SceneObject>();
        // Pushed last to first, so the first root is popped first. This runs when enumeration
        // begins, not at the call, and roots added after that are not visited.
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // Checked on popping rather than on pushing, so an object destroyed or deactivated by
            // the caller's loop before its turn is skipped with its branch.
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            yield return o;
            // Read after the caller has handled the object, so children it added or removed
            // meanwhile are taken into account. They go on top of the remaining siblings: for
            // roots A and B, where A has children C and D, the order is A, C, D, B.
            var kids = o.Transform.ChildList;
            for (int i = kids.Count - 1; i >= 0; i--) stack.Push(kids[i].Object);
        }
    }
}
