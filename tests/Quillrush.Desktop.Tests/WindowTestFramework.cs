using System.Globalization;
using Quillrush.Tests.Support;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Quillrush.Desktop.Tests.WindowTestFramework", "Quillrush.Desktop.Tests")]

namespace Quillrush.Desktop.Tests;

/// <summary>
/// xUnit's own framework, with every test case a collection of its own (its own display and data folder, see
/// <see cref="XvfbDisplay"/>, one per class fixture), run <see cref="Parallelism"/> at a time.
/// </summary>
public sealed class WindowTestFramework(IMessageSink diagnosticMessageSink) : RunnerTestFramework(diagnosticMessageSink)
{
    public const string ParallelismVariable = "QUILLRUSH_WINDOW_TESTS";

    /// <summary>
    /// How many window tests run at once: QUILLRUSH_WINDOW_TESTS when set, otherwise three per four cores, at most six
    /// (software GL draws on the CPU: on 15 busy cores 6 at once took 4 min, 8 took longer, 4 took 6.5 min).
    /// </summary>
    public static int Parallelism =>
        int.TryParse(Environment.GetEnvironmentVariable(ParallelismVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var chosen) && chosen > 0
            ? chosen
            : Math.Clamp(Environment.ProcessorCount * 3 / 4, 1, 6);

    protected override XunitTestAssemblyRunner CreateRunner(
        ITestAssembly testAssembly,
        IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink,
        ITestFrameworkExecutionOptions executionOptions)
    {
        executionOptions.SetValue("xunit.execution.DisableParallelization", false);
        executionOptions.SetValue("xunit.execution.MaxParallelThreads", -1);
        return new AssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions);
    }

    private sealed class AssemblyRunner(
        ITestAssembly testAssembly,
        IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink,
        ITestFrameworkExecutionOptions executionOptions)
        : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
    {
        private static readonly SemaphoreSlim Slots = new(Parallelism);

        // xUnit starts every class at once (no limit of its own); each case then waits for one of the slots and
        // runs as a collection and class of its own, so cases of one class run side by side too.
        protected override async Task<RunSummary> RunTestCollectionAsync(
            IMessageBus messageBus, ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource)
        {
            var runs = testCases.Select(async testCase =>
            {
                await Slots.WaitAsync(cancellationTokenSource.Token);
                try
                {
                    var own = new TestCollection(testCollection.TestAssembly, testCollection.CollectionDefinition, testCase.DisplayName);
                    return await Task.Run(() => new CaseRunner(own, testCase, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource).RunAsync());
                }
                finally
                {
                    Slots.Release();
                }
            }).ToList();
            var summary = new RunSummary();
            foreach (var run in await Task.WhenAll(runs))
            {
                summary.Aggregate(run);
            }

            return summary;
        }
    }

    /// <summary>One test case as a collection of its own, in a test class and method of its own (their ids must differ from any running beside it).</summary>
    private sealed class CaseRunner(
        ITestCollection testCollection,
        IXunitTestCase testCase,
        IMessageSink diagnosticMessageSink,
        IMessageBus messageBus,
        ITestCaseOrderer testCaseOrderer,
        ExceptionAggregator aggregator,
        CancellationTokenSource cancellationTokenSource)
        : XunitTestCollectionRunner(testCollection, [testCase], diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
    {
        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(new TestClass(TestCollection, @class), @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
    }

    private sealed class ClassRunner(
        ITestClass testClass,
        IReflectionTypeInfo @class,
        IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink,
        IMessageBus messageBus,
        ITestCaseOrderer testCaseOrderer,
        ExceptionAggregator aggregator,
        CancellationTokenSource cancellationTokenSource,
        IDictionary<Type, object> collectionFixtureMappings)
        : XunitTestClassRunner(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings)
    {
        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            base.RunTestMethodAsync(new TestMethod(TestClass, method), method, testCases, constructorArguments);
    }
}
