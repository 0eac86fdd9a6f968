/*
 * Checks that TestErrorCheck notices error lines logged where no LogCapture of a test can see
 * them. The tests log through a thread pool item that carries no execution context, then call
 * Check on a check of their own, which throws unless the line was declared or came before a
 * Restart.
 */
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Tests.Diagnostics;

[CollectionDefinition(nameof(StrayErrorTests), DisableParallelization = true)]
public sealed class StrayErrorCollection;

/// <summary>
/// Error lines that no test's capture can see still fail a check. These tests log such lines on
/// purpose, and every check open meanwhile counts them, so they run alone.
/// </summary>
[Collection(nameof(StrayErrorTests))]
public sealed class StrayErrorTests
{
    private const string Line = "stray error from a work item";

    /// <summary>
    /// Declares the line for the check around the test itself, which would fail otherwise. The
    /// inner checks get their own empty ErrorExpectations, so the line still counts as unexpected
    /// there.
    /// </summary>
    public StrayErrorTests() => TestErrors.Expect(Line);

    [Fact]
    public void AWorkItemThatDoesNotCarryTheTestsFlowCannotHideAnError()
    {
        using var check = new TestErrorCheck(new ErrorExpectations());

        OnThreadPoolWithoutFlow(() => Log.Error(Line));

        var e = Assert.Throws<UnexpectedErrorException>(check.Check);
        Assert.Contains(Line, e.Message);
    }

    [Fact]
    public async Task WorkThatOutlivesTheTestWhichStartedItCannotHideAnError()
    {
        using var check = new TestErrorCheck(new ErrorExpectations());
        using var release = new ManualResetEventSlim();
        LogCapture? finishedTest = null;
        Task? late = null;
        OnThreadPoolWithoutFlow(() =>
        {
            // Task.Run takes the execution context with this capture in it, and the using ends the
            // capture as soon as the task is queued. The task waits for release, so it logs after
            // the capture has closed.
            using (finishedTest = LogCapture.Start())
                late = Task.Run(() =>
                {
                    release.Wait();
                    Log.Error(Line);
                });
        });

        release.Set();
        await late!;

        Assert.Empty(finishedTest!.Errors);
        Assert.Throws<UnexpectedErrorException>(check.Check);
    }

    [Fact]
    public void ADeclaredLineOrOneLoggedBeforeTheTestStartedPasses()
    {
        using var check = new TestErrorCheck(new ErrorExpectations());
        OnThreadPoolWithoutFlow(() => Log.Error(Line));
        // Restart forgets the line just logged, as if it came from before the test.
        check.Restart();
        check.Check();

        check.Expectations.Expect(Line);
        OnThreadPoolWithoutFlow(() => Log.Error(Line));
        check.Check();
    }

    /// <summary>
    /// UnsafeQueueUserWorkItem does not pass on the caller's execution context, unlike Task.Run.
    /// The method blocks until the work has ended, so callers can use what it assigned.
    /// </summary>
    private static void OnThreadPoolWithoutFlow(Action work)
    {
        using var done = new ManualResetEventSlim();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { work(); }
            finally { done.Set(); }
        }, null);
        done.Wait();
    }
}
