using System.Runtime.InteropServices;

namespace Pellory.Samples.Host;

/// <summary>
/// Takes SIGINT (Ctrl+C) and SIGTERM for the host, so that either ends the run the way closing the
/// window does instead of killing the process with its devserver and run folder left behind. The
/// signal only marks the request; the main loop sees it before its next frame and stops.
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>The shell's convention for a program stopped by SIGINT: 128 + 2.</summary>
    public const int InterruptedExitCode = 130;

    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>The first stop signal that arrived, or none.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var signal and not 0 ? (PosixSignal)signal : null;

    /// <summary>The exit code for the signal received: 130 after SIGINT, 0 after SIGTERM (a stop that was asked for).</summary>
    public int ExitCode => Received == PosixSignal.SIGINT ? InterruptedExitCode : 0;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The host stops on its own; the runtime's default (an immediate exit) would skip the clean-up.
        context.Cancel = true;
        Interlocked.CompareExchange(ref _received, (int)context.Signal, 0);
    }
}
