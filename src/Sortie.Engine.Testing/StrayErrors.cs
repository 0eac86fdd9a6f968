using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Testing;

/// <summary>
/// Error lines logged off every test's flow (see <see cref="Log.UncapturedError"/>). Such a line
/// cannot be traced to its test, so each check open while it was logged counts it, unless that
/// check declared it: better a neighbour failing with the line than the fault passing unseen.
/// </summary>
internal static class StrayErrors
{
    private static readonly object gate = new();
    private static readonly List<TestErrorCheck> open = new();

    static StrayErrors() => Log.UncapturedError += Record;

    public static void Join(TestErrorCheck check)
    {
        lock (gate) open.Add(check);
    }

    public static void Leave(TestErrorCheck check)
    {
        lock (gate) open.Remove(check);
    }

    private static void Record(string line)
    {
        lock (gate)
        {
            foreach (var check in open)
                check.AddStray(line);
        }
    }
}
