using System.CommandLine;
using System.CommandLine.Parsing;
using Durak.Online;

namespace Durak;

/// <summary>durak loadtest: tables of bot clients against a running server, all at once.</summary>
internal sealed class LoadTestCommand
{
    private readonly Option<string> _server = new("--server") { Description = "The server's address, http://HOST:PORT", Required = true };
    private readonly Option<int> _tables;
    private readonly Option<int> _players;

    private LoadTestCommand(Func<ArgumentResult, int?> wholeNumber)
    {
        _tables = new Option<int>("--tables") { Description = "How many tables at once", Required = true, CustomParser = r => wholeNumber(r) ?? 0 };
        _players = new Option<int>("--players") { Description = "Bot players at each table, 2 to 6 (default 2)", DefaultValueFactory = _ => 2, CustomParser = r => wholeNumber(r) ?? 0 };
        Command = new Command("loadtest", "Play tables of bot clients against a server at the instant pace and report the round trips") { _server, _tables, _players };
    }

    public Command Command { get; }

    public static LoadTestCommand Create(Func<ArgumentResult, int?> wholeNumber) => new(wholeNumber);

    public IEnumerable<string> Problems(ParseResult parse)
    {
        var server = parse.GetValue(_server) ?? "";
        if (!(Uri.TryCreate(server, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
            yield return $"--server takes an http or https address, not {Engine.Log.Quote(server)}";
        if (parse.GetValue(_tables) is < 1 or > 100_000) yield return "--tables takes 1 to 100000";
        if (parse.GetValue(_players) is < 2 or > 6) yield return "--players takes 2 to 6";
    }

    public int Run(ParseResult parse)
    {
        var options = new LoadOptions { Server = parse.GetValue(_server)!, Tables = parse.GetValue(_tables), Players = parse.GetValue(_players) };
        var result = LoadTest.Run(options, line => Console.Error.WriteLine($"durak loadtest: {line}")).GetAwaiter().GetResult();
        Console.Write(result);
        return result.Finished == result.Tables && result.Errors == 0 ? 0 : 1;
    }
}
