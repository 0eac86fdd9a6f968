using System.Collections.Concurrent;
using System.Reflection;
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// A member scene data may set: a public instance field, a public settable property or a
/// non-public field marked [SceneField]. Found once per type.
/// </summary>
internal sealed class SceneMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SceneMember>> cache = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private SceneMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    private SceneMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public static SceneMember? Find(Type type, string name) =>
        MembersOf(type).TryGetValue(name, out var m) ? m : null;

    public static Dictionary<string, SceneMember> MembersOf(Type type) => cache.GetOrAdd(type, static t =>
    {
        var members = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a member hidden with 'new' resolves to the derived one.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
        {
            foreach (var f in x.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute)))
                    members.TryAdd(f.Name, new SceneMember(f));
            }
            foreach (var p in x.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true })
                    members.TryAdd(p.Name, new SceneMember(p));
            }
        }
        // Of the base class only the enabled flag is a designer setting.
        if (typeof(Component).IsAssignableFrom(t))
            members.TryAdd(nameof(Component.Enabled), new SceneMember(typeof(Component).GetProperty(nameof(Component.Enabled))!));
        return members;
    });
}
