using System.CommandLine;
using System.CommandLine.Parsing;
using Durak.Server;

namespace Durak;

/// <summary>durak serve: the table server for playing online (docs/online.md).</summary>
internal sealed class ServeCommand
{
    private readonly Option<int?> _port;
    private readonly Option<string?> _redis = new("--redis") { Description = "HOST:PORT of a Redis server: join a cluster of servers and keep every table there" };
    private readonly Option<string?> _record = new("--record") { Description = "Write each table's game record into this folder" };
    private readonly Option<string?> _advertise = new("--advertise") { Description = "The address clients are told to reach this server at (default http://THIS-HOST:PORT)" };
    private readonly Option<int?> _siloPort;

    private ServeCommand(Func<ArgumentResult, int?> wholeNumber)
    {
        _port = new Option<int?>("--port") { Description = $"The port for clients (default {ServerOptions.DefaultPort})", CustomParser = wholeNumber };
        _siloPort = new Option<int?>("--silo-port") { Description = "The port the servers of a cluster talk on (default: the client port + 1)", CustomParser = wholeNumber };
        Command = new Command("serve", "Run a table server for online play") { _port, _redis, _record, _advertise, _siloPort };
    }

    public Command Command { get; }

    public static ServeCommand Create(Func<ArgumentResult, int?> wholeNumber) => new(wholeNumber);

    public IEnumerable<string> Problems(ParseResult parse)
    {
        foreach (var option in (Option<int?>[])[_port, _siloPort])
            if (parse.GetValue(option) is { } port && port is < 0 or > 65535) yield return $"{option.Name} takes a port, 0 to 65535, not {port}";
        if (parse.GetValue(_redis) is { } redis && !IsHostPort(redis)) yield return $"--redis takes HOST:PORT, not {Engine.Log.Quote(redis)}";
        if (parse.GetValue(_advertise) is { } url && !(Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
            yield return $"--advertise takes an http or https address, not {Engine.Log.Quote(url)}";
    }

    public int Run(ParseResult parse)
    {
        var record = parse.GetValue(_record);
        var options = new ServerOptions
        {
            Port = parse.GetValue(_port) ?? ServerOptions.DefaultPort,
            Redis = parse.GetValue(_redis),
            Advertise = parse.GetValue(_advertise),
            SiloPort = parse.GetValue(_siloPort),
            Tables = new Server.Tables.TableOptions { RecordDir = string.IsNullOrWhiteSpace(record) ? null : Path.GetFullPath(record) },
        };
        try
        {
            return ServerHost.Run(options).GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Console.Error.WriteLine($"durak serve: {ex.Message}");
            return 1;
        }
    }

    private static bool IsHostPort(string text)
    {
        var colon = text.LastIndexOf(':');
        return colon > 0 && int.TryParse(text[(colon + 1)..], out var port) && port is > 0 and <= 65535;
    }
}
