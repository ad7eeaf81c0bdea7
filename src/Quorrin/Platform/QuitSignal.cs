using System.Runtime.InteropServices;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// Turns an interrupt or termination request (Ctrl+C in a terminal, a session ending, a test harness)
/// into an orderly quit at the end of the frame, as closing the window is, so the window's placement
/// and the saved progress are written rather than lost.
/// </summary>
internal sealed class QuitSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public QuitSignal()
    {
        _registrations = [Register(PosixSignal.SIGINT), Register(PosixSignal.SIGTERM)];
    }

    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }

    private PosixSignalRegistration Register(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
    {
        // The process stays up; the loop ends after the frame it is in.
        context.Cancel = true;
        _requested = true;
    });
}
