using Quillrush.Engine.Hosting;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quillrush.Tests.Support;

/// <summary>
/// xUnit's own framework, with each test collection run in a <see cref="HostScope"/> of its own: its fixtures and
/// tests see their own <c>CommonData</c> and log sinks, so collections run side by side like separate games.
/// </summary>
public sealed class HostScopedTestFramework(IMessageSink diagnosticMessageSink) : RunnerTestFramework(diagnosticMessageSink)
{
    protected override XunitTestAssemblyRunner CreateRunner(
        ITestAssembly testAssembly,
        IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink,
        ITestFrameworkExecutionOptions executionOptions) =>
        new AssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions);

    private sealed class AssemblyRunner(
        ITestAssembly testAssembly,
        IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink,
        ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        protected override async Task<RunSummary> RunTestCollectionAsync(
            IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            using var scope = HostScope.Begin();
            return await base.RunTestCollectionAsync(messageBus, testCollection, testCases, cancellationTokenSource);
        }
    }
}
