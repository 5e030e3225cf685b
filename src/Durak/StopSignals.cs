using System.Runtime.InteropServices;

namespace Durak;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP ask a headless run (sim, arena) to stop: it gives up the games under way, keeps
/// those it finished (their record and their figures) and ends with 128 plus the signal's number, instead of
/// the runtime ending it at once and leaving its work behind.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _signal;

    public StopSignals()
    {
        foreach (var (signal, number) in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Interlocked.CompareExchange(ref _signal, number, 0);
                    _stop.Cancel();
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    internal static readonly (PosixSignal Signal, int Number)[] Handled = [(PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1)];

    public CancellationToken Token => _stop.Token;

    public bool Stopped => _stop.IsCancellationRequested;

    /// <summary>The exit code a shell expects of a program a signal ended.</summary>
    public int ExitCode => 128 + Volatile.Read(ref _signal);

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _stop.Dispose();
    }
}
