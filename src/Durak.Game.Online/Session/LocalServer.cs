using System.Diagnostics;
using System.Globalization;
using Durak.Online;

namespace Durak.Game.Online;

/// <summary>
/// The table server this machine runs for a table it hosts: <c>durak serve --port P</c> started in the
/// background (an argument list, never a shell), its output in the game's log, ended with the online session
/// and, should the game itself die, by the system (it follows its parent). It listens on the port the player
/// chose, and tells clients this machine's address in its network, which the lobby shows for friends.
/// </summary>
public sealed class LocalServer : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process _process;
    private readonly SynchronizationContext _main;
    private string? _lastError;

    private LocalServer(Process process, int port, string advertised, SynchronizationContext main)
    {
        _process = process;
        Port = port;
        Advertised = advertised;
        _main = main;
    }

    public int Port { get; }

    /// <summary>Where this machine reaches it.</summary>
    public string Address => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Where friends reach it: this machine's address in its network (loopback when it has none).</summary>
    public string Advertised { get; }

    public bool HasExited
    {
        get
        {
            try
            {
                return _process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <summary>Why it stopped, in its own words (the last line it wrote), once it has.</summary>
    public string? Failure => HasExited ? _lastError ?? "it stopped" : null;

    /// <summary>
    /// Starts <paramref name="command"/> (the program, then the arguments before the command's own) as
    /// <c>serve --port P --advertise URL</c>; null (with the reason) when it cannot be started.
    /// </summary>
    public static LocalServer? Start(IReadOnlyList<string> command, int port, out string? problem)
    {
        problem = null;
        if (command.Count == 0 || ProcessControl.FindProgram(command[0]) is not { } program)
        {
            problem = "no table server beside this game";
            return null;
        }
        var advertised = $"http://{ServerAddress.OfThisMachine() ?? "127.0.0.1"}:{port.ToString(CultureInfo.InvariantCulture)}";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var argument in command.Skip(1)) start.ArgumentList.Add(argument);
        foreach (var argument in new[] { "serve", "--port", port.ToString(CultureInfo.InvariantCulture), "--advertise", advertised })
            start.ArgumentList.Add(argument);
        // It ends with this game, however this game ends.
        ProcessControl.MarkAsChild(start);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            problem = ex.Message;
            return null;
        }
        var server = new LocalServer(process, port, advertised, SynchronizationContext.Current ?? new SynchronizationContext());
        process.OutputDataReceived += (_, e) => server.Heard(e.Data, error: false);
        process.ErrorDataReceived += (_, e) => server.Heard(e.Data, error: true);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Log.Info($"Started the table server (process {process.Id}) on port {port}; friends reach it at {advertised}");
        return server;
    }

    // Its lines come on the reading threads; the log is written on the main one.
    private void Heard(string? line, bool error)
    {
        if (string.IsNullOrWhiteSpace(line)) return;
        if (error) _lastError = line.Trim();
        _main.Post(_ => Log.Info("Table server: " + line.Trim()), null);
    }

    /// <summary>
    /// Connects a client to it once it answers, trying again while it starts; fails when it stopped, or did
    /// not answer within <paramref name="patience"/> on <paramref name="clock"/>.
    /// </summary>
    public async Task<TableClient> Connect(TimeProvider clock, TimeSpan patience, CancellationToken token)
    {
        var until = clock.GetUtcNow() + patience;
        while (true)
        {
            token.ThrowIfCancellationRequested();
            if (Failure is { } failure) throw new IOException(failure);
            var client = new TableClient([Address], clock: clock);
            try
            {
                using var attempt = CancellationTokenSource.CreateLinkedTokenSource(token);
                attempt.CancelAfter(TimeSpan.FromSeconds(5));
                await client.Connect(attempt.Token);
                return client;
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException && !token.IsCancellationRequested)
            {
                await client.DisposeAsync();
                if (clock.GetUtcNow() >= until) throw new TimeoutException("the table server did not answer");
                await Task.Delay(TimeSpan.FromMilliseconds(250), clock, token);
            }
        }
    }

    /// <summary>Ends it: asked to stop, and ended outright a few seconds later if it has not.</summary>
    public void Dispose()
    {
        if (HasExited)
        {
            _process.Dispose();
            return;
        }
        var pid = _process.Id;
        ProcessControl.Signal(pid, SigTerm);
        Log.Info($"Stopping the table server (process {pid})");
        var process = _process;
        _ = Task.Run(async () =>
        {
            try
            {
                if (!process.WaitForExit(TimeSpan.FromSeconds(4))) process.Kill(entireProcessTree: true);
            }
            catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
            }
            finally
            {
                process.Dispose();
            }
            await Task.CompletedTask;
        });
    }
}
