namespace Sortie.Engine.Core;

/// <summary>
/// Components that receive one callback, in registration order. Removal leaves a hole that is
/// compacted after the pass, so the list can change while it is being walked.
/// </summary>
internal sealed class SlotList
{
    private Component?[] items = new Component?[64];
    private int holes;

    public int Count { get; private set; }

    public Component? this[int index] => items[index];

    public int Add(Component c)
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[Count] = c;
        return Count++;
    }

    /// <summary>Makes room for <paramref name="capacity"/> slots now, so adding up to that many later grows nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > items.Length) Array.Resize(ref items, Math.Max(capacity, items.Length * 2));
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= Count || items[slot] is null) return;
        items[slot] = null;
        holes++;
    }

    /// <summary>Closes the holes; <paramref name="reslot"/> tells each moved component its new slot.</summary>
    public void Compact(Action<Component, int> reslot)
    {
        if (holes == 0) return;
        int write = 0;
        for (int i = 0; i < Count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            if (write != i)
            {
                items[write] = c;
                reslot(c, write);
            }
            write++;
        }
        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }
}
