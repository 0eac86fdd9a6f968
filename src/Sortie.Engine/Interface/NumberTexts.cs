namespace Sortie.Engine.Interface;

/// <summary>
/// Texts made from whole numbers (a clock, a distance), each kept once made: a label showing a
/// changing number allocates only the first time each value shows, not every time it changes.
/// Values outside 0 to capacity - 1 are made each time. Main thread only.
/// </summary>
public sealed class NumberTexts(Func<int, string> format, int capacity = 10000)
{
    private readonly string?[] made = new string?[capacity];

    /// <summary>Makes the texts of <paramref name="first"/> to <paramref name="last"/> now (a countdown shows a new value every second).</summary>
    public void Prepare(int first, int last)
    {
        for (int v = Math.Max(first, 0); v <= last && v < made.Length; v++)
            made[v] ??= format(v);
    }

    public string Get(int value) =>
        (uint)value < (uint)made.Length ? made[value] ??= format(value) : format(value);
}
