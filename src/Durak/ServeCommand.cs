/*
 * Builds the serve command: --redis and --advertise have validators that refuse a bad value during
 * parsing, and the action turns the options into one ServerOptions and blocks on ServerHost.Run,
 * whose result is the exit code. The client port is settled first, because the address told to
 * clients may be built from it. That address comes from this machine only when neither --advertise
 * nor --redis is given. An exception from the server becomes one line on standard error and exit
 * code 1.
 */
using System.CommandLine;
using Durak.Engine;
using Durak.Server;

namespace Durak;

/// <summary>durak serve: the table server for playing online (docs/online.md).</summary>
internal static class ServeCommand
{
    public static Command Create()
    {
        var port = new Option<int?>("--port") { Description = $"The port for clients (default {ServerOptions.DefaultPort})", HelpName = "P", CustomParser = CommandLine.Count(0, 65535) };
        var redis = new Option<string?>("--redis") { Description = "Join a cluster of servers through this Redis server and keep every table there", HelpName = "HOST:PORT" };
        redis.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } text && !IsHostPort(text)) r.AddError($"--redis takes HOST:PORT, not {Log.Quote(text)}");
        });
        var record = CommandLine.Folder("--record", "Write each table's game record into this folder");
        var advertise = new Option<string?>("--advertise") { Description = "The address clients are told to reach this server at (default: this machine's address in its network, http://ADDRESS:PORT)", HelpName = "URL" };
        advertise.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } url && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
                r.AddError($"--advertise takes an http or https address, not {Log.Quote(url)}");
        });
        var siloPort = new Option<int?>("--silo-port") { Description = "The port the servers of a cluster talk on (default: the client port + 1)", HelpName = "P", CustomParser = CommandLine.Count(1, 65535) };
        var serve = new Command("serve", "Run a table server for online play") { port, redis, record, advertise, siloPort };
        serve.SetAction(parse =>
        {
            var folder = parse.GetValue(record);
            // Port 0 is any free one: chosen here, so that the address told to friends names it.
            var clientPort = parse.GetValue(port) ?? ServerOptions.DefaultPort;
            if (clientPort == 0) clientPort = ServerHost.FreePort();
            // Without --advertise, a server in a cluster keeps the address null; only a server
            // alone asks OwnAddress, which may also return null after its warning.
            var options = new ServerOptions
            {
                Port = clientPort,
                Redis = parse.GetValue(redis),
                Advertise = parse.GetValue(advertise) ?? (parse.GetValue(redis) == null ? OwnAddress(clientPort) : null),
                SiloPort = parse.GetValue(siloPort),
                Tables = new Server.Tables.TableOptions { RecordDir = folder == null ? null : Path.GetFullPath(folder) },
            };
            try
            {
                // GetResult rethrows the exception itself, not an AggregateException around it, so
                // the message printed below names the actual cause.
                return ServerHost.Run(options).GetAwaiter().GetResult();
            }
            catch (Exception ex)
            {
                // Whatever stopped the start (a port in use, Redis gone), one line says it.
                Console.Error.WriteLine($"durak serve: cannot serve: {ex.Message}");
                return 1;
            }
        });
        return serve;
    }

    // A server alone is told to friends at this machine's address in its network; loopback would reach no one else.
    private static string? OwnAddress(int port)
    {
        if (Online.ServerAddress.OfThisMachine() is { } own) return $"http://{own}:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        Console.Error.WriteLine("durak serve: this machine has no network address but loopback: only it can join; give --advertise URL for friends");
        return null;
    }

    private static bool IsHostPort(string text)
    {
        // The last colon splits host from port, so [::1]:6379 gives 6379. Requiring it past index
        // 0 refuses both "redis" (no colon, -1) and ":6379" (no host); port 0 and 70000 fail the
        // range.
        var colon = text.LastIndexOf(':');
        return colon > 0 && int.TryParse(text[(colon + 1)..], out var port) && port is > 0 and <= 65535;
    }
}
