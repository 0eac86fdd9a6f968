namespace Sortie.Content.Tests;

/// <summary>
/// The levels shipped so far: a level is built once its file exists under content/levels, so every
/// table of level cases grows with the campaign instead of by hand.
/// </summary>
public static class BuiltLevels
{
    public static IReadOnlyList<int> Numbers { get; } = Directory
        .GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "Level??.yaml")
        .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)[5..], System.Globalization.CultureInfo.InvariantCulture))
        .Order()
        .ToList();

    public static TheoryData<int> Cases
    {
        get
        {
            var data = new TheoryData<int>();
            foreach (int n in Numbers) data.Add(n);
            return data;
        }
    }

    /// <summary>Levels 1..N with no gap: what a fresh run plays through NEXT LEVEL.</summary>
    public static int FirstRun
    {
        get
        {
            int n = 0;
            while (Numbers.Contains(n + 1)) n++;
            return n;
        }
    }
}
