using Xunit.Abstractions;
using Xunit.Sdk;

namespace Corvane.Testing;

/// <summary>
/// Runs the test collections one after another on the main thread, in place of xunit's parallel runner; the
/// parallelization settings are not read at all.
/// </summary>
internal sealed class MainThreadAssemblyRunner(
    ITestAssembly testAssembly,
    IEnumerable<IXunitTestCase> testCases,
    IMessageSink diagnosticMessageSink,
    IMessageSink executionMessageSink,
    ITestFrameworkExecutionOptions executionOptions)
    : XunitTestAssemblyRunner(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
{
    protected override Task<RunSummary> RunTestCollectionsAsync(
        IMessageBus messageBus,
        CancellationTokenSource cancellationTokenSource) =>
        MainThread.Run(() => RunInOrderAsync(messageBus, cancellationTokenSource));

    private async Task<RunSummary> RunInOrderAsync(IMessageBus messageBus, CancellationTokenSource cancellation)
    {
        var summary = new RunSummary();
        foreach (var (collection, cases) in OrderTestCollections())
        {
            if (cancellation.IsCancellationRequested)
                break;
            summary.Aggregate(await RunTestCollectionAsync(messageBus, collection, cases, cancellation));
        }

        return summary;
    }
}
