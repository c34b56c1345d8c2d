using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace CircuitSnake;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, a terminal closed) ask the game to quit the way
/// closing the window does: the run ends after its frame, the quit notification runs and the game
/// saves. A second signal while that is under way ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private int requested;

    public QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    /// <summary>A quit signal came; the frame loop stops at its next check.</summary>
    public bool Requested => Volatile.Read(ref requested) != 0;

    // Runs on a thread of its own: it only raises the flag the main loop reads.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref requested, 1) == 0) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
