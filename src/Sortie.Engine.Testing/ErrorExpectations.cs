namespace Sortie.Engine.Testing;

/// <summary>
/// The error lines a test has said it provokes, as fragments of their text. A test flow that sees
/// any other error line fails. The set of the running test flows into everything the test starts.
/// </summary>
public sealed class ErrorExpectations
{
    private static readonly AsyncLocal<ErrorExpectations?> current = new();
    private readonly object gate = new();
    private readonly List<string> fragments = new();

    /// <summary>The set of the test running on this flow; null outside a test.</summary>
    public static ErrorExpectations? Current => current.Value;

    /// <summary>Starts a fresh set for the current flow and the flows it starts.</summary>
    public static ErrorExpectations Begin() => current.Value = new ErrorExpectations();

    /// <summary>Declares that error lines containing <paramref name="fragment"/> are part of the test.</summary>
    public void Expect(string fragment)
    {
        lock (gate) fragments.Add(fragment);
    }

    /// <summary>Withdraws one declaration of <paramref name="fragment"/>; others of the same text stay.</summary>
    public void Forget(string fragment)
    {
        lock (gate) fragments.Remove(fragment);
    }

    public void Clear()
    {
        lock (gate) fragments.Clear();
    }

    public bool IsExpected(string errorLine)
    {
        lock (gate)
        {
            foreach (var f in fragments)
                if (errorLine.Contains(f, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>Throws <see cref="UnexpectedErrorException"/> naming every line of <paramref name="errorLines"/> not expected.</summary>
    public void Check(IEnumerable<string> errorLines)
    {
        var unexpected = errorLines.Where(l => !IsExpected(l)).ToList();
        if (unexpected.Count > 0)
            throw new UnexpectedErrorException(unexpected);
    }
}
