using System.Runtime.InteropServices;

namespace Corvane.Desktop.Launch;

/// <summary>
/// Turns SIGINT and SIGTERM into a request to quit, which the frame loop reads, so that the frame under way ends and
/// everything is disposed in order. A second signal, when the first went unheard, stops the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile bool raised;

    public QuitSignals()
    {
        registrations = [Register(PosixSignal.SIGINT), Register(PosixSignal.SIGTERM)];
    }

    /// <summary>True once a signal asked the process to stop.</summary>
    public bool Raised => raised;

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
    }

    private PosixSignalRegistration Register(PosixSignal signal) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = !raised;
            raised = true;
        });
}
