namespace Sortie.Engine.Content;

/// <summary>
/// Boxed values a load hands out again when the same value comes back: a level writes the same few
/// colours, vectors and numbers thousands of times. Safe because a value read from scene data is only
/// ever copied out of its box (into a field or a list), never changed in it. One slot per hash, so
/// the cache stays small and never grows.
/// </summary>
internal sealed class BoxCache<T> where T : unmanaged
{
    private const int Slots = 64;
    private readonly object?[] boxes = new object?[Slots];

    public object Box(T value)
    {
        ref var slot = ref boxes[value.GetHashCode() & (Slots - 1)];
        // Bit for bit: equal as numbers is not enough, -0 and 0 are told apart.
        if (slot is T known && SameBits(known, value)) return slot;
        return slot = value;
    }

    private static bool SameBits(T a, T b) =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));
}
