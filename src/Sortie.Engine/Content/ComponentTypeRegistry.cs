using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// Component types by simple class name (or full name), across every loaded assembly that builds
/// on the engine. Built on first use and rebuilt when a lookup misses after more assemblies were
/// loaded. Thread-safe.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly object gate = new();
    private volatile Snapshot? snapshot;

    /// <summary>The registry scene loading uses.</summary>
    public static ComponentTypeRegistry Shared { get; } = new();

    /// <summary>Finds a component type; false with a reason (unknown or ambiguous) otherwise.</summary>
    public bool TryFind(string name, out Type type, out string error)
    {
        var snap = snapshot ?? Rebuild(null);
        if (!snap.ByName.ContainsKey(name) && !snap.ByFullName.ContainsKey(name) && snap.AssemblyCount != AppDomain.CurrentDomain.GetAssemblies().Length)
            snap = Rebuild(snap);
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

    /// <summary>Makes the next lookup rescan the loaded assemblies.</summary>
    public void Refresh()
    {
        lock (gate) snapshot = null;
    }

    private Snapshot Rebuild(Snapshot? seen)
    {
        lock (gate)
        {
            if (snapshot is not null && !ReferenceEquals(snapshot, seen))
                return snapshot;
            var built = Build();
            snapshot = built;
            return built;
        }
    }

    private static Snapshot Build()
    {
        var engine = typeof(Component).Assembly;
        LoadLocalReferences(engine);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (asm != engine && !References(asm, engine))
                continue;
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
        return new Snapshot(frozen, byFullName, assemblies.Length);
    }

    // Assemblies next to the application that build on the engine may not be loaded yet when the
    // first scene is read (nothing has touched a game type yet, and an executable that only names
    // them in its project has no reference to them). Their metadata tells without loading them.
    private static void LoadLocalReferences(Assembly engine)
    {
        var engineName = engine.GetName().Name;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.OrdinalIgnoreCase);
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(name) || !ReferencesByMetadata(file, engineName))
                continue;
            try
            {
                Assembly.Load(new AssemblyName(name));
            }
            catch (Exception e) when (e is IOException or BadImageFormatException)
            {
                // Not loadable here; its components simply stay unknown.
            }
        }
    }

    private static bool ReferencesByMetadata(string file, string? engineName)
    {
        try
        {
            using var stream = File.OpenRead(file);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata) return false;
            var md = pe.GetMetadataReader();
            if (!md.IsAssembly) return false;
            foreach (var handle in md.AssemblyReferences)
                if (md.GetString(md.GetAssemblyReference(handle).Name) == engineName)
                    return true;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool References(Assembly asm, Assembly engine)
    {
        var engineName = engine.GetName().Name;
        if (asm.IsDynamic) return false;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engineName)
                return true;
        return false;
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

    private sealed record Snapshot(Dictionary<string, Type[]> ByName, Dictionary<string, Type> ByFullName, int AssemblyCount);
}
