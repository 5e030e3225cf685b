using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP (a closed terminal, a logout) end the game the way its window does: the frame
/// loop stops and the engine shuts down, saving what is still unsaved, instead of the runtime killing it.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile string? _received;
    private int _exitCode;

    public QuitSignals()
    {
        foreach (var (signal, number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Runs on a thread of its own: only flags are set here; the frame loop does the rest.
                    context.Cancel = true;
                    _exitCode = 128 + number;
                    _received = signal.ToString();
                    // The loop may be waiting for input.
                    WakeUp?.Invoke();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Where the signal does not exist it cannot end the game either.
            }
        }
    }

    /// <summary>Ends a wait of the frame loop; called from the signal's thread.</summary>
    public Action? WakeUp { get; set; }

    /// <summary>The name of the signal that asked the game to end, once one has.</summary>
    public string? Received => _received;

    /// <summary>The exit code a shell expects of a program that a signal ended: 128 plus its number.</summary>
    public int ExitCode => _exitCode;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
