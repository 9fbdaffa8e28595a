/*
 * Lets a derived framework supply its own xUnit assembly runner. xUnit asks the framework for an
 * executor, the nested Executor calls back into CreateRunner for each run, and the returned runner
 * then runs the test cases.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quillrush.Tests.Support;

/// <summary>xUnit's own framework with an assembly runner of one's own, which decides how the collections run.</summary>
public abstract class RunnerTestFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    protected abstract XunitTestAssemblyRunner CreateRunner(
        ITestAssembly testAssembly,
        IEnumerable<IXunitTestCase> testCases,
        IMessageSink diagnosticMessageSink,
        IMessageSink executionMessageSink,
        ITestFrameworkExecutionOptions executionOptions);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(this, assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(RunnerTestFramework framework, AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        /// <summary>
        /// The base method returns void, so async void is what allows an await here; the await
        /// keeps the runner from being disposed before its tests have ended.
        /// </summary>
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = framework.CreateRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }
}
