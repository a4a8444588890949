/*
 * Passes the test cases to a runner that executes their collections in turn on one dedicated
 * thread and reports through the execution sink.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Corvane.Testing;

/// <summary>Runs an assembly's test cases through <see cref="MainThreadAssemblyRunner"/>.</summary>
internal sealed class MainThreadExecutor(
    AssemblyName assemblyName,
    ISourceInformationProvider sourceInformationProvider,
    IMessageSink diagnosticMessageSink)
    : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
{
    /// <summary>
    /// The overridden method returns void, so callers cannot await the run; it continues after this
    /// returns, and the runner is disposed when it ends.
    /// </summary>
    protected override async void RunTestCases(
        IEnumerable<IXunitTestCase> testCases,
        IMessageSink executionMessageSink,
        ITestFrameworkExecutionOptions executionOptions)
    {
        using var runner = new MainThreadAssemblyRunner(
            TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
        await runner.RunAsync();
    }
}
