using Sortie.Engine.Core;

namespace Sortie.Engine.Testing;

/// <summary>
/// A turn on the game's class-wide state, which is one per process. Whoever works on it (a headless
/// host; a test on a bare runtime) holds the turn meanwhile, and the state is put back as at launch
/// when the turn starts and when it ends, so no two such runs overlap and none sees what another
/// left. This is the one way tests are kept apart on that state, whatever collection they run in.
/// A flow already holding the turn (a second host in the same test) goes on at once.
/// </summary>
public sealed class ClassStateTurn : IDisposable
{
    private static readonly SemaphoreSlim turn = new(1, 1);
    private static readonly AsyncLocal<int> held = new();
    // A holder that keeps the turn this long without handing it on is stuck (a host never disposed).
    private static readonly TimeSpan StuckAfter = TimeSpan.FromMinutes(5);
    private static int handovers;

    private readonly Action? reset;
    private bool released;

    private ClassStateTurn(Action? reset)
    {
        this.reset = reset;
        if (held.Value == 0) Wait();
        held.Value++;
        Reset();
    }

    /// <summary>Takes the turn, resetting with <paramref name="reset"/> (by default the one the game registered).</summary>
    public static ClassStateTurn Take(Action? reset = null) => new(reset ?? new SessionOptions().ResetClassState);

    private static void Wait()
    {
        while (true)
        {
            int seen = Volatile.Read(ref handovers);
            if (turn.Wait(StuckAfter)) return;
            if (Volatile.Read(ref handovers) == seen)
                throw new TimeoutException("the game's class-wide state has been held for five minutes without being handed on: a headless host left undisposed?");
        }
    }

    private void Reset()
    {
        reset?.Invoke();
        Runtime.ForgetCurrent();
    }

    public void Dispose()
    {
        if (released) return;
        released = true;
        try
        {
            Reset();
        }
        finally
        {
            if (--held.Value == 0)
            {
                Interlocked.Increment(ref handovers);
                turn.Release();
            }
        }
    }
}
