using System.Collections;

namespace Sortie.Engine.Physics;

/// <summary>The up to four contact points of one collision, in a buffer refilled for each callback.</summary>
internal sealed class ContactList : IReadOnlyList<ContactPoint>
{
    private readonly ContactPoint[] items = new ContactPoint[4];

    public int Count { get; private set; }

    public ContactPoint this[int index] => (uint)index < (uint)Count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Clear() => Count = 0;

    public void Add(ContactPoint point)
    {
        if (Count < items.Length) items[Count++] = point;
    }

    public IEnumerator<ContactPoint> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
