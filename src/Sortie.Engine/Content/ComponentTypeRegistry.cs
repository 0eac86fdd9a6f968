using System.Reflection;
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// Component types by simple class name (or full name): the engine's and those of the game's
/// assemblies. Each session has its own (<see cref="GameDescription.NewTypeRegistry"/>). Thread-safe.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly object gate = new();
    private readonly List<Assembly> assemblies = [typeof(Component).Assembly];
    private volatile Snapshot? snapshot;

    /// <summary>The engine's component types and those of <paramref name="more"/>.</summary>
    public ComponentTypeRegistry(IEnumerable<Assembly>? more = null)
    {
        if (more is not null)
            foreach (var assembly in more)
                if (!assemblies.Contains(assembly)) assemblies.Add(assembly);
    }

    /// <summary>Makes the component types of <paramref name="assembly"/> known to scene data; registering twice is harmless.</summary>
    public void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            snapshot = null;
        }
    }

    /// <summary>Finds a component type; false with a reason (unknown or ambiguous) otherwise.</summary>
    public bool TryFind(string name, out Type type, out string error)
    {
        var snap = snapshot ?? Rebuild();
        if (snap.ByFullName.TryGetValue(name, out type!))
        {
            error = "";
            return true;
        }
        if (snap.ByName.TryGetValue(name, out var candidates))
        {
            if (candidates.Length == 1)
            {
                type = candidates[0];
                error = "";
                return true;
            }
            error = $"component type '{name}' is ambiguous: {string.Join(", ", candidates.Select(t => t.FullName))}";
            type = null!;
            return false;
        }
        error = $"unknown component type '{name}'";
        type = null!;
        return false;
    }

    public Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    /// <summary>Makes the next lookup build the tables again.</summary>
    public void Refresh()
    {
        lock (gate) snapshot = null;
    }

    private Snapshot Rebuild()
    {
        lock (gate)
        {
            if (snapshot is { } built) return built;
            return snapshot = Build(assemblies);
        }
    }

    private static Snapshot Build(IEnumerable<Assembly> assemblies)
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            foreach (var t in TypesOf(asm))
            {
                if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t))
                    continue;
                if (!byName.TryGetValue(t.Name, out var list))
                    byName[t.Name] = list = [];
                if (!list.Contains(t)) list.Add(t);
                if (t.FullName is { } full) byFullName.TryAdd(full, t);
            }
        }
        var frozen = new Dictionary<string, Type[]>(byName.Count, StringComparer.Ordinal);
        foreach (var (name, list) in byName)
            frozen[name] = list.OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();
        return new Snapshot(frozen, byFullName);
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }

    private sealed record Snapshot(Dictionary<string, Type[]> ByName, Dictionary<string, Type> ByFullName);
}
