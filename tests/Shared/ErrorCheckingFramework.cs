using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Sortie.Tests.Shared;

/// <summary>
/// xunit as usual, except that a test which passes while an error line it did not declare (with
/// <c>ExpectError</c> or <see cref="TestErrors.Expect"/>) was logged on its flow is reported failed.
/// Errors reach the log from callbacks, contact handlers and timed calls without throwing, so
/// without this a component failing every frame would pass. Lines logged off the test's flow count
/// too (<see cref="TestErrorCheck"/>).
/// </summary>
public sealed class ErrorCheckingFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkExecutor(name, source, sink)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions) =>
            base.RunTestCases(testCases.Select(c => (IXunitTestCase)new CheckedTestCase(c)), executionMessageSink, executionOptions);
    }

    private sealed class CheckedTestCase : LongLivedMarshalByRefObject, IXunitTestCase
    {
        private readonly IXunitTestCase inner;

        public CheckedTestCase(IXunitTestCase inner) => this.inner = inner;

        // The serializer's constructor: wrappers are made after deserialisation and never serialised.
        public CheckedTestCase() => inner = null!;

        public Exception InitializationException => inner.InitializationException;
        public IMethodInfo Method => inner.Method;
        public int Timeout => inner.Timeout;
        public string DisplayName => inner.DisplayName;
        public string SkipReason => inner.SkipReason;
        public ISourceInformation SourceInformation { get => inner.SourceInformation; set => inner.SourceInformation = value; }
        public ITestMethod TestMethod => inner.TestMethod;
        public object[] TestMethodArguments => inner.TestMethodArguments;
        public Dictionary<string, List<string>> Traits => inner.Traits;
        public string UniqueID => inner.UniqueID;
        public void Deserialize(IXunitSerializationInfo info) => inner.Deserialize(info);
        public void Serialize(IXunitSerializationInfo info) => inner.Serialize(info);

        public async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        {
            // Set here, so the test's constructor, body, Dispose and every flow they start share them.
            using var check = new TestErrorCheck(ErrorExpectations.Begin());
            var bus = new CheckingBus(messageBus, check);
            var summary = await inner.RunAsync(diagnosticMessageSink, bus, constructorArguments, aggregator, cancellationTokenSource);
            summary.Failed += bus.Failed;
            return summary;
        }
    }

    /// <summary>Turns the "passed" of a test that logged unexpected errors into "failed".</summary>
    private sealed class CheckingBus(IMessageBus inner, TestErrorCheck check) : IMessageBus
    {
        public int Failed { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestStarting)
            {
                check.Restart();
            }
            else if (message is ITestPassed passed)
            {
                try
                {
                    check.Check();
                }
                catch (UnexpectedErrorException e)
                {
                    Failed++;
                    return inner.QueueMessage(new TestFailed(passed.Test, passed.ExecutionTime, passed.Output, e));
                }
            }
            return inner.QueueMessage(message);
        }

        public void Dispose() { }
    }
}
