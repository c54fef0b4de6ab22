using System.Runtime.InteropServices;

namespace KickArena.Desktop.Host;

/// <summary>
/// Requests to end the run that come from outside the window: Ctrl+C (SIGINT), a logout or a
/// plain <c>kill</c> (SIGTERM), a closed terminal (SIGHUP). The first one ends the run the way
/// closing the window does: the loop stops after its frame, the settings are saved and the summary
/// is printed. A second one is left to the system, so a run that hangs on its way out can still be
/// ended.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] s_handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private StopSignals()
    {
    }

    /// <summary>True once one of the signals came.</summary>
    public bool Requested => Volatile.Read(ref _received) != 0;

    /// <summary>The name of the signal that came ("SIGTERM"), or none.</summary>
    public string? Received => Volatile.Read(ref _received) switch
    {
        0 => null,
        var s => ((PosixSignal)s).ToString(),
    };

    /// <summary>Starts listening; signals a platform cannot report are simply not listened to.</summary>
    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        foreach (var signal in s_handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }

        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Runs on a thread of its own: only the flag is touched here, the loop does the rest.
        // PosixSignal values are negative, so 0 stays "none".
        context.Cancel = Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }
}
