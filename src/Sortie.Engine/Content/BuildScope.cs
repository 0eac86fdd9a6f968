using Sortie.Engine.Core;

namespace Sortie.Engine.Content;

/// <summary>
/// One id namespace: a scene file with its includes, or one build of a prefab. Field values wait
/// here until every object of the scope exists, so references can point forward.
/// </summary>
internal sealed class BuildScope
{
    private readonly Dictionary<string, (SceneObject Object, YamlNode At)> ids = new(StringComparer.Ordinal);
    // One entry per field waiting for its value, without a closure each: a level has thousands. Kept in
    // blocks, each twice the last up to a limit, so growing copies nothing and a prefab's scope stays small.
    private const int FirstBlock = 8, LargestBlock = 512;
    private readonly List<Pending[]> blocks = new();
    private int pendingCount, lastBlockUsed;

    /// <summary>A field to set, or (with no member) an action to run, whose <see cref="Target"/> it is.</summary>
    private readonly record struct Pending(object Target, SceneMember? Member, YamlNode? Value);

    // The reader of the build whose fields wait here: one build at a time adds to a scope and resolves it
    // (a deferred include builds into it only after the scene's own build has resolved it).
    private ValueReader? values;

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

    /// <summary>By the id's characters within a longer reference, which then need not become a string of their own.</summary>
    public SceneObject? Find(ReadOnlySpan<char> id) =>
        ids.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(id, out var e) ? e.Object : null;

    public void Defer(Action run) => Add(new Pending(run, null, null));

    /// <summary>Sets <paramref name="member"/> of <paramref name="target"/> from <paramref name="value"/> once the scope resolves.</summary>
    public void DeferAssign(ValueReader values, object target, SceneMember member, YamlNode value)
    {
        System.Diagnostics.Debug.Assert(pendingCount == 0 || this.values is null || ReferenceEquals(this.values, values), "two builds fill one scope");
        this.values = values;
        Add(new Pending(target, member, value));
    }

    private void Add(Pending p)
    {
        if (blocks.Count == 0 || lastBlockUsed == blocks[^1].Length)
        {
            blocks.Add(new Pending[blocks.Count == 0 ? FirstBlock : Math.Min(blocks[^1].Length * 2, LargestBlock)]);
            lastBlockUsed = 0;
        }
        blocks[^1][lastBlockUsed++] = p;
        pendingCount++;
    }

    public void Resolve()
    {
        // Resolving may build templates, whose own scopes resolve on their own.
        for (int i = 0, block = 0, at = 0; i < pendingCount; i++, at++)
        {
            if (at == blocks[block].Length)
            {
                block++;
                at = 0;
            }
            var p = blocks[block][at];
            if (p.Member is null) ((Action)p.Target)();
            else values!.Assign(p.Target, p.Member, p.Value!, this);
        }
        blocks.Clear();
        pendingCount = 0;
    }
}
