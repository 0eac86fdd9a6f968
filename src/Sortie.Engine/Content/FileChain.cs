namespace Sortie.Engine.Content;

/// <summary>The files being built, innermost first; finds include and prefab cycles.</summary>
internal sealed record FileChain(string Path, string DisplayName, FileChain? Outer)
{
    /// <summary>How many files this chain holds.</summary>
    public int Depth { get; } = Outer is null ? 1 : Outer.Depth + 1;

    public bool Contains(string path)
    {
        for (var c = this; c is not null; c = c.Outer)
            if (string.Equals(c.Path, path, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>"a.yaml -> b.yaml -> a.yaml" for a chain about to re-enter <paramref name="again"/>.</summary>
    public string DescribeCycle(string again)
    {
        var names = new List<string>();
        for (var c = this; c is not null; c = c.Outer)
        {
            names.Add(c.DisplayName);
            if (string.Equals(c.Path, again, StringComparison.Ordinal))
                break;
        }
        names.Reverse();
        names.Add(names[0]);
        return string.Join(" -> ", names);
    }
}
