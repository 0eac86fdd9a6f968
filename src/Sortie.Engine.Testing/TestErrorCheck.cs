using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Testing;

/// <summary>
/// The error check of one test: the error lines logged on its flow, and those logged off every
/// flow while it ran (<see cref="StrayErrors"/>), less the ones it declared. Open it on the test's
/// flow before the test starts; the test runner's framework does.
/// </summary>
public sealed class TestErrorCheck : IDisposable
{
    private readonly LogCapture capture;
    private readonly List<string> strays = new();
    private int firstLine;

    public TestErrorCheck(ErrorExpectations expectations)
    {
        Expectations = expectations;
        capture = LogCapture.Start();
        StrayErrors.Join(this);
    }

    public ErrorExpectations Expectations { get; }

    /// <summary>Starts a new test on the same check (a theory's next row): declarations and lines so far are forgotten.</summary>
    public void Restart()
    {
        Expectations.Clear();
        firstLine = capture.Lines.Count;
        lock (strays) strays.Clear();
    }

    /// <summary>Throws <see cref="UnexpectedErrorException"/> naming every error line since the start that was not declared.</summary>
    public void Check()
    {
        var lines = capture.Lines;
        var errors = new List<string>();
        for (int i = firstLine; i < lines.Count; i++)
            if (lines[i].Level == LogLevel.Error) errors.Add(lines[i].Text);
        lock (strays)
            foreach (var line in strays)
                errors.Add($"{line} (logged off the test's flow while it ran)");
        Expectations.Check(errors);
    }

    internal void AddStray(string line)
    {
        lock (strays) strays.Add(line);
    }

    public void Dispose()
    {
        StrayErrors.Leave(this);
        capture.Dispose();
    }
}
