using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Corvane.Testing;

/// <summary>
/// The test framework of every test assembly here. It runs all of an assembly's tests one at a time on one dedicated
/// thread, the engine's main thread, whose synchronization context brings async continuations back to it. So no test
/// class runs beside another, and engine code that must stay on the main thread can be tested as it runs.
/// </summary>
public sealed class MainThreadFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    /// <summary>The managed id of the thread that runs the tests; 0 until they start.</summary>
    public static int ThreadId => MainThread.Id;

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new MainThreadExecutor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);
}
