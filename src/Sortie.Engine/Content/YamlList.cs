using System.Collections;

namespace Sortie.Engine.Content;

/// <summary>
/// A node's items or entries, read-only, over an array of exactly their number: a list object
/// around every array cost a level hundreds of kilobytes per load.
/// </summary>
internal readonly struct YamlList<T> : IReadOnlyList<T>
{
    private readonly T[]? items;

    public YamlList(T[] items) => this.items = items;

    public int Count => items?.Length ?? 0;

    public T this[int index] => (items ?? [])[index];

    public ReadOnlySpan<T> AsSpan() => items;

    public Enumerator GetEnumerator() => new(items ?? []);

    /// <summary>A plain struct, not a span's, so iterators may hold one across a yield.</summary>
    public struct Enumerator(T[] items)
    {
        private int index = -1;

        public readonly T Current => items[index];

        public bool MoveNext() => ++index < items.Length;
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)(items ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();
}
