using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Desktop;

/// <summary>
/// SIGTERM and SIGINT (a session logging out, Ctrl+C in the terminal) end the run the way closing the window does:
/// the frame loop sees <see cref="Requested"/> and leaves, so stored values, held writes and the replay's end line are
/// all written. SIGHUP (the terminal that started the game was closed) is ignored: the game plays on without it.
/// </summary>
public sealed class EndSignals : IDisposable
{
    private static int _requested;
    private readonly PosixSignalRegistration[] _registrations;

    private EndSignals(PosixSignalRegistration[] registrations) => _registrations = registrations;

    /// <summary>True once an end signal came in; the run loops stop at the next frame.</summary>
    public static bool Requested => Volatile.Read(ref _requested) != 0;

    /// <summary>The signal that ended the run, for the log.</summary>
    public static PosixSignal? Received { get; private set; }

    public static EndSignals Install()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return new EndSignals(Array.Empty<PosixSignalRegistration>());
        return new EndSignals(new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, End),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, End),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => c.Cancel = true),
        });
    }

    private static void End(PosixSignalContext context)
    {
        // A second signal while the first is still being handled ends the game at once, as a player pressing
        // Ctrl+C twice expects.
        if (Interlocked.Exchange(ref _requested, 1) == 1) return;
        Received = context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
