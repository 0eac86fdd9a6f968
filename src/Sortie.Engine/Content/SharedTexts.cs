namespace Sortie.Engine.Content;

/// <summary>
/// Short texts kept once: keys and small values repeat thousands of times in a level and across the
/// prefabs it uses. Used by one reader at a time.
/// </summary>
internal sealed class SharedTexts
{
    /// <summary>Longer texts are rarely repeated and are not kept here.</summary>
    public const int MaxLength = 32;

    private readonly HashSet<string> texts = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> bySpan;

    public SharedTexts() => bySpan = texts.GetAlternateLookup<ReadOnlySpan<char>>();

    public int Count => texts.Count;

    public string Get(ReadOnlySpan<char> span)
    {
        if (span.Length > MaxLength) return span.ToString();
        if (bySpan.TryGetValue(span, out var known)) return known;
        var made = span.ToString();
        texts.Add(made);
        return made;
    }
}
