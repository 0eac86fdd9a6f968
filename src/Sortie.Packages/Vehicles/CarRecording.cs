namespace Sortie.Packages.Vehicles;

/// <summary>
/// The last <see cref="Capacity"/> physics steps of a drive, in a buffer allocated once: a longer
/// recording drops its oldest steps. Adding and reading allocate nothing.
/// </summary>
public sealed class CarRecording
{
    private readonly CarFrame[] frames;
    private int start;

    public CarRecording(int capacity) => frames = new CarFrame[Math.Max(1, capacity)];

    public int Capacity => frames.Length;

    public int Count { get; private set; }

    public void Clear()
    {
        start = 0;
        Count = 0;
    }

    public void Add(in CarFrame frame)
    {
        if (Count < frames.Length)
        {
            frames[(start + Count) % frames.Length] = frame;
            Count++;
            return;
        }
        frames[start] = frame;
        start = (start + 1) % frames.Length;
    }

    /// <summary>Step <paramref name="index"/> of the recording, 0 the oldest kept.</summary>
    public ref readonly CarFrame this[int index] => ref frames[(start + index) % frames.Length];
}
