/*
 * Copies an object tree in two passes. CopyStructure creates the objects, clones their components
 * and notes each template-to-copy pair in a map; RemapFields then redirects the clones' fields
 * through that map. The second pass has to wait for the first, because a field may point at an
 * object further along the tree that has no copy yet. Copy drives both and leaves registration to
 * its caller, Runtime.Spawn.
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
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        var root = CopyStructure(template, map, pairs);
        foreach (var (source, copy) in pairs)
            RemapFields(copy, map);
        // A loop of its own, so that a hook reading another copied component finds that one's
        // fields already remapped.
        foreach (var (_, copy) in pairs)
            copy.OnCopied();
        root.InitHierarchyFlag(true);
        return root;
    }

    private static SceneObject CopyStructure(SceneObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it stays
            // as it is.
            if (c.IsDestroyed) continue;
            // The clone is shallow and runs no constructor: until RemapFields, it shares lists and
            // data objects with the template's component, and its references still point into the
            // template.
            var cc = (Component)memberwiseClone.Invoke(c, null)!;
            cc.ResetBookkeeping();
            map[c] = cc;
            pairs.Add((c, cc));
            copy.Attach(cc);
        }

        foreach (var child in source.Transform.ChildList)
        {
            if (child.Object.IsDestroyed) continue;
            var childCopy = CopyStructure(child.Object, map, pairs);
            // Parenting before registration keeps callbacks away until the whole copy is built.
            childCopy.Transform.SetParent(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = Remap(value, f.FieldType, map);
            if (!ReferenceEquals(mapped, value))
                f.SetValue(copy, mapped);
        }
    }

    /// <summary>
    /// Returns the very same instance when nothing is replaced, which callers test to skip the
    /// write. Objects, components and transforms come first, so they are redirected or kept but
    /// never cloned as data. Clones made here do not enter the map: two fields holding one list get
    /// a list each.
    /// </summary>
    private static object Remap(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is EngineObject or Transform)
            return map.TryGetValue(value, out var m) ? m : value;
        if (value is Array array && !array.GetType().GetElementType()!.IsPrimitive)
        {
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
        // A MethodBinding whose target lies in the tree, for example, becomes a new object with
        // the copied component as Target. Its cached delegates are carried over unchanged, and
        // MethodBinding.Ready makes them anew when their target differs.
        if (IsCopiedData(type))
        {
            // Plain data kept by components (bindings, entries) belongs to its owner: copy it, then remap inside.
            var clone = memberwiseClone.Invoke(value, null)!;
            foreach (var f in FieldsOf(type))
            {
                var inner = f.GetValue(clone);
                if (inner is null) continue;
                var mapped = Remap(inner, f.FieldType, map);
                if (!ReferenceEquals(mapped, inner)) f.SetValue(clone, mapped);
            }
            return clone;
        }
        return value;
    }

    /// <summary>
    /// The attribute must sit on the class itself, not on a base class. A type without a namespace
    /// qualifies, because the null result differs from true.
    /// </summary>
    private static bool IsCopiedData(Type type) =>
        type.IsClass && type != typeof(string) && type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // GetFields omits private fields of base classes, hence the walk up; DeclaredOnly keeps
        // inherited fields from being listed twice. It stops before Component, whose own fields
        // are therefore not remapped.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // Readonly fields too: a readonly list must not end up shared by a copy and its template.
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string))
                    fields.Add(f);
        return fields.ToArray();
    });
}
