/*
 * Builds the loadtest command, whose options are checked while the command line is parsed, so the
 * action only packs them into a LoadOptions and blocks on LoadTest.Run until the run ends.
 * Progress lines go to standard error and the result to standard output, so the result can be
 * redirected alone.
 */
using System.CommandLine;
using Durak.Engine;
using Durak.Online;

namespace Durak;

/// <summary>durak loadtest: tables of bot clients against a running server, all at once.</summary>
internal static class LoadTestCommand
{
    public static Command Create()
    {
        var server = new Option<string>("--server") { Description = "The server's address", HelpName = "URL", Required = true };
        server.Validators.Add(r =>
        {
            // An absolute URI is not enough: "localhost:8080" parses as one with the scheme
            // "localhost", and only the scheme test turns it away.
            var url = r.GetValueOrDefault<string>() ?? "";
            if (!(Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
                r.AddError($"--server takes an http or https address, not {Log.Quote(url)}");
        });
        // Count's parser gives a nullable number, and the 0 stands in for null because the option
        // holds a plain int.
        var tables = new Option<int>("--tables") { Description = "How many tables at once", HelpName = "N", Required = true, CustomParser = r => CommandLine.Count(1, 100_000)(r) ?? 0 };
        var players = new Option<int>("--players") { Description = "Bot players at each table, 2 to 6 (default 2)", HelpName = "K", DefaultValueFactory = _ => 2, CustomParser = r => CommandLine.Count(2, 6)(r) ?? 0 };
        var think = new Option<int>("--think") { Description = "Milliseconds each bot waits before it answers (default 0: at once)", HelpName = "MS", CustomParser = r => CommandLine.Count(0, 60_000)(r) ?? 0 };
        var loadtest = new Command("loadtest", "Play tables of bot clients against a server at the instant pace and report the move round trips") { server, tables, players, think };
        loadtest.SetAction(parse =>
        {
            var options = new LoadOptions { Server = parse.GetValue(server)!, Tables = parse.GetValue(tables), Players = parse.GetValue(players), Think = TimeSpan.FromMilliseconds(parse.GetValue(think)) };
            var result = LoadTest.Run(options, line => Console.Error.WriteLine($"durak loadtest: {line}")).GetAwaiter().GetResult();
            Console.Write(result);
            // The exit code is 0 only when every table finished and no error was counted, so a
            // script can rely on it.
            return result.Finished == result.Tables && result.Errors == 0 ? 0 : 1;
        });
        return loadtest;
    }
}
