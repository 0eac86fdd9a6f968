namespace Sortie.Engine.Core;

/// <summary>
/// What a routine may yield. <c>yield return null</c> (or <see cref="Frame"/>) waits one frame;
/// yielding an <see cref="IAsyncOperation"/>, a <see cref="Routine"/> or a nested iterator waits for it.
/// </summary>
public static class Wait
{
    /// <summary>One frame.</summary>
    public static readonly object? Frame = null;

    private const int MaxCachedWaits = 256;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitSeconds> waits = new();

    /// <summary>
    /// Seconds of game time (stands still while the time scale is 0). Waits are immutable, so the
    /// same length is one shared object: a routine waiting in a loop allocates nothing.
    /// </summary>
    public static WaitSeconds Seconds(float seconds)
    {
        if (waits.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        // Lengths drawn at random would grow the cache without end: past its size they are made each time.
        if (waits.Count < MaxCachedWaits) waits.TryAdd(seconds, wait);
        return wait;
    }

    /// <summary>Until the condition is true; tested once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>While the condition is true; tested once per frame.</summary>
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
