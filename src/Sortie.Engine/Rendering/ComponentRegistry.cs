namespace Sortie.Engine.Rendering;

/// <summary>A component that sits in a <see cref="ComponentRegistry{T}"/> remembers its slot there.</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// The live components of one kind, for the backends that draw or play them every frame. Adding
/// and removing are O(1); removal moves the last item into the gap, so order is not kept.
/// </summary>
internal sealed class ComponentRegistry<T> where T : class, IRegistered
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0 && item.RegistryIndex < items.Count && ReferenceEquals(items[item.RegistryIndex], item))
            return;
        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    /// <summary>Room for one more, for a component made ahead of need: its first add in play then grows nothing.</summary>
    public void Reserve() => items.EnsureCapacity(items.Count + ++reserved);

    private int reserved;

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        int last = items.Count - 1;
        items[i] = items[last];
        items[i].RegistryIndex = i;
        items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
