using System.Globalization;

namespace Sortie.Game.Records;

/// <summary>
/// One level's record at one difficulty: the best and the last winning time in seconds and the best
/// medal won. Saved as one text entry, "best:83.42 last:91.20 medal:Gold", so a win is one atomic write.
/// </summary>
public readonly record struct LevelRecord(float Best, float Last, Medal Medal)
{
    /// <summary>No level takes anywhere near this long; a stored time above it is damage, not a record.</summary>
    public const float MaxSeconds = 3600f;

    public string Format() => string.Create(CultureInfo.InvariantCulture, $"best:{Best:0.00} last:{Last:0.00} medal:{Medal}");

    /// <summary>Reads a saved entry; null when it is not one this game writes or holds an impossible time.</summary>
    public static LevelRecord? Parse(string? text)
    {
        if (text is null) return null;
        var parts = text.Split(' ');
        if (parts.Length != 3
            || !TryTime(parts[0], "best:", out float best)
            || !TryTime(parts[1], "last:", out float last)
            || !parts[2].StartsWith("medal:", StringComparison.Ordinal)
            || !Enum.TryParse(parts[2].AsSpan(6), ignoreCase: false, out Medal medal)
            || !Enum.IsDefined(medal)
            || last < best)
            return null;
        return new LevelRecord(best, last, medal);
    }

    /// <summary>A time a win can take: finite, not negative, below <see cref="MaxSeconds"/>.</summary>
    public static bool IsPlausible(float seconds) => float.IsFinite(seconds) && seconds >= 0f && seconds <= MaxSeconds;

    private static bool TryTime(string part, string prefix, out float seconds)
    {
        seconds = 0f;
        return part.StartsWith(prefix, StringComparison.Ordinal)
            && float.TryParse(part.AsSpan(prefix.Length), NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out seconds)
            && IsPlausible(seconds);
    }
}
