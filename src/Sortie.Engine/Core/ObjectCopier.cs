/*
 * Builds a copy of a scene object tree, and later sets that same copy back to its template's state
 * instead of building another. Copy creates the whole tree through CopyStructure, which enters
 * each template-to-copy pair in a map, and only then rewrites the copied fields through that map.
 * The map, the paired arrays and a scratch buffer stay in the root's SpawnRecord, which Reset
 * works from, so Copy has to come first. Reset tries Refill to reuse a container the copy already
 * owns and falls back to Remap, which makes a new one.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sortie.Engine.Core;

/// <summary>
/// Deep copies of object trees. Component fields are copied; references to objects, transforms
/// and components inside the copied tree are redirected to their copies, references outside it
/// are kept. Lists, arrays and [Serializable] data objects of the game (bindings, entries) are
/// copied so a copy never shares them with its template.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    /// <summary>
    /// The clone is shallow: its reference fields still point at the template's lists and objects
    /// until RemapFields has run on it.
    /// </summary>
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject template)
    {
        // Keys are matched by reference because EngineObject.Equals calls any two destroyed
        // objects equal.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        var objects = new List<(SceneObject source, SceneObject copy, int parent)>();
        var root = CopyStructure(template, map, pairs, objects, -1);
        // Remapping waits until the tree is complete, since a component on the root may refer to
        // one in the last child, which has no map entry earlier. OnCopied gets a loop of its own
        // so that each call finds the fields of every copied component already remapped.
        foreach (var (source, copy) in pairs)
            RemapFields(copy, map);
        foreach (var (_, copy) in pairs)
            copy.OnCopied();
        root.InitHierarchyFlag(true);
        // Entries at one index belong together across the object arrays, and likewise across the
        // component arrays. Stash has one slot per reference field of each component: two
        // components with 3 and 2 such fields need 5 slots, 0-2 and 3-4.
        root.Spawned = new SpawnRecord
        {
            Template = template,
            TemplateObjects = objects.Select(o => o.source).ToArray(),
            CopyObjects = objects.Select(o => o.copy).ToArray(),
            Parents = objects.Select(o => o.parent).ToArray(),
            ChildCounts = objects.Select(o => o.copy.Transform.ChildList.Count).ToArray(),
            ComponentCounts = objects.Select(o => o.copy.Components.Count).ToArray(),
            TemplateComponents = pairs.Select(p => p.source).ToArray(),
            CopyComponents = pairs.Select(p => p.copy).ToArray(),
            Map = map,
            Stash = new object?[pairs.Sum(p => ReferenceFieldsOf(p.copy.GetType()).Length)],
        };
        return root;
    }

    /// <summary>
    /// Sets a destroyed copy back to what <see cref="Copy"/> would make of its template now: names,
    /// poses, activity and every component field, its own lists and arrays refilled rather than made.
    /// </summary>
    public static SceneObject Reset(SpawnRecord record)
    {
        // Children and components are not rebuilt here, so the copy must still have the shape Copy
        // recorded.
        for (int i = 0; i < record.CopyObjects.Length; i++)
        {
            var source = record.TemplateObjects[i];
            var copy = record.CopyObjects[i];
            copy.Name = source.Name;
            copy.Tag = source.Tag;
            copy.Layer = source.Layer;
            copy.SetActiveSelfSilently(source.ActiveSelf);
            copy.Transform.LocalPosition = source.Transform.LocalPosition;
            copy.Transform.LocalRotation = source.Transform.LocalRotation;
            copy.Transform.LocalScale = source.Transform.LocalScale;
            copy.SurvivesSceneLoads = false;
            copy.Runtime = null;
            // References to the copy kept from its last life read as set again from here on,
            // because the == operator looks at this flag.
            copy.IsDestroyed = false;
        }
        // The copy's own containers are set aside before FieldCopier overwrites the fields with
        // the template's references; otherwise there would be nothing left to refill.
        var stash = record.Stash;
        int slot = 0;
        foreach (var copy in record.CopyComponents)
            foreach (var f in ReferenceFieldsOf(copy.GetType()))
                stash[slot++] = f.GetValue(copy);
        for (int i = 0; i < record.CopyComponents.Length; i++)
        {
            var copy = record.CopyComponents[i];
            var owner = copy.Object;
            // This copies inherited fields as well, including the link to the owning object, so
            // the owner is saved before and put back after.
            FieldCopier.Copy(record.TemplateComponents[i], copy);
            copy.Object = owner;
            copy.ResetBookkeeping();
        }
        slot = 0;
        foreach (var copy in record.CopyComponents)
            foreach (var f in ReferenceFieldsOf(copy.GetType()))
            {
                // Slots are read in the order they were written, so both loops must visit the same
                // components and fields. Emptying each slot keeps the record from holding on to
                // old values.
                var own = stash[slot];
                stash[slot++] = null;
                var value = f.GetValue(copy);
                if (value is null) continue;
                // The field now holds the template's value. A null stays null, and a reference
                // outside the tree comes back unchanged and needs no write.
                var mapped = Refill(own, value, record.Map) ?? Remap(value, f.FieldType, record.Map);
                if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
            }
        foreach (var copy in record.CopyComponents)
            copy.OnReused();
        record.Root.InitHierarchyFlag(true);
        return record.Root;
    }

    /// <summary><paramref name="own"/> filled with the template's <paramref name="value"/>, remapped; null when it cannot hold it.</summary>
    private static object? Refill(object? own, object value, Dictionary<object, object> map)
    {
        // If both are the same instance, refilling would clear the very list being read, so that
        // case goes to Remap as well.
        if (own is null || ReferenceEquals(own, value) || own.GetType() != value.GetType()) return null;
        if (value is Array from)
        {
            var into = (Array)own;
            // An array cannot change length: a template array of 4 does not fit an own array of 3,
            // and null makes the caller clone it.
            if (into.Length != from.Length) return null;
            Array.Copy(from, into, from.Length);
            if (!from.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < into.Length; i++)
                    if (into.GetValue(i) is { } item) into.SetValue(Remap(item, typeof(object), map), i);
            return into;
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)own;
            // Clear keeps the list's capacity, so refilling to an earlier size allocates no new
            // storage. Reference elements still pass through Remap one by one.
            list.Clear();
            if (ListCopier.For(type) is { } copyValues)
                copyValues(source, list);
            else
                for (int i = 0; i < source.Count; i++)
                    list.Add(source[i] is { } item ? Remap(item, typeof(object), map) : null);
            return list;
        }
        if (IsCopiedData(type))
        {
            FieldCopier.Copy(value, own);
            RemapFields(own, map);
            return own;
        }
        return null;
    }

    private static SceneObject CopyStructure(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs,
        List<(SceneObject, SceneObject, int)> objects, int parent)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        // Taken before the add, this is the object's own index, which its children record as
        // parent. A root with children B and D, where B has child C, is stored as root, B, C, D
        // with parents -1, 0, 1, 0.
        int index = objects.Count;
        objects.Add((source, copy, parent));
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a field naming it keeps the template's
            // reference, which compares equal to null.
            if (c.IsDestroyed) continue;
            var cc = (Component)memberwiseClone.Invoke(c, null)!;
            cc.ResetBookkeeping();
            map[c] = cc;
            pairs.Add((c, cc));
            copy.Attach(cc);
        }

        foreach (var child in source.Transform.ChildList)
        {
            if (child.Object.IsDestroyed) continue;
            var childCopy = CopyStructure(child.Object, map, pairs, objects, index);
            // Parenting before registration keeps callbacks away until the whole copy is built.
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    private static void RemapFields(object copy, Dictionary<object, object> map)
    {
        // A struct's value comes back from Remap as it went in: reading one would only box it.
        foreach (var f in ObjectFieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = Remap(value, f.FieldType, map);
            if (!ReferenceEquals(mapped, value))
                f.SetValue(copy, mapped);
        }
    }

    private static object Remap(object value, Type declared, Dictionary<object, object> map)
    {
        // Objects in the map become their copies; others are returned as they are, which keeps
        // references out of the tree intact.
        if (value is EngineObject or Transform)
            return map.TryGetValue(value, out var m) ? m : value;
        if (value is Array array && !array.GetType().GetElementType()!.IsPrimitive)
        {
            // Cloned containers are not entered in the map, so one list held by two fields becomes
            // two separate lists in the copy.
            var clone = (Array)array.Clone();
            for (int i = 0; i < clone.Length; i++)
            {
                var item = clone.GetValue(i);
                if (item is not null) clone.SetValue(Remap(item, typeof(object), map), i);
            }
            return clone;
        }
        if (value is Array primitiveArray)
            return primitiveArray.Clone();
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
                list.Add(item is null ? null : Remap(item, typeof(object), map));
            return list;
        }
        if (IsCopiedData(type))
        {
            // Plain data kept by components (bindings, entries) belongs to its owner: copy it, then remap inside.
            var clone = memberwiseClone.Invoke(value, null)!;
            RemapFields(clone, map);
            return clone;
        }
        return value;
    }

    /// <summary>
    /// The attribute must be on the class itself, as it is not looked up on base classes. System
    /// types such as delegates stay shared, which is why MethodBinding checks the target of its
    /// cached delegates and makes them again.
    /// </summary>
    private static bool IsCopiedData(Type type) =>
        type.IsClass && type != typeof(string) && type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> referenceFieldCache = new();

    // Fields read on every reset: reading a struct field through reflection would box it.
    private static FieldInfo[] ReferenceFieldsOf(Type type) =>
        referenceFieldCache.GetOrAdd(type, static t =>
            FieldsOf(t).Where(f => !f.FieldType.IsValueType && !f.IsDefined(typeof(KeptOnReuseAttribute), false)).ToArray());

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> objectFieldCache = new();

    /// <summary>
    /// Unlike ReferenceFieldsOf, this includes KeptOnReuse fields: a first copy must get its own
    /// buffers, while a reset leaves them alone.
    /// </summary>
    private static FieldInfo[] ObjectFieldsOf(Type type) =>
        objectFieldCache.GetOrAdd(type, static t => FieldsOf(t).Where(f => !f.FieldType.IsValueType).ToArray());

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Each level is read separately because reflection on a derived type omits private base
        // fields. Stopping at Component leaves its own fields to Attach, ResetBookkeeping and the
        // owner restore in Reset.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // Readonly fields too: a readonly list must not end up shared by a copy and its template.
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string))
                    fields.Add(f);
        return fields.ToArray();
    });
}
