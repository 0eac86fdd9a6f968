using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// One id namespace: a scene file with its includes, or one build of a prefab. Field values wait
/// here until every object of the scope exists, so references can point forward.
/// </summary>
internal sealed class BuildScope
{
    private readonly Dictionary<string, (SceneObject Object, YamlNode At)> ids = new(StringComparer.Ordinal);
    private readonly List<Action> pending = new();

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

    public void Defer(Action assign) => pending.Add(assign);

    public void Resolve()
    {
        // Resolving may build templates, whose own scopes resolve on their own.
        for (int i = 0; i < pending.Count; i++)
            pending[i]();
        pending.Clear();
    }
}
