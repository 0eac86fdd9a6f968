namespace Sortie.Engine.Core;

/// <summary>
/// What a spawned copy is made of, object by object and component by component beside its template's,
/// so a destroyed copy can be set back to its template's state instead of copied anew.
/// </summary>
internal sealed class SpawnRecord
{
    public required SceneObject Template;
    /// <summary>Objects in copy order (the root first), the copy's beside the template's.</summary>
    public required SceneObject[] TemplateObjects;
    public required SceneObject[] CopyObjects;
    /// <summary>Index of each object's parent in the arrays; -1 for the root.</summary>
    public required int[] Parents;
    public required int[] ChildCounts;
    public required int[] ComponentCounts;
    public required Component[] TemplateComponents;
    public required Component[] CopyComponents;
    /// <summary>Template objects, transforms and components to the copy's.</summary>
    public required Dictionary<object, object> Map;
    /// <summary>The copy's own lists, arrays and data, kept across a reset (one slot per reference field).</summary>
    public object?[] Stash = [];

    public SceneObject Root => CopyObjects[0];

    /// <summary>The copy has the shape it was made with: nothing added, removed or moved out.</summary>
    public bool CopyIntact()
    {
        int next = 0;
        for (int i = 0; i < CopyObjects.Length; i++)
        {
            var o = CopyObjects[i];
            if (o.Transform.ChildList.Count != ChildCounts[i]) return false;
            if (Parents[i] >= 0 && !ReferenceEquals(o.Transform.Parent, CopyObjects[Parents[i]].Transform)) return false;
            var comps = o.Components;
            if (comps.Count != ComponentCounts[i]) return false;
            for (int k = 0; k < comps.Count; k++)
                if (!ReferenceEquals(comps[k], CopyComponents[next++])) return false;
        }
        return true;
    }

    /// <summary>The template still has the shape it had when copied, so a reset gives what a new copy would.</summary>
    public bool TemplateIntact()
    {
        int next = 0;
        for (int i = 0; i < TemplateObjects.Length; i++)
        {
            var o = TemplateObjects[i];
            if (o.IsDestroyed || LiveChildren(o) != ChildCounts[i]) return false;
            if (Parents[i] >= 0 && !ReferenceEquals(o.Transform.Parent, TemplateObjects[Parents[i]].Transform)) return false;
            int live = 0;
            var comps = o.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k].IsDestroyed) continue;
                if (live++ >= ComponentCounts[i] || !ReferenceEquals(comps[k], TemplateComponents[next++])) return false;
            }
            if (live != ComponentCounts[i]) return false;
        }
        return true;
    }

    private static int LiveChildren(SceneObject o)
    {
        int n = 0;
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (!kids[i].Object.IsDestroyed) n++;
        return n;
    }
}
