using System.Collections;
using System.Numerics;
using System.Reflection;
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// Finds the settings of one parsed content file that equal the values the loader would give
/// without them. Only what a file creates afresh is judged: plain objects' keys and the fields of
/// components listed under <c>components:</c>. A prefab instance's keys and overrides are left
/// alone, as the value they replace is the prefab's, not a default.
/// </summary>
internal sealed class DefaultScan
{
    /// <summary>A map entry found to be a default; <see cref="Fields"/> is set for component fields.</summary>
    public sealed record Finding(YamlNode Map, YamlNode Key, YamlNode Value, string Setting, ComponentEntry? Fields);

    /// <summary>A component entry <c>Type: { fields }</c> whose fields map is <see cref="Map"/>.</summary>
    public sealed record ComponentEntry(YamlNode TypeKey, YamlNode Map);

    private static readonly HashSet<Type> simpleTypes =
    [
        typeof(string), typeof(decimal), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Core.Color),
    ];

    private readonly string text;
    private readonly SceneBuild build;
    private readonly ValueReader values;
    private readonly BuildScope scope = new(null);

    private DefaultScan(string text)
    {
        this.text = text;
        build = new SceneBuild(new SceneLoader(Path.GetTempPath()));
        values = new ValueReader(build);
    }

    public List<Finding> Found { get; } = [];

    public static DefaultScan Run(YamlNode root, string text)
    {
        var scan = new DefaultScan(text);
        if (root.IsMapping) scan.Entries(root.Get("objects"));
        return scan;
    }

    private void Entries(YamlNode? list)
    {
        if (list is null || !list.IsSequence) return;
        foreach (var entry in list.Items)
        {
            if (!entry.IsMapping || entry.Has("include")) continue;
            if (!entry.Has("prefab")) ObjectKeys(entry);
            Components(entry.Get("components"));
            Entries(entry.Get("children"));
        }
    }

    private void ObjectKeys(YamlNode obj)
    {
        foreach (var (key, value) in obj.Entries)
        {
            bool isDefault = key.Value switch
            {
                "tag" => value.IsScalar && value.Value == "Untagged",
                "layer" => value.IsScalar && (value.Value == "0" || (!value.Value.All(char.IsAsciiDigit) && Layers.FromName(value.Value) == 0)),
                "active" => Reads(value, typeof(bool), out var a) && a is true,
                "position" => Reads(value, typeof(Vector3), out var p) && p is Vector3 pv && pv == Vector3.Zero,
                "rotation" => Reads(value, typeof(Quaternion), out var r) && r is Quaternion rv && rv == Quaternion.Identity,
                "scale" => Reads(value, typeof(Vector3), out var s) && s is Vector3 sv && sv == Vector3.One,
                _ => false,
            };
            if (isDefault && Bounded(value)) Found.Add(new Finding(obj, key, value, $"{key.Value}: {Written(value)}", null));
        }
    }

    private void Components(YamlNode? list)
    {
        if (list is null || !list.IsSequence) return;
        foreach (var item in list.Items)
        {
            if (!item.IsMapping || item.Entries.Count != 1) continue;
            var (typeKey, fields) = (item.Entries[0].Key, item.Entries[0].Value);
            if (!fields.IsMapping || fields.Entries.Count == 0) continue;
            if (!build.Types.TryFind(typeKey.Value, out var type, out _)) continue;
            ComponentFields(type, new ComponentEntry(typeKey, fields));
        }
    }

    /// <summary>
    /// A field is a default when leaving it out gives a component in the same state as writing it:
    /// built both ways, with the entry's other simple values set in file order, as the loader does.
    /// Comparing whole states also catches setters that change more than their own field.
    /// </summary>
    private void ComponentFields(Type type, ComponentEntry entry)
    {
        var written = new List<(int Index, SceneMember Member, object? Value)>();
        var map = entry.Map.Entries;
        for (int i = 0; i < map.Count; i++)
        {
            var member = SceneMember.Find(type, map[i].Key.Value);
            if (member is null || !IsSimple(member.Type)) continue;
            if (Reads(map[i].Value, member.Type, out var value)) written.Add((i, member, value));
        }
        if (written.Count == 0) return;
        var all = Build(type, written, null);
        if (all is null) return;
        var fresh = Build(type, [], null);
        if (fresh is null) return;
        var left = new HashSet<int>();
        foreach (var (index, member, value) in written)
        {
            if (!Bounded(map[index].Value) || !TryGet(member, fresh.Value.Component, out var initial) || !Equals(initial, value)) continue;
            left.Add(index);
            var without = Build(type, written, left);
            if (without is null || !SameState(all.Value.State, without.Value.State))
            {
                left.Remove(index);
                continue;
            }
            var (key, node) = (map[index].Key, map[index].Value);
            Found.Add(new Finding(entry.Map, key, node, $"{entry.TypeKey.Value}.{key.Value}: {Written(node)}", entry));
        }
    }

    private static (Component Component, object?[] State)? Build(Type type, List<(int Index, SceneMember Member, object? Value)> written, HashSet<int>? leftOut)
    {
        try
        {
            var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            new SceneObject().Attach(component);
            foreach (var (index, member, value) in written)
                if (leftOut is null || !leftOut.Contains(index))
                    member.Set(component, value);
            return (component, State(component));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A component that cannot be built or set outside a scene is judged to have no defaults.
            return null;
        }
    }

    /// <summary>Every instance field: values as they are; references by null-ness and, for collections, count.</summary>
    private static object?[] State(object target)
    {
        var state = new List<object?>();
        for (var t = target.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(target);
                state.Add(v is null || f.FieldType.IsValueType || v is string ? v : v is ICollection c ? (v.GetType(), c.Count) : v.GetType());
            }
        return [.. state];
    }

    private static bool SameState(object?[] a, object?[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!Equals(a[i], b[i])) return false;
        return true;
    }

    private static bool TryGet(SceneMember member, object target, out object? value)
    {
        try
        {
            value = member.Get(target);
            return true;
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or NullReferenceException)
        {
            value = null;
            return false;
        }
    }

    private static bool IsSimple(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || simpleTypes.Contains(t);
    }

    /// <summary>The value as the loader reads it; false where it would report an error instead.</summary>
    private bool Reads(YamlNode node, Type type, out object? value)
    {
        int before = build.Errors.Count;
        return values.TryRead(node, type, scope, out value) && build.Errors.Count == before;
    }

    /// <summary>A value whose text ends at its last character (not a block scalar running to the next line), so it can be cut out.</summary>
    private bool Bounded(YamlNode node) =>
        node.End > node.Start && node.End <= text.Length && !char.IsWhiteSpace(text[node.End - 1]);

    private string Written(YamlNode node) =>
        node.End > node.Start && node.End <= text.Length ? text[node.Start..node.End] : node.Value;
}
