using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// One id namespace: a scene file with its includes, or one build of a prefab. Field values wait
/// here until every object of the scope exists, so references can point forward.
/// </summary>
internal sealed class BuildScope
{
    private readonly Dictionary<string, (SceneObject Object, YamlNode At)> ids = new(StringComparer.Ordinal);
    // One entry per field waiting for its value, without a closure each: a level has thousands.
    private readonly List<Pending> pending = new();

    private readonly record struct Pending(Action? Run, ValueReader? Values, object? Target, SceneMember? Member, YamlNode? Value);

    public BuildScope(FileChain? prefabs) => Prefabs = prefabs;

    /// <summary>The prefabs being built around this scope (for cycle checks).</summary>
    public FileChain? Prefabs { get; }

    public bool TryAdd(string id, SceneObject obj, YamlNode at, out YamlNode first)
    {
        if (ids.TryGetValue(id, out var existing))
        {
            first = existing.At;
            return false;
        }
        ids[id] = (obj, at);
        first = at;
        return true;
    }

    public SceneObject? Find(string id) => ids.TryGetValue(id, out var e) ? e.Object : null;

    public void Defer(Action run) => pending.Add(new Pending(run, null, null, null, null));

    /// <summary>Sets <paramref name="member"/> of <paramref name="target"/> from <paramref name="value"/> once the scope resolves.</summary>
    public void DeferAssign(ValueReader values, object target, SceneMember member, YamlNode value) =>
        pending.Add(new Pending(null, values, target, member, value));

    public void Resolve()
    {
        // Resolving may build templates, whose own scopes resolve on their own.
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Run is not null) p.Run();
            else p.Values!.Assign(p.Target!, p.Member!, p.Value!, this);
        }
        pending.Clear();
    }
}
