using System.Globalization;

namespace Sortie.Engine.Diagnostics;

/// <summary>
/// Lets the first <see cref="FirstLines"/> error lines of a kind through, then only a count at
/// each power of ten (100, 1,000, ...) and a last count on <see cref="Flush"/>. Kinds are forgotten
/// all at once past <see cref="MaxKinds"/>, so distinct texts cannot grow it without bound. Not thread-safe.
/// </summary>
internal sealed class RepeatLimiter
{
    public const int FirstLines = 20;
    public const int MaxKinds = 1000;

    private sealed class Seen
    {
        public long Count;
        public long Reported;
        public string Sample = "";
    }

    private readonly Dictionary<string, Seen> kinds = new(StringComparer.Ordinal);

    /// <summary>The line to write for one more of <paramref name="kind"/>, or null to hold it back.</summary>
    public string? Pass(string kind, string text)
    {
        if (!kinds.TryGetValue(kind, out var seen))
        {
            if (kinds.Count >= MaxKinds) kinds.Clear();
            kinds[kind] = seen = new Seen();
        }
        seen.Count++;
        if (seen.Count <= FirstLines)
        {
            if (seen.Count == FirstLines)
                return text + $" (shown {FirstLines} times; further lines like it are counted)";
            return text;
        }
        seen.Sample = text;
        long held = seen.Count - FirstLines;
        if (!IsPowerOfTen(held)) return null;
        seen.Reported = seen.Count;
        return Summary(held, text);
    }

    /// <summary>A count for every kind with lines held back since its last count.</summary>
    public IEnumerable<string> Flush()
    {
        var result = new List<string>();
        foreach (var seen in kinds.Values)
            if (seen.Count > FirstLines && seen.Count > seen.Reported)
                result.Add(Summary(seen.Count - FirstLines, seen.Sample));
        kinds.Clear();
        return result;
    }

    private static string Summary(long held, string last) =>
        $"{held.ToString(CultureInfo.InvariantCulture)} more lines like this were not written; the last: {last}";

    private static bool IsPowerOfTen(long n)
    {
        if (n < 10) return false;
        while (n % 10 == 0) n /= 10;
        return n == 1;
    }
}
